namespace Hoistcraft;

/// <summary>The claw's control scheme; the drone enables the grab strategy of this type.</summary>
public enum RealGrappleStrategyType
{
    Control = 0,
    Magnet = 1,
    Magnet_ButtonView = 2,
    Magnet_ReleasePress = 3,
}
