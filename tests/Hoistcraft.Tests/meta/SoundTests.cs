/*
 * Checks the sound switch, the generated clips and which sounds the game plays, using the headless
 * host's audio, which records played clips and the current music. The tests set or toggle the
 * stored switch directly, tap it on the settings page, or let a bot play a level, then compare the
 * record with SoundBank and the stored keys. Each test has its own host, and those that need music
 * or the whole game call GameEntry.Boot first.
 */
using Hoistcraft.Debug;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Meta;

namespace Hoistcraft.Tests.meta;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with a
    /// fresh host and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(null, true, 0)]   // first run: on
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    [InlineData(5, false, 1)]     // anything but 1 is off; one toggle turns it on
    public void StoredValueDecidesTheSwitchAndToggleFlipsIt(int? stored, bool on, int afterToggle)
    {
        // Null stands for a key that was never written, so the write is skipped and the default of
        // on applies.
        if (stored is int v) StoredSettings.SetInt("IsSoundOn", v);
        Assert.Equal(on, SoundManager.IsSoundOn());
        SoundManager.ToggleSoundStatus();
        // The toggle writes the opposite of the interpreted state, not of the raw number: 5 reads
        // as off, so it becomes 1.
        Assert.Equal(afterToggle, StoredSettings.GetInt("IsSoundOn"));
        Assert.Equal(!on, SoundManager.IsSoundOn());
    }

    [Fact]
    public void TheSwitchSilencesEveryEffectAndTheMusic()
    {
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.Same(SoundBank.Music, host.Audio.Music);
        var effects = Enum.GetValues<SoundEffect>();
        foreach (var e in effects) SoundManager.Play(e);
        // Compares names and order, so each effect must play exactly one clip that carries its
        // enum name.
        Assert.Equal(effects.Select(e => e.ToString()), host.Audio.Played.Select(c => c.Name));

        SoundManager.ToggleSoundStatus();
        Assert.Null(host.Audio.Music);
        foreach (var e in effects) SoundManager.Play(e);
        // The count is unchanged from the first round, so the muted calls recorded nothing. The
        // earlier clips stay in the record.
        Assert.Equal(effects.Length, host.Audio.Played.Count);

        SoundManager.ToggleSoundStatus();
        Assert.Same(SoundBank.Music, host.Audio.Music);
        SoundManager.Play(SoundEffect.Coin);
        Assert.Equal("Coin", host.Audio.Played[^1].Name);
    }

    [Fact]
    public void ShippedSettingsPageHasTwoSwitchesThatEachKeepTheirOwnKey()
    {
        Assert.True(GameEntry.Boot(host.Engine));
        host.Engine.RegisterScene("HUD", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The page is created inactive and switched on only after it has been found, which is
            // why the search below has to include inactive objects.
            EngineObject.Instantiate(Resources.LoadTemplate("Settings/SettingsPanel")!, canvas.Transform).SetActive(false);
        });
        host.Engine.LoadSceneNow("HUD");
        var settings = SceneObject.FindAll<SettingsPanel>(true).Single();
        settings.SceneObject.SetActive(true);
        // A frame runs before the first tap, because TapOn aims at the screen rectangles of the
        // freshly shown page.
        host.Step();
        void TapOn(string path)
        {
            var at = settings.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
            host.Tap(at.X, at.Y);
        }
        // Empties the record so that the later checks see only sounds caused by the taps.
        host.Audio.Clear();

        TapOn("Card/Sound");             // off: the click is not heard either
        Assert.Equal(0, StoredSettings.GetInt("IsSoundOn"));
        Assert.True(HapticFeedbackManager.IsHapticFeedbackOn());
        Assert.True(settings.soundOff!.ActiveSelf && !settings.soundOn!.ActiveSelf);
        Assert.True(settings.on!.ActiveSelf);
        Assert.Empty(host.Audio.Played);
        Assert.Null(host.Audio.Music);

        // Sound is still off here, so this tap is silent too. It must change the vibration key and
        // leave the sound key at 0.
        TapOn("Card/Vibration");
        Assert.Equal(0, StoredSettings.GetInt("IsVibrationOn"));
        Assert.False(SoundManager.IsSoundOn());
        Assert.Empty(host.Audio.Played);

        TapOn("Card/Sound");             // on: confirmed by the click, music back
        Assert.Equal(1, StoredSettings.GetInt("IsSoundOn"));
        Assert.True(settings.soundOn.ActiveSelf && !settings.soundOff.ActiveSelf);
        // Exactly one click over all three taps: the switch takes effect before its own click is
        // played, so turning sound on is heard and turning it off is not.
        Assert.Equal(["Button"], host.Audio.Played.Select(c => c.Name));
        Assert.Same(SoundBank.Music, host.Audio.Music);
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void APlayedLevelIsHeard()
    {
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 2);
        Assert.True(GameEntry.Boot(host.Engine));
        var bot = AutoPlayer.Attach();
        // The limit of 150 s only stops a bot that never finishes; such a run would then fail on
        // the outcome.
        host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f);
        Assert.Equal(AutoPlayOutcome.Won, bot.Outcome);
        // Grabs must match the bot's own count exactly. Releases and snaps need only occur, since
        // their number depends on how the bot plays.
        Assert.Equal(bot.Grabs, host.Audio.CountOf("Grab"));
        Assert.True(host.Audio.CountOf("Release") >= 1);
        Assert.True(host.Audio.CountOf("Snap") >= 1);
        Assert.Equal(1, host.Audio.CountOf("Win"));
        Assert.Equal(0, host.Audio.CountOf("Lose"));
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void EveryEffectIsAShortClipInRangeAndTheMusicLoopsLonger()
    {
        foreach (var e in Enum.GetValues<SoundEffect>())
        {
            var clip = SoundBank.Clip(e);
            Assert.InRange(clip.Length, 0.03, 1.5);
            // The largest absolute sample shows that a clip is audible, at 0.2 or more, and does
            // not exceed full scale at 1.
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.2f, 1f);
            // A second request returns the same object, so clips are built once and shared; the
            // music checks with Same rely on this kind of identity too.
            Assert.Same(clip, SoundBank.Clip(e));
        }
        Assert.InRange(SoundBank.Music.Length, 5, 30);
        Assert.InRange(SoundBank.Music.Samples.Max(MathF.Abs), 0.2f, 1f);
    }
}
