using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hoistcraft.Engine.Audio;
using Hoistcraft.Engine.Platform;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib;

/// <summary>
/// Plays generated sounds (effects, the haptics click) and one looping music clip on the default
/// audio device. Silent when there is no device or the window host has not opened it.
/// </summary>
public static class RaylibAudio
{
    private static readonly ConditionalWeakTable<float[], SoundHolder> sounds = new();
    private static readonly List<SoundHolder> loaded = new();
    private static RL.Music music;
    private static unsafe byte* musicFile;
    private static bool musicLoaded;

    private sealed class SoundHolder { public RL.Sound Sound; }

    public static bool IsReady { get; private set; }

    /// <summary>The engine's audio output on this device.</summary>
    public static IAudioOutput Output { get; } = new DeviceOutput();

    internal static void Open()
    {
        if (!MayHaveAudioDevice())
        {
            // Opening the device with nothing behind it only fills the console with driver errors.
            Log.Info("No audio device; sounds are silent.");
            return;
        }
        RL.Raylib.InitAudioDevice();
        IsReady = RL.Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Info("No audio device; sounds are silent.");
    }

    /// <summary>On Linux: a sound card, or a PulseAudio / PipeWire server to talk to. Elsewhere: assume yes.</summary>
    private static bool MayHaveAudioDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    internal static void Close()
    {
        if (!IsReady) return;
        UnloadMusic();
        foreach (var s in loaded) RL.Raylib.UnloadSound(s.Sound);
        loaded.Clear();
        sounds.Clear();
        RL.Raylib.CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>Plays mono samples (-1..1); the same array is converted once and reused.</summary>
    public static void Play(float[] samples, int sampleRate) => Play(samples, sampleRate, 1f);

    private static unsafe void Play(float[] samples, int sampleRate, float volume)
    {
        if (!IsReady || samples.Length == 0 || sampleRate <= 0) return;
        if (!sounds.TryGetValue(samples, out var holder))
        {
            var pcm = new short[samples.Length];
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            fixed (short* p = pcm)
            {
                var wave = new RL.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
                holder = new SoundHolder { Sound = RL.Raylib.LoadSoundFromWave(wave) };
            }
            sounds.Add(samples, holder);
            loaded.Add(holder);
        }
        RL.Raylib.SetSoundVolume(holder.Sound, volume);
        RL.Raylib.PlaySound(holder.Sound);
    }

    /// <summary>Keeps the music's stream fed; the window host calls it once a frame.</summary>
    public static void Update()
    {
        if (musicLoaded) RL.Raylib.UpdateMusicStream(music);
    }

    private static unsafe void PlayMusic(AudioClip clip, float volume)
    {
        if (!IsReady) return;
        UnloadMusic();
        var wav = WaveFile.Encode(clip.Samples, clip.SampleRate);
        // The decoder reads from this memory for as long as the music plays.
        musicFile = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicFile, wav.Length));
        fixed (byte* type = ".wav\0"u8)
            music = RL.Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicFile, wav.Length);
        musicLoaded = true;
        music.Looping = true;
        RL.Raylib.SetMusicVolume(music, volume);
        RL.Raylib.PlayMusicStream(music);
    }

    private static unsafe void UnloadMusic()
    {
        if (!musicLoaded) return;
        RL.Raylib.StopMusicStream(music);
        RL.Raylib.UnloadMusicStream(music);
        NativeMemory.Free(musicFile);
        musicFile = null;
        musicLoaded = false;
    }

    private sealed class DeviceOutput : IAudioOutput
    {
        public void Play(AudioClip clip, float volume) => RaylibAudio.Play(clip.Samples, clip.SampleRate, volume);
        public void PlayMusic(AudioClip clip, float volume) => RaylibAudio.PlayMusic(clip, volume);
        public void StopMusic() => UnloadMusic();
    }
}
