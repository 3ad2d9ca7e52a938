namespace Hoistcraft.Engine.Audio;

/// <summary>The game's way to the speakers. The host attaches its output; until then nothing is heard.</summary>
public static class AudioPlayer
{
    private static readonly EngineLocal<IAudioOutput> output = new(EngineLifetime.Run, () => new SilentAudioOutput());
    private static readonly EngineLocal<AudioClip?> music = new();

    public static IAudioOutput Output
    {
        get => output.Value;
        set => output.Value = value ?? new SilentAudioOutput();
    }

    /// <summary>The music clip last started and not stopped.</summary>
    public static AudioClip? Music => music.Value;

    public static void Play(AudioClip clip, float volume = 1f) => Output.Play(clip, Math.Clamp(volume, 0f, 1f));

    /// <summary>Starts looping <paramref name="clip"/>; starting the clip already playing does nothing.</summary>
    public static void PlayMusic(AudioClip clip, float volume = 1f)
    {
        if (ReferenceEquals(Music, clip)) return;
        music.Value = clip;
        Output.PlayMusic(clip, Math.Clamp(volume, 0f, 1f));
    }

    public static void StopMusic()
    {
        if (Music == null) return;
        music.Value = null;
        Output.StopMusic();
    }
}
