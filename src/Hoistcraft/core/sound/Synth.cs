namespace Hoistcraft;

/// <summary>
/// A tiny synthesiser: notes with an attack/decay envelope on a few waveforms, mixed into a
/// sample buffer. Every sound the game plays is made here at start-up; no sample files ship.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    public enum Wave { Sine, Triangle, Square, Noise }

    private readonly float[] buffer;
    // Fixed seed: the same sounds every run.
    private readonly Random noise = new(1234);

    public Synth(double seconds) => buffer = new float[Math.Max(1, (int)Math.Ceiling(seconds * SampleRate))];

    public float[] Samples => buffer;

    /// <summary>
    /// Adds a note from <paramref name="start"/> s lasting <paramref name="length"/> s whose pitch
    /// glides from <paramref name="fromHz"/> to <paramref name="toHz"/>; 5 ms attack, then an
    /// exponential decay of rate <paramref name="decay"/> per second. Samples past the buffer are dropped.
    /// </summary>
    public Synth Note(double start, double length, double fromHz, double toHz, float volume, Wave wave = Wave.Sine, double decay = 6)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double phase = 0;
        const double attack = 0.005;
        for (int i = 0; i < count && first + i < buffer.Length; i++)
        {
            double t = i / (double)SampleRate;
            double hz = fromHz + (toHz - fromHz) * (i / (double)count);
            phase += hz / SampleRate;
            double envelope = Math.Min(1, t / attack) * Math.Exp(-decay * t);
            // A short fade at the very end so no note stops with a click.
            envelope *= Math.Min(1, (count - i) / (0.004 * SampleRate));
            buffer[first + i] += (float)(volume * envelope * Shape(wave, phase));
        }
        return this;
    }

    private double Shape(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => 4 * Math.Abs(p - 0.5) - 1,
            Wave.Square => p < 0.5 ? 0.6 : -0.6,
            _ => noise.NextDouble() * 2 - 1,
        };
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak)
    {
        float max = 0;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        if (max > 0)
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= peak / max;
        return buffer;
    }

    /// <summary>The frequency of a note <paramref name="semitones"/> above A4 (440 Hz).</summary>
    public static double Pitch(int semitones) => 440 * Math.Pow(2, semitones / 12.0);
}
