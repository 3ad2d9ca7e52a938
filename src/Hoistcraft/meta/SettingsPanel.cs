using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Meta;

/// <summary>The settings page: a vibration switch and a sound switch, each shown by two pictures.</summary>
public sealed class SettingsPanel : Component
{
    public SceneObject? panel;
    public SceneObject? on;
    public SceneObject? off;
    public SceneObject? soundOn;
    public SceneObject? soundOff;

    protected override void OnEnable()
    {
        SetHapticStatus();
        SetSoundStatus();
        Log.Debug("Settings: page open.");
    }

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
        Log.Debug(HapticFeedbackManager.IsHapticFeedbackOn() ? "Settings: vibration on." : "Settings: vibration off.");
    }

    /// <summary>Shows <see cref="soundOn"/> when sound is on, <see cref="soundOff"/> otherwise.</summary>
    public void SetSoundStatus()
    {
        bool sound = SoundManager.IsSoundOn();
        soundOn?.SetActive(sound);
        soundOff?.SetActive(!sound);
    }

    /// <summary>The sound toggle: the argument is ignored. The button's click follows, so only turning on is heard.</summary>
    public void SOUNDONOFF(bool enabled)
    {
        _ = enabled;
        SoundManager.ToggleSoundStatus();
        SetSoundStatus();
        Log.Debug(SoundManager.IsSoundOn() ? "Settings: sound on." : "Settings: sound off.");
    }
}
