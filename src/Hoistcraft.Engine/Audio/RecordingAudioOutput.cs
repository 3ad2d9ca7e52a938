namespace Hoistcraft.Engine.Audio;

/// <summary>The headless output: remembers what was played, in order, so tests can read it.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioClip> played = new();

    /// <summary>Clips played once, oldest first.</summary>
    public IReadOnlyList<AudioClip> Played => played;

    /// <summary>The looping music, or null when none plays.</summary>
    public AudioClip? Music { get; private set; }

    public int CountOf(string clipName) => played.Count(c => c.Name == clipName);

    public void Play(AudioClip clip, float volume) => played.Add(clip);
    public void PlayMusic(AudioClip clip, float volume) => Music = clip;
    public void StopMusic() => Music = null;

    public void Clear()
    {
        played.Clear();
        Music = null;
    }
}
