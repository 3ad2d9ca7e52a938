/*
 * Runs the grab from one on-screen button by swapping the handler behind its click: TryPickUp
 * while nothing is held, Release once a piece is. Enabling finds the button, binds the grab and
 * starts listening to the level; the pickup and release hooks then swap the handler, and disabling
 * undoes both.
 */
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
            // Inactive objects are searched too, so a group that is hidden at this moment is still
            // found.
            pickUpReleaseButton ??= SceneObject.FindFirst<PickUpReleaseButtonGroup>(includeInactive: true);
            // Set even when the search found nothing, so later enables don't repeat it; the bind
            // methods return early without a button.
            inititialized = true;
        }
        BindGrab();
        ListenToLevel();
    }

    protected override void OnDisable()
    {
        if (pickUpReleaseButton != null)
        {
            pickUpReleaseButton.visualButton?.SetActive(false);
            // Either handler may be bound at this point, so both are removed; removing one that is
            // absent does nothing.
            pickUpReleaseButton.OnClick -= TryPickUp;
            pickUpReleaseButton.OnClick -= Release;
        }
        StopListeningToLevel();
    }

    protected override void OnDestroy() => StopListeningToLevel();

    protected override void OnLevelStarted() => pickUpReleaseButton?.ShowA2Button();

    protected override void OnLevelEnded() => pickUpReleaseButton?.visualButton?.SetActive(false);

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
