using Hoistcraft.Engine;
using Hoistcraft.Engine.Audio;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;

namespace Hoistcraft;

/// <summary>
/// Plays the game's sound effects and music loop unless the player turned sound off. The switch
/// lives in stored settings like the vibration switch, so <see cref="Play"/> works with or without
/// an instance; the instance in the boot scene keeps the music going and clicks every button.
/// </summary>
public sealed class SoundManager : Component
{
    public const string SoundKey = "IsSoundOn";

    /// <summary>Loudness of the effects, 0..1.</summary>
    public float effectsVolume = 0.8f;
    /// <summary>Loudness of the music loop, 0..1; kept under the effects.</summary>
    public float musicVolume = 0.3f;

    private static readonly EngineLocal<SoundManager?> instance = new(EngineLifetime.Run);

    public static SoundManager? Instance { get => instance.Value; private set => instance.Value = value; }

    protected override void OnCreate()
    {
        if (!RunLongService.Claim(Instance, this, self => Instance = self)) return;
        Button.AnyClicked += OnAnyButton;
        UpdateMusic();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Button.AnyClicked -= OnAnyButton;
        Instance = null;
        AudioPlayer.StopMusic();
    }

    private static void OnAnyButton(Button button) => Play(SoundEffect.Button);

    /// <summary>On exactly when the stored value is 1; absent counts as on.</summary>
    public static bool IsSoundOn() => StoredSettings.GetInt(SoundKey, 1) == 1;

    /// <summary>Flips the stored switch; the music stops or starts with it.</summary>
    public static void ToggleSoundStatus()
    {
        StoredSettings.SetInt(SoundKey, IsSoundOn() ? 0 : 1);
        UpdateMusic();
    }

    /// <summary>Plays <paramref name="effect"/> once; nothing while sound is off.</summary>
    public static void Play(SoundEffect effect)
    {
        if (!IsSoundOn()) return;
        AudioPlayer.Play(SoundBank.Clip(effect), Instance.IsAlive() ? Instance!.effectsVolume : 0.8f);
    }

    /// <summary>Music plays while sound is on and the run's sound manager lives.</summary>
    private static void UpdateMusic()
    {
        if (IsSoundOn() && Instance.IsAlive()) AudioPlayer.PlayMusic(SoundBank.Music, Instance!.musicVolume);
        else AudioPlayer.StopMusic();
    }
}
