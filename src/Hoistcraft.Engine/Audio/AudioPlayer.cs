namespace Hoistcraft.Engine.Audio;

/// <summary>The game's way to the speakers. The host attaches its output; until then nothing is heard.</summary>
public static class AudioPlayer
{
    private static IAudioOutput output = new SilentAudioOutput();

    public static IAudioOutput Output
    {
        get => output;
        set => output = value ?? new SilentAudioOutput();
    }

    /// <summary>The music clip last started and not stopped.</summary>
    public static AudioClip? Music { get; private set; }

    public static void Play(AudioClip clip, float volume = 1f) => output.Play(clip, Math.Clamp(volume, 0f, 1f));

    /// <summary>Starts looping <paramref name="clip"/>; starting the clip already playing does nothing.</summary>
    public static void PlayMusic(AudioClip clip, float volume = 1f)
    {
        if (ReferenceEquals(Music, clip)) return;
        Music = clip;
        output.PlayMusic(clip, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>A new engine starts with no music of its own; the output stays the host's.</summary>
    internal static void ForgetMusic() => Music = null;

    public static void StopMusic()
    {
        if (Music == null) return;
        Music = null;
        output.StopMusic();
    }
}
