namespace Hoistcraft.Services.Haptics;

/// <summary>Preset vibration patterns of the device haptics.</summary>
public enum HapticPreset { LightImpact, MediumImpact, HeavyImpact }

/// <summary>The device haptics: plays a preset impact pattern.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}

/// <summary>Plays a short mono sound; the window backend provides one when there is an audio device.</summary>
public interface IClickOutput
{
    /// <summary>Plays <paramref name="samples"/> (−1..1) at <paramref name="sampleRate"/> samples per second.</summary>
    void Play(float[] samples, int sampleRate);
}
