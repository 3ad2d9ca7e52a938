using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Meta;

/// <summary>The settings page: one vibration switch shown by two pictures.</summary>
public sealed class SettingsPanel : Component
{
    public SceneObject? panel;
    public SceneObject? on;
    public SceneObject? off;

    protected override void OnEnable() => SetHapticStatus();

    /// <summary>Shows <see cref="on"/> when vibration is on, <see cref="off"/> otherwise.</summary>
    public void SetHapticStatus()
    {
        bool vibration = HapticFeedbackManager.IsHapticFeedbackOn();
        on?.SetActive(vibration);
        off?.SetActive(!vibration);
    }

    /// <summary>Opens or closes the page, with a light cue.</summary>
    public void SetActive(bool value)
    {
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        panel?.SetActive(value);
    }

    /// <summary>The toggle: the argument is ignored. Turning on is confirmed by a cue; turning off is silent.</summary>
    public void VIBRATIONONOFF(bool enabled)
    {
        _ = enabled;
        HapticFeedbackManager.ToggleHapticFeedbackStatus();
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        SetHapticStatus();
    }
}
