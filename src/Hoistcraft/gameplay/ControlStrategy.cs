namespace Hoistcraft.Gameplay;

/// <summary>Finger up grabs; the next finger up releases.</summary>
public class ControlStrategy : GrappleBaseStrategy
{
    public override RealGrappleStrategyType StrategyType => RealGrappleStrategyType.Control;

    protected override void OnEnable()
    {
        // Starts in release mode, so the finger up that ends the level's starting tap only returns it to grab mode.
        BindFingerUp(grab: true);
        BindFingerUp(grab: false);
    }

    protected override void OnDisable() => UnbindFingerUp();

    protected override void OnObjectPickuped() => BindFingerUp(grab: false);
    protected override void OnObjectReleased() => BindFingerUp(grab: true);
}
