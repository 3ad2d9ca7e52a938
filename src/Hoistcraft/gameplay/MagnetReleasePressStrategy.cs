/*
 * Alternates what a finger up does. Enabling binds it to grabbing; the pick-up and release
 * callbacks then swap the binding.
 */
namespace Hoistcraft.Gameplay;

/// <summary>Finger up grabs what is below the claw; the next finger up lets go.</summary>
public class MagnetReleasePressStrategy : GrappleBaseStrategy
{
    public bool inititialized;

    public override RealGrappleStrategyType StrategyType => RealGrappleStrategyType.Magnet_ReleasePress;

    protected override void OnEnable()
    {
        inititialized = true;
        BindFingerUp(grab: true);
        ListenToLevel();
    }

    protected override void OnDisable()
    {
        UnbindFingerUp();
        StopListeningToLevel();
    }

    protected override void OnDestroy() => StopListeningToLevel();

    /// <summary>
    /// The swap waits for a reported pick-up, so a grab that catches nothing leaves finger up on
    /// grabbing.
    /// </summary>
    protected override void OnObjectPickuped() => BindFingerUp(grab: false);
    protected override void OnObjectReleased() => BindFingerUp(grab: true);
}
