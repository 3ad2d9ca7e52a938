namespace Hoistcraft.Engine.Audio;

/// <summary>Where sounds go: the window's audio device, or a recorder in tests.</summary>
public interface IAudioOutput
{
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1), over whatever else plays.</summary>
    void Play(AudioClip clip, float volume);

    /// <summary>Loops <paramref name="clip"/> as the music, replacing any music playing.</summary>
    void PlayMusic(AudioClip clip, float volume);

    void StopMusic();
}

/// <summary>Plays nothing: the output while no host has attached one.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(AudioClip clip, float volume) { }
    public void PlayMusic(AudioClip clip, float volume) { }
    public void StopMusic() { }
}
