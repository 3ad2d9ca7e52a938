using Hoistcraft.Engine;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Services;
using Hoistcraft.Services.Haptics;

namespace Hoistcraft;

/// <summary>
/// Plays haptic cues unless the player turned vibration off. The switch lives in stored settings,
/// so the static operations work with or without an instance in the scene.
/// </summary>
public sealed class HapticFeedbackManager : Component
{
    public const string VibrationKey = "IsVibrationOn";

    /// <summary>The device haptics: the outside services' unless a host or test supplies another.</summary>
    private static readonly EngineLocal<IHaptics> device = new(EngineLifetime.Run, () => OutsideServices.Current.Haptics);

    public static IHaptics Device { get => device.Value; set => device.Value = value; }

    protected override void OnCreate() => DontDestroyOnLoad(this);

    /// <summary>On exactly when the stored value is 1; absent counts as on.</summary>
    public static bool IsHapticFeedbackOn() => StoredSettings.GetInt(VibrationKey, 1) == 1;

    public static void ToggleHapticFeedbackStatus() => StoredSettings.SetInt(VibrationKey, IsHapticFeedbackOn() ? 0 : 1);

    public static void SetHapticImpact(ImpactType impactType)
    {
        if (!IsHapticFeedbackOn()) return;
        Device.Play(impactType switch
        {
            ImpactType.Heavy => HapticPreset.HeavyImpact,
            ImpactType.Medium => HapticPreset.MediumImpact,
            _ => HapticPreset.LightImpact,
        });
    }
}
