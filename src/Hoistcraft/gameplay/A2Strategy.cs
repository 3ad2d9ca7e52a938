using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>The on-screen grab button: a click grabs, the next click lets go.</summary>
public class A2Strategy : GrappleBaseStrategy
{
    public PickUpReleaseButtonGroup? pickUpReleaseButton;
    /// <summary>The button was looked up.</summary>
    public bool inititialized;

    public override RealGrappleStrategyType StrategyType => RealGrappleStrategyType.Magnet_ButtonView;

    protected override void OnEnable()
    {
        if (!inititialized)
        {
            pickUpReleaseButton ??= SceneObject.FindFirst<PickUpReleaseButtonGroup>(includeInactive: true);
            inititialized = true;
        }
        BindGrab();
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        gm.OnGameLost -= OnLevelEnd; gm.OnGameLost += OnLevelEnd;
        gm.OnGameWin -= OnLevelEnd; gm.OnGameWin += OnLevelEnd;
        if (gm.started) OnLevelStart();
        else { gm.OnGameStart -= OnLevelStart; gm.OnGameStart += OnLevelStart; }
    }

    protected override void OnDisable()
    {
        if (pickUpReleaseButton != null)
        {
            pickUpReleaseButton.visualButton?.SetActive(false);
            pickUpReleaseButton.OnClick -= TryPickUp;
            pickUpReleaseButton.OnClick -= Release;
        }
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        gm.OnGameStart -= OnLevelStart;
        gm.OnGameLost -= OnLevelEnd;
        gm.OnGameWin -= OnLevelEnd;
    }

    private void OnLevelStart()
    {
        var gm = GameplayManager.Instance;
        if (gm != null) gm.OnGameStart -= OnLevelStart;
        pickUpReleaseButton?.ShowA2Button();
    }

    private void OnLevelEnd()
    {
        var gm = GameplayManager.Instance;
        if (gm != null)
        {
            gm.OnGameLost -= OnLevelEnd;
            gm.OnGameWin -= OnLevelEnd;
        }
        pickUpReleaseButton?.visualButton?.SetActive(false);
    }

    protected override void OnObjectPickuped() => BindRelease();
    protected override void OnObjectReleased() => BindGrab();

    private void BindGrab()
    {
        if (pickUpReleaseButton == null) return;
        pickUpReleaseButton.OnClick -= Release;
        pickUpReleaseButton.OnClick += TryPickUp;
    }

    private void BindRelease()
    {
        if (pickUpReleaseButton == null) return;
        pickUpReleaseButton.OnClick -= TryPickUp;
        pickUpReleaseButton.OnClick += Release;
    }
}
