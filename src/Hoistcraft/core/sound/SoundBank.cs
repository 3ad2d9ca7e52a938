using Hoistcraft.Engine.Audio;
using static Hoistcraft.Synth;

namespace Hoistcraft;

/// <summary>
/// The clips of the effects and the music loop, synthesised once on first use. Notes are given in
/// semitones from A4 (C5 = 3, G5 = 10, C6 = 15).
/// </summary>
public static class SoundBank
{
    private static readonly AudioClip?[] effects = new AudioClip?[Enum.GetValues<SoundEffect>().Length];
    private static AudioClip? music;

    public static AudioClip Clip(SoundEffect effect)
    {
        int i = (int)effect;
        if (i < 0 || i >= effects.Length) throw new ArgumentOutOfRangeException(nameof(effect), effect, "No such sound effect.");
        return effects[i] ??= new AudioClip(effect.ToString(), Make(effect), SampleRate);
    }

    /// <summary>A light ten-second loop: bass on the beats, plucked chords between, a short tune on top.</summary>
    public static AudioClip Music => music ??= new AudioClip("Music", MakeMusic(), SampleRate);

    // Semitones from A 440: a rising fanfare, a falling sigh.
    private static readonly int[] WinNotes = [3, 7, 10, 15], LoseNotes = [-2, -5, -9], RewardNotes = [10, 15, 19, 22];

    private static float[] Make(SoundEffect effect) => effect switch
    {
        // A short mechanical clack rising as the legs close.
        SoundEffect.Grab => new Synth(0.12).Note(0, 0.02, 0, 0, 0.5f, Wave.Noise, 60).Note(0, 0.12, 260, 520, 0.8f, Wave.Triangle, 18).Normalized(0.7f),
        SoundEffect.Release => new Synth(0.16).Note(0, 0.16, 520, 220, 0.8f, Wave.Triangle, 14).Normalized(0.6f),
        // A bright two-note chime: it counts.
        SoundEffect.Snap => new Synth(0.45).Note(0, 0.3, Pitch(15), Pitch(15), 0.6f, Wave.Sine, 9).Note(0.08, 0.37, Pitch(22), Pitch(22), 0.6f, Wave.Sine, 7).Normalized(0.75f),
        // A soft falling pair: close, but not yet.
        SoundEffect.NearMiss => new Synth(0.3).Note(0, 0.12, Pitch(7), Pitch(7), 0.5f, Wave.Triangle, 10).Note(0.12, 0.18, Pitch(3), Pitch(2), 0.5f, Wave.Triangle, 10).Normalized(0.5f),
        SoundEffect.Coin => new Synth(0.3).Note(0, 0.06, Pitch(14), Pitch(14), 0.5f, Wave.Square, 4).Note(0.06, 0.24, Pitch(19), Pitch(19), 0.5f, Wave.Square, 10).Normalized(0.45f),
        SoundEffect.Win => Arpeggio(WinNotes, 0.12, 0.55),
        SoundEffect.Lose => Arpeggio(LoseNotes, 0.22, 0.6),
        SoundEffect.Button => new Synth(0.05).Note(0, 0.05, 1100, 900, 0.8f, Wave.Sine, 50).Normalized(0.5f),
        // Rushing air with a rising hum under it.
        SoundEffect.Vacuum => new Synth(0.7).Note(0, 0.7, 0, 0, 0.35f, Wave.Noise, 3).Note(0, 0.7, 180, 620, 0.4f, Wave.Triangle, 2.5).Normalized(0.55f),
        SoundEffect.Tick => new Synth(0.04).Note(0, 0.04, 1700, 1400, 0.7f, Wave.Triangle, 70).Normalized(0.35f),
        SoundEffect.Reward => Arpeggio(RewardNotes, 0.08, 0.7),
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "No such sound effect."),
    };

    private static float[] Arpeggio(int[] notes, double step, double tail)
    {
        var s = new Synth(step * notes.Length + tail);
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Pitch(notes[i]);
            s.Note(i * step, step + tail, hz, hz, 0.5f, Wave.Triangle, 4).Note(i * step, step + tail, hz * 2, hz * 2, 0.15f, Wave.Sine, 6);
        }
        return s.Normalized(0.7f);
    }

    private static float[] MakeMusic()
    {
        const double beat = 60.0 / 96;
        // C, G, Am, F: one bar of four beats each.
        int[][] chords = { new[] { -9, -5, -2 }, new[] { -2, 2, 5 }, new[] { 0, 3, 7 }, new[] { -4, 0, 3 } };
        int[] bass = { -21, -14, -12, -16 };
        int[] tune = { 7, 10, 12, 10, 5, 7, 10, 14, 12, 10, 7, 3, 8, 7, 5, 3 };
        var s = new Synth(beat * 16);
        for (int bar = 0; bar < 4; bar++)
            for (int b = 0; b < 4; b++)
            {
                double t = (bar * 4 + b) * beat;
                double low = Pitch(bass[bar]);
                s.Note(t, beat * 0.9, low, low, 0.5f, Wave.Triangle, 3);
                foreach (var n in chords[bar])
                    s.Note(t + beat / 2, beat * 0.45, Pitch(n), Pitch(n), 0.12f, Wave.Sine, 7);
                double top = Pitch(tune[bar * 4 + b]);
                s.Note(t, beat * 0.8, top, top, 0.22f, Wave.Triangle, 4);
            }
        return s.Normalized(0.5f);
    }
}
