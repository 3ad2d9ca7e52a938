namespace Hoistcraft.Services.Haptics;

/// <summary>
/// Stand-in for device vibration on a desktop: each impact plays a short generated click whose
/// loudness and length follow the preset, and counts it. Silent when no output is attached.
/// </summary>
public sealed class LocalHaptics : IHaptics
{
    public const int SampleRate = 22050;

    private readonly int[] counts = new int[3];
    private readonly Dictionary<HapticPreset, float[]> clicks = new();

    /// <summary>Where clicks are played; null keeps the stand-in silent.</summary>
    public IClickOutput? Output { get; set; }

    /// <summary>Impacts played since creation or <see cref="ResetCounts"/>.</summary>
    public int PlayedCount => counts.Sum();
    public int CountOf(HapticPreset preset) => counts[(int)preset];
    public HapticPreset? LastPreset { get; private set; }

    public void Play(HapticPreset preset)
    {
        counts[(int)preset]++;
        LastPreset = preset;
        if (Output == null) return;
        if (!clicks.TryGetValue(preset, out var samples)) clicks[preset] = samples = GenerateClick(preset);
        Output.Play(samples, SampleRate);
    }

    public void ResetCounts()
    {
        Array.Clear(counts);
        LastPreset = null;
    }

    /// <summary>Peak amplitude (0..1) of a preset's click.</summary>
    public static float Strength(HapticPreset preset) => preset switch
    {
        HapticPreset.HeavyImpact => 0.9f,
        HapticPreset.MediumImpact => 0.55f,
        _ => 0.3f,
    };

    /// <summary>A low thump: a decaying sine, longer and lower for the stronger presets.</summary>
    public static float[] GenerateClick(HapticPreset preset)
    {
        float seconds = preset switch { HapticPreset.HeavyImpact => 0.045f, HapticPreset.MediumImpact => 0.03f, _ => 0.018f };
        float frequency = preset switch { HapticPreset.HeavyImpact => 90f, HapticPreset.MediumImpact => 140f, _ => 220f };
        float amplitude = Strength(preset);
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Exp(-5f * i / n);
            samples[i] = amplitude * envelope * MathF.Sin(2f * MathF.PI * frequency * t);
        }
        return samples;
    }
}
