namespace Hoistcraft.Gameplay;

/// <summary>Finger up grabs; the next finger up releases.</summary>
public class ControlStrategy : GrappleBaseStrategy
{
    public override RealGrappleStrategyType StrategyType => RealGrappleStrategyType.Control;

    protected override void OnEnable()
    {
        // Starts in release mode, so the finger up that ends the level's starting tap only returns it to grab mode.
        BindGrab();
        BindRelease();
    }

    protected override void OnDisable()
    {
        var input = InputManager.Instance;
        if (input == null) return;
        input.OnReleaseEv -= TryPickUp;
        input.OnReleaseEv -= Release;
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
