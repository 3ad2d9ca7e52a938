/*
 * Checks the vibration switch from its stored value up to the shipped settings page. Each test
 * gets its own headless host and a LocalHaptics device, which the constructor installs in the
 * static HapticFeedbackManager, and the device's counters then show which cues were played. The
 * later tests drive SettingsPanel first through its methods on a hand-built page, then by taps on
 * the real template.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.UI;
using Hoistcraft.Meta;
using Hoistcraft.Services.Haptics;

namespace Hoistcraft.Tests.meta;

public sealed class HapticsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LocalHaptics device = new();

    /// <summary>
    /// The device slot is static, so each test instance installs its own device and its counts
    /// start from nothing.
    /// </summary>
    public HapticsTests() => HapticFeedbackManager.Device = device;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(null, true, 0)]   // first run: on
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    [InlineData(5, false, 1)]     // anything but 1 is off; one toggle turns it on
    public void StoredValueDecidesTheSwitchAndToggleFlipsIt(int? stored, bool on, int afterToggle)
    {
        // A null case writes nothing, which leaves the key absent and exercises the default of on.
        if (stored is int v) StoredSettings.SetInt("IsVibrationOn", v);
        Assert.Equal(on, HapticFeedbackManager.IsHapticFeedbackOn());
        HapticFeedbackManager.ToggleHapticFeedbackStatus();
        // The toggle works from the on/off reading, not the raw number: a stored 5 reads as off,
        // so one toggle stores 1, not 0.
        Assert.Equal(afterToggle, StoredSettings.GetInt("IsVibrationOn"));
        Assert.Equal(!on, HapticFeedbackManager.IsHapticFeedbackOn());
    }

    /// <summary>
    /// The last case casts 7, a number outside the three named impacts, to pin the fallback to the
    /// light preset.
    /// </summary>
    [Theory]
    [InlineData(ImpactType.Heavy, HapticPreset.HeavyImpact)]
    [InlineData(ImpactType.Medium, HapticPreset.MediumImpact)]
    [InlineData(ImpactType.Light, HapticPreset.LightImpact)]
    [InlineData((ImpactType)7, HapticPreset.LightImpact)]
    public void ImpactPlaysItsPresetOnlyWhileVibrationIsOn(ImpactType impact, HapticPreset preset)
    {
        HapticFeedbackManager.SetHapticImpact(impact);
        Assert.Equal(1, device.CountOf(preset));
        StoredSettings.SetInt("IsVibrationOn", 0);
        HapticFeedbackManager.SetHapticImpact(impact);
        // PlayedCount covers every preset, so a total still at 1 shows that the second call played
        // nothing at all, not merely a different preset.
        Assert.Equal(1, device.PlayedCount);
    }

    [Fact]
    public void ClickStrengthFollowsThePreset()
    {
        // Peak is the largest absolute sample, so a strong negative swing counts as much as a
        // positive one.
        float Peak(HapticPreset p) => LocalHaptics.GenerateClick(p).Max(MathF.Abs);
        Assert.True(Peak(HapticPreset.LightImpact) < Peak(HapticPreset.MediumImpact));
        Assert.True(Peak(HapticPreset.MediumImpact) < Peak(HapticPreset.HeavyImpact));
        var output = new RecordingOutput();
        device.Output = output;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Heavy);
        Assert.Single(output.Played);
        // The arrays are compared sample by sample, so the generator must return the same click
        // each time it is called for a preset.
        Assert.Equal(LocalHaptics.GenerateClick(HapticPreset.HeavyImpact), output.Played[0]);
    }

    [Fact]
    public void SettingsToggleShowsTheStateAndConfirmsOnlyTurningOn()
    {
        host.Engine.RegisterScene("Settings", _ =>
        {
            var root = new SceneObject("Settings");
            // The page starts inactive, so the panel's own SetActive has to be what shows it.
            var page = new SceneObject("Page"); page.Transform.SetParent(root.Transform, false); page.SetActive(false);
            var on = new SceneObject("On"); on.Transform.SetParent(page.Transform, false);
            var off = new SceneObject("Off"); off.Transform.SetParent(page.Transform, false);
            var panel = root.AddComponent<SettingsPanel>();
            panel.panel = page; panel.on = on; panel.off = off;
        });
        host.Engine.LoadSceneNow("Settings");
        var settings = host.FindComponent<SettingsPanel>()!;

        settings.SetActive(true);
        Assert.True(settings.panel!.ActiveSelf);
        // Opening through the panel's method plays a cue of its own, so the counts below start
        // from 1.
        Assert.Equal(1, device.PlayedCount);
        Assert.True(settings.on!.ActiveSelf && !settings.off!.ActiveSelf);

        // Passing true here switches vibration off, and passing false switches it on again.
        settings.VIBRATIONONOFF(true);      // off: silent
        Assert.Equal(1, device.PlayedCount);
        Assert.True(!settings.on.ActiveSelf && settings.off.ActiveSelf);

        settings.VIBRATIONONOFF(false);     // on: one light cue
        Assert.Equal(2, device.PlayedCount);
        Assert.Equal(HapticPreset.LightImpact, device.LastPreset);
        Assert.True(settings.on.ActiveSelf && !settings.off.ActiveSelf);
    }

    [Fact]
    public void ShippedSettingsPageTogglesVibrationByTouch()
    {
        host.Engine.RegisterScene("HUD", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var page = Instantiate(Resources.LoadTemplate("Settings/SettingsPanel")!, canvas.Transform);
            page.SetActive(false);
        });
        host.Engine.LoadSceneNow("HUD");
        // The page was left inactive by the scene, so the search passes true to find it as well.
        var settings = SceneObject.FindAll<SettingsPanel>(true).Single();
        settings.SceneObject.SetActive(true);          // the HUD's settings button shows it
        host.Step();
        // The path is resolved and the rectangle read at each tap, so the tap lands where the
        // element is at that moment.
        void TapOn(string path)
        {
            var at = settings.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
            host.Tap(at.X, at.Y);
        }

        TapOn("Card/Vibration");
        Assert.Equal(0, StoredSettings.GetInt("IsVibrationOn"));
        Assert.True(settings.off!.ActiveSelf && !settings.on!.ActiveSelf);
        // Still 0 because the page was activated directly on its scene object, which bypasses the
        // opening cue, and switching off is silent.
        Assert.Equal(0, device.PlayedCount);

        TapOn("Card/Vibration");
        Assert.Equal(1, StoredSettings.GetInt("IsVibrationOn"));
        Assert.True(settings.on.ActiveSelf);
        Assert.Equal(1, device.PlayedCount);

        TapOn("Card/Close");
        Assert.False(settings.SceneObject.ActiveSelf);
        // The close button adds a second cue, which can sound only because the previous tap turned
        // vibration back on.
        Assert.Equal(2, device.PlayedCount);
        Assert.Empty(host.Engine.Errors);
    }

    private static SceneObject Instantiate(SceneObject template, Transform parent) => EngineObject.Instantiate(template, parent);

    /// <summary>
    /// Keeps each sample array handed to it and plays no sound, so a test can compare the click
    /// itself. The sample rate is ignored.
    /// </summary>
    private sealed class RecordingOutput : IClickOutput
    {
        public readonly List<float[]> Played = new();
        public void Play(float[] samples, int sampleRate) => Played.Add(samples);
    }
}
