/*
 * Exercises the HUD's timers, layout and buttons by stepping a headless host. HudScene gives a
 * scene with nothing but the HUD, which is enough for delays, padding and the settings page. The
 * restart and rewarded-ad tests use EndLevelBed instead, since they need the level manager,
 * several scenes and the ad network. Timing checks step to just before a deadline, assert, then
 * step just past it.
 */
using System.Numerics;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Meta;

namespace Hoistcraft.Tests.meta;

public sealed class HudTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A level scene holding only the HUD, at a screen size.</summary>
    private static (HeadlessHost Host, UIManager Hud) HudScene(int width = 540, int height = 960, int level = 1)
    {
        // The caller owns the returned host and must dispose it. Level and intro flag are set
        // before the scene loads, so the HUD finds them in place from its first frame.
        var host = new HeadlessHost(width, height);
        Hoistcraft.Gameplay.GameplayManager.skipIntro = false;   // a run-long flag another test may have left set
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        host.Engine.RegisterScene("Level", _ => EngineObject.Instantiate(Resources.LoadTemplate("UI/HUD")!).Name = "HUD");
        host.Engine.LoadSceneNow("Level");
        host.Step();
        return (host, UIManager.Instance!);
    }

    /// <summary>
    /// The levels without the button lie 27 apart (1, 28, 55). Levels 2, 27 and 29 are their direct
    /// neighbours and pin the edges of that pattern.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(28, false)]
    [InlineData(55, false)]
    [InlineData(2, true)]
    [InlineData(27, true)]
    [InlineData(29, true)]
    public void VacuumButtonShowsAfterTheDelayOnlyOnLevelsThatOfferIt(int level, bool offered)
    {
        var (host, hud) = HudScene(level: level);
        using var _ = host;
        Assert.Equal(10, hud.vaccumActivedelay);
        hud.EnableVacuumButton();
        // Stops two frames short of ten seconds, about 9.97 s, and the next step ends two frames
        // past it, about 10.03 s.
        host.StepSeconds(10f - 2 * Frame);
        Assert.False(hud.vacuumBtn!.ActiveSelf);
        host.StepSeconds(4 * Frame);
        Assert.Equal(offered, hud.vacuumBtn.ActiveSelf);
    }

    [Fact]
    public void StoredDelayIsReadAndAnEndOfLevelBeforeItKeepsTheButtonAway()
    {
        // The scene is set up by hand because the stored delay must be written after the host
        // exists and before the HUD loads, and HudScene does both in one call.
        var host = new HeadlessHost();
        using var _ = host;
        Hoistcraft.Gameplay.GameplayManager.skipIntro = false;
        StoredSettings.SetInt(UIManager.VacuumDelayKey, 4);
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 5);
        host.Engine.RegisterScene("Level", _ => EngineObject.Instantiate(Resources.LoadTemplate("UI/HUD")!));
        host.Engine.LoadSceneNow("Level");
        host.Step();
        var hud = UIManager.Instance!;
        Assert.Equal(4, hud.vaccumActivedelay);
        hud.EnableVacuumButton();
        host.StepSeconds(3f);
        // The level ends at 3 s, one second before the 4 s delay is up. The next three seconds run
        // past that moment, so a call left scheduled would have shown the button.
        hud.RepositionCounterUI();
        host.StepSeconds(3f);
        Assert.False(hud.vacuumBtn!.ActiveSelf);
        Assert.False(hud.IsCallScheduled(nameof(UIManager.EnableVacuumButtonWithDelay)));
    }

    /// <summary>
    /// Shape counts, not size: 1080x1920 and 540x960 are both 0.5625 wide to high and get 120,
    /// while 1536x2048 is 0.75 and gets 80.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 120f)]
    [InlineData(1536, 2048, 80f)]
    [InlineData(540, 960, 120f)]
    public void TextButtonColumnPaddingFollowsTheScreenShape(int width, int height, float padding)
    {
        var (host, hud) = HudScene(width, height);
        using var _ = host;
        var column = hud.Transform.Find(UIManager.TextButtonLayoutName)!.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(padding, column.Padding.Bottom);
    }

    [Fact]
    public void MoveCloserHintKeepsItsFirstTimerAndTutorialTextHidesAfterItsDelay()
    {
        var (host, hud) = HudScene();
        using var _ = host;
        hud.ShowMoveCloser();
        host.StepSeconds(1f);
        // The second call comes at 1 s. The hint must be gone just after 2 s, whereas a restarted
        // timer would keep it up until 3 s.
        hud.ShowMoveCloser();
        host.StepSeconds(1f + 2 * Frame);
        Assert.False(hud.moveCloser!.ActiveSelf);

        hud.SetTutorialText("Stack the crates!", 1.5f);
        hud.DisplayTutorialText();
        Assert.True(hud.tutorialText!.SceneObject.ActiveSelf);
        Assert.Equal("Stack the crates!", hud.tutorialText.text);
        // 1.4 s and then 0.2 s bracket the 1.5 s delay given with the text.
        host.StepSeconds(1.4f);
        Assert.True(hud.tutorialText.SceneObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(hud.tutorialText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EndLayoutMovesTheLabelSettingsAndCoinsAndTakesThePlayButtonsAway()
    {
        var (host, hud) = HudScene(level: 3);
        using var _ = host;
        hud.UpdateButtonsForGameplay();
        Assert.True(hud.resetButton!.SceneObject.ActiveSelf);
        Assert.False(hud.shopBtn!.ActiveSelf);
        // The horizontal positions are kept because the end layout changes only the height of
        // these two; the final checks combine the old X with the new Y.
        float settingsX = hud.settingsBtn!.LocalPosition.X, coinX = hud.coinContainer!.LocalPosition.X;

        var mark = hud.levelLabelReposition!.LocalPosition;
        float settingsFrom = hud.settingsBtn.LocalPosition.Y;
        hud.RepositionCounterUI();
        // Three frames are enough to leave the start but not to arrive, so both inequalities hold
        // only for an animated move.
        host.Step(3);
        // On its way: the win's layout change is seen, not jumped to.
        Assert.NotEqual(settingsFrom, hud.settingsBtn.LocalPosition.Y);
        Assert.NotEqual(mark.Y + 102f, hud.settingsBtn.LocalPosition.Y);
        Assert.False(hud.resetButton.SceneObject.ActiveSelf);
        host.StepSeconds(UIManager.EndLayoutSeconds);
        Assert.Equal(mark, hud.levelLabelContainer!.Transform.LocalPosition);
        // The heights are offsets from the marker the label moves to: 102 above it for the
        // settings button, 152 for the coins.
        Assert.Equal(new Vector2(settingsX, mark.Y + 102f), new Vector2(hud.settingsBtn.LocalPosition.X, hud.settingsBtn.LocalPosition.Y));
        Assert.Equal(new Vector2(coinX, mark.Y + 152f), new Vector2(hud.coinContainer.LocalPosition.X, hud.coinContainer.LocalPosition.Y));
        Assert.False(hud.resetButton.SceneObject.ActiveSelf);
        Assert.False(hud.vacuumBtn!.ActiveSelf);
    }

    [Fact]
    public void RestartButtonCuesOnceRestartsTheLevelAndLocksItself()
    {
        using var bed = new EndLevelBed(storedLevel: 4);
        bed.Hud.UpdateButtonsForGameplay();
        bed.Seconds(0.1f);
        bed.Press(bed.Hud.resetButton!);
        Assert.Equal(1, bed.LightCues);
        // A restart is reported as a level end that was not completed, with the number of the
        // level being replayed.
        Assert.Equal(new[] { (4, false) }, bed.LevelEnds);
        Assert.False(bed.Hud.resetButton!.Interactable);
        // Calling the handler directly goes round the disabled button, so this proves the handler
        // itself refuses a second restart before the scene changes.
        bed.Hud.OnResetPressed();
        Assert.Single(bed.LevelEnds);
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_4", bed.ActiveScene);
        Assert.Equal("4", bed.Host.Find("HUD")!.Transform.Find("LevelLabel/Number")!.SceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void VacuumButtonNeedsAWatchedAdAndThenTurnsTheHoseOn()
    {
        using var bed = new EndLevelBed(storedLevel: 2, settings: ("ads.rewarded.length", "1"));
        bed.WaitForAds();
        var hud = bed.Hud;
        // Calls the delayed half of EnableVacuumButton directly, so the button is there without
        // waiting out the delay.
        hud.EnableVacuumButtonWithDelay();
        Assert.True(hud.vacuumBtn!.ActiveSelf);
        bed.Press(hud.vacuumBtn);
        Assert.Equal(1, bed.LightCues);
        // The ad is one second long, so its reward is already due here, yet the button stays until
        // the card is closed.
        bed.Seconds(1.1f);
        Assert.True(hud.vacuumBtn.ActiveSelf);               // the ad is still on screen
        bed.Network.Card!.Close();
        Assert.True(bed.Until(() => !hud.vacuumBtn.ActiveSelf, 0.5f));
        // Hiding the button and switching the vacuum on are separate steps: the flag is still
        // false when the button goes and turns true within the next second.
        Assert.False(hud.isVacuumActive);
        Assert.True(bed.Until(() => hud.isVacuumActive, 1f));
    }

    [Fact]
    public void SettingsButtonOpensThePageWhoseSwitchAndCloseButtonWork()
    {
        var (host, hud) = HudScene();
        using var _ = host;
        void Press(SceneObject o)
        {
            var r = RectTransform.Of(o).ScreenRect;
            host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
        Assert.False(hud.settingsPanel!.ActiveSelf);
        Press(hud.settingsBtn!.SceneObject);
        Assert.True(hud.settingsPanel.ActiveSelf);

        var vibration = hud.settingsPanel.Transform.Find("Card/Vibration")!.SceneObject;
        Press(vibration);
        // The fallback of 1 means a 0 can only come from a value the switch really stored.
        Assert.Equal(0, StoredSettings.GetInt(Hoistcraft.HapticFeedbackManager.VibrationKey, 1));
        Assert.True(vibration.Transform.Find("Off")!.SceneObject.ActiveSelf);
        Press(vibration);
        Assert.Equal(1, StoredSettings.GetInt(Hoistcraft.HapticFeedbackManager.VibrationKey, 1));

        Press(hud.settingsPanel.Transform.Find("Card/Close")!.SceneObject);
        Assert.False(hud.settingsPanel.ActiveSelf);
        Assert.True(hud.shopBtn!.ActiveSelf);      // the HUD carries its shop page, so the button has somewhere to go
    }

    [Fact]
    public void LevelLabelHidesWhileTheDebugMenuIsOpen()
    {
        var (host, hud) = HudScene();
        using var _ = host;
        var label = hud.levelLabelContainer!;
        // The label follows the reported state both ways. The last report is false, so the static
        // state is not left open for a later test.
        Hoistcraft.Gameplay.DebugMenuState.Report(true);
        Assert.False(label.ActiveSelf);
        Hoistcraft.Gameplay.DebugMenuState.Report(false);
        Assert.True(label.ActiveSelf);
    }
}
