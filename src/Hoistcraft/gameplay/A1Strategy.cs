namespace Hoistcraft.Gameplay;

/// <summary>Magnet: the claw grabs by itself when it comes close above a piece; every finger up lets go.</summary>
public class A1Strategy : GrappleBaseStrategy
{
    public override RealGrappleStrategyType StrategyType => RealGrappleStrategyType.Magnet;

    protected override bool CuesMissedGrab => false;

    protected override void OnEnable()
    {
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(TryPickUp, false);
        UpdateService.Instance?.AddOnFixedUpdateHandler(TryPickUp, false);
        var input = InputManager.Instance;
        if (input == null) return;
        input.OnReleaseEv -= Release;
        input.OnReleaseEv += Release;
    }

    protected override void OnDisable()
    {
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(TryPickUp, false);
        var input = InputManager.Instance;
        if (input != null) input.OnReleaseEv -= Release;
    }
}
