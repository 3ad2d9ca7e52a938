namespace Hoistcraft.Gameplay;

/// <summary>Finger up grabs what is below the claw; the next finger up lets go.</summary>
public class MagnetReleasePressStrategy : GrappleBaseStrategy
{
    public bool inititialized;

    public override RealGrappleStrategyType StrategyType => RealGrappleStrategyType.Magnet_ReleasePress;

    protected override void OnEnable()
    {
        inititialized = true;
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
        var input = InputManager.Instance;
        if (input != null)
        {
            input.OnReleaseEv -= TryPickUp;
            input.OnReleaseEv -= Release;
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
    }

    private void OnLevelEnd()
    {
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        gm.OnGameLost -= OnLevelEnd;
        gm.OnGameWin -= OnLevelEnd;
    }

    protected override void OnObjectPickuped() => BindRelease();
    protected override void OnObjectReleased() => BindGrab();

    private void BindGrab()
    {
        var input = InputManager.Instance;
        if (input == null) return;
        input.OnReleaseEv -= Release;
        input.OnReleaseEv += TryPickUp;
    }

    private void BindRelease()
    {
        var input = InputManager.Instance;
        if (input == null) return;
        input.OnReleaseEv -= TryPickUp;
        input.OnReleaseEv += Release;
    }
}
