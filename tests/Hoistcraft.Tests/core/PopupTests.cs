/*
 * Drives the popup stack and the screen fade of UIService inside a headless engine, advancing time
 * only by stepping the host. The constructor writes small popup templates to a temporary folder,
 * loads a scene holding the service and clears the journal, so a test starts with no popup open.
 * ProbePopup then records the order of activation hooks, while alive checks around the one-second
 * transition limit show when a closed popup is destroyed. The last class repeats the open and
 * close cycle with the game's own templates after a full boot.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Tests.core;

/// <summary>A popup that records its hooks into a shared journal.</summary>
public sealed class ProbePopup : IPopUp
{
    /// <summary>
    /// Static because the service builds the popups from JSON, which leaves a test no chance to
    /// hand them a list. Entries stay until cleared, so a test clears it just before the step whose
    /// order it checks.
    /// </summary>
    public static readonly List<string> Journal = new();
    public override void Activate() => Journal.Add(Name + ".Activate");
    public override void Deactivate() => Journal.Add(Name + ".Deactivate");
}

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so the recursive delete in Dispose cannot
    /// remove templates another instance still uses.
    /// </summary>
    private readonly string assets = Path.Combine(Path.GetTempPath(), "hoistcraft-popups-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly UIService ui;

    public PopupTests()
    {
        // These three templates carry no Animator, so their transitions last for the whole
        // one-second limit. PopupType values without a file here, such as EndgameMenu, serve as
        // the missing-template case.
        foreach (var type in new[] { "WinPopup", "LostPopup", "Ranking" })
        {
            var file = Path.Combine(assets, "resources", "Popups", type + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "{\"root\": {\"name\": \"" + type + "\", \"components\": [{\"type\": \"ProbePopup\"}]}}");
        }
        // A popup whose closing animation (0.3 s) ends its transition before the one-second limit.
        File.WriteAllText(Path.Combine(assets, "resources", "Popups", "OfflineEarningsPopup.json"), AnimatedPopup);
        host = new HeadlessHost(assetsFolder: assets);
        // With the default frames of 1/60 s, a fade time of 0.5 s makes a full fade 30 frames
        // long, the number the fade tests count with.
        host.Engine.RegisterScene("UI", _ => new SceneObject("UIService").AddComponent<UIService>().fadeTime = 0.5f);
        host.Engine.RegisterScene("Other", _ => { });
        host.Engine.LoadSceneNow("UI");
        host.Step();
        ui = UIService.Instance!;
        // Drops whatever was journaled before this test, including entries left by an earlier one
        // in the same process.
        ProbePopup.Journal.Clear();
    }

    /// <summary>
    /// The DoTransitionOut trigger moves Shown to Closing, whose 0.3 s clip must play to its end
    /// (exit time 1) before Closed is entered. Leaving Closing is what lets the popup go early,
    /// through the OnClosePopupAnimEvent behaviour on that state.
    /// </summary>
    private const string AnimatedPopup = """
        {"root": {"name": "OfflineEarningsPopup", "components": [
          {"type": "Animator", "Controller": {
            "DefaultState": "Shown",
            "Parameters": [{"Name": "DoTransitionOut", "Type": "Trigger"}],
            "Clips": [{"Name": "close", "Length": 0.3}],
            "States": [
              {"Name": "Shown", "Transitions": [{"To": "Closing", "Conditions": [{"Parameter": "DoTransitionOut"}]}]},
              {"Name": "Closing", "Clip": "close", "Behaviours": ["OnClosePopupAnimEvent"],
               "Transitions": [{"To": "Closed", "HasExitTime": true, "ExitTime": 1}]},
              {"Name": "Closed"}]}},
          {"type": "ProbePopup"}]}}
        """;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(assets, true);
    }

    [Fact]
    public void OpenLoadsTheTemplateUnderTheServiceAndRefusesDuringTransition()
    {
        var win = ui.OpenPopup(PopupType.WinPopup, false);
        Assert.NotNull(win);
        Assert.Same(ui.Transform, win!.Transform.Parent);
        Assert.Same(win, ui.CurrentActivePopup);
        Assert.Equal(PopupType.WinPopup, win.type);
        Assert.True(ui.ArePopupsOpen && win.IsOnTransition);

        // Halfway through the one-second transition a second open returns null. The next 0.55 s
        // bring the total to 1.05 s, just past the limit, and opening is allowed again.
        host.StepSeconds(0.5f);
        Assert.Null(ui.OpenPopup(PopupType.LostPopup, false));
        host.StepSeconds(0.55f);
        Assert.False(win.IsOnTransition);

        ProbePopup.Journal.Clear();
        var lost = ui.OpenPopup(PopupType.LostPopup, false);
        Assert.NotNull(lost);
        // The old top is deactivated before the new popup is activated. The new one is then
        // deactivated at once, because it is still in its opening transition.
        Assert.Equal(new[] { "WinPopup.Deactivate", "LostPopup.Activate", "LostPopup.Deactivate" }, ProbePopup.Journal);

        // Popups belong to the service's object, so they outlive a scene load.
        host.Engine.LoadScene("Other");
        host.Step();
        Assert.True(win.IsAlive() && lost.IsAlive());
    }

    [Fact]
    public void ClosingTheTopReactivatesTheOneBelowAndDestroysItAfterItsTransition()
    {
        var below = OpenSettled(PopupType.WinPopup);
        var top = OpenSettled(PopupType.LostPopup);
        ProbePopup.Journal.Clear();

        top.Close();
        Assert.Same(below, ui.CurrentActivePopup);
        // The closing popup is deactivated on both sides of the reactivation below it, so its hook
        // must tolerate being called twice.
        Assert.Equal(new[] { "LostPopup.Deactivate", "WinPopup.Activate", "LostPopup.Deactivate" }, ProbePopup.Journal);
        Assert.True(top.IsOnTransition && top.isClosing);
        // 0.9 s is still inside the one-second transition and 1.1 s is past it, which brackets the
        // moment of destruction.
        host.StepSeconds(0.9f);
        Assert.True(top.IsAlive());
        host.StepSeconds(0.2f);
        Assert.False(top.IsAlive());
        Assert.True(below.IsAlive());
    }

    [Fact]
    public void ClosingAnimationEndsTheTransitionBeforeTheTimeLimit()
    {
        var popup = OpenSettled(PopupType.OfflineEarningsPopup);
        Assert.NotNull(popup.anim);
        popup.Close();
        host.StepSeconds(0.2f);
        Assert.True(popup.IsAlive());
        // At most 0.5 s have passed since Close, half the time limit, so only the end of the
        // animation can have destroyed the popup.
        Assert.True(host.StepUntil(() => !popup.IsAlive(), 0.3f), "closing state left but popup kept");
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void CloseAllClosesTopFirstAndEmptiesTheStack()
    {
        // Each popup has to settle before the next opens, since an open during a transition is
        // refused.
        var popups = new[] { OpenSettled(PopupType.WinPopup), OpenSettled(PopupType.LostPopup), OpenSettled(PopupType.Ranking) };
        ProbePopup.Journal.Clear();
        ui.CloseAllPopups();
        Assert.Null(ui.CurrentActivePopup);
        Assert.False(ui.ArePopupsOpen);
        // Distinct keeps the first occurrence of each name, so repeated Deactivate calls on one
        // popup do not disturb the top-first order being checked.
        Assert.Equal(new[] { "Ranking", "LostPopup", "WinPopup" },
            ProbePopup.Journal.Where(j => j.EndsWith(".Deactivate", StringComparison.Ordinal)).Select(j => j.Split('.')[0]).Distinct());
        // Unlike a single Close, closing all must not wake a lower popup on the way down.
        Assert.DoesNotContain(ProbePopup.Journal, j => j.EndsWith(".Activate", StringComparison.Ordinal));
        host.StepSeconds(1.1f);
        Assert.All(popups, p => Assert.False(p.IsAlive()));
    }

    [Fact]
    public void GoingToTheBackgroundSettlesTheRunningTransition()
    {
        var opening = ui.OpenPopup(PopupType.WinPopup, false)!;
        host.Engine.SetPaused(true);
        // No frame has been stepped since the open, so the pause call itself must end the
        // transition.
        Assert.False(opening.IsOnTransition);
        host.Engine.SetPaused(false);

        opening.Close();
        host.Engine.SetPaused(true);
        // One frame is enough here, where an unpaused close would need a full second.
        host.Step();
        Assert.False(opening.IsAlive());
    }

    [Fact]
    public void MissingTemplateIsLoggedAndReturnsNone()
    {
        var below = OpenSettled(PopupType.WinPopup);
        ProbePopup.Journal.Clear();
        Assert.Null(ui.OpenPopup(PopupType.EndgameMenu, false));
        Assert.Same(below, ui.CurrentActivePopup);
        // The last entry must be an Activate, so a failed open leaves the popup underneath active
        // and on top of the stack.
        Assert.Equal("WinPopup.Activate", ProbePopup.Journal.Last());
        Assert.Contains(host.LogLines, l => l.Contains("Popups/EndgameMenu"));
    }

    /// <summary>
    /// A time scale of 0 must give the same frame count as 1, which holds only if the fade advances
    /// by unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void FadeOutCompletesWhenUnscaledTimeReachesTheFadeTime(float timeScale)
    {
        Time.TimeScale = timeScale;
        int completedAtFrame = -1, start = Time.FrameCount;
        ui.OnFadeComplete += () => completedAtFrame = Time.FrameCount - start;
        host.Step();
        // The callback captures the variable and not its value, so setting start again here moves
        // the origin of the count to the frame just before the fade.
        start = Time.FrameCount;
        ui.StartFadeOut();                 // started between frames; the next 30 frames of 1/60 s make 0.5 s
        host.Step(29);
        Assert.Equal(-1, completedAtFrame);
        // After 29 of 30 frames alpha is 29/30, about 0.967.
        Assert.InRange(ui.FadeAlpha, 0.9f, 0.99f);
        host.Step();
        Assert.Equal(30, completedAtFrame);
        Assert.Equal(1f, ui.FadeAlpha);

        ui.StartFadeIn();
        host.Step(30);
        Assert.Equal(0f, ui.FadeAlpha);
        Assert.False(ui.IsFading);
    }

    /// <summary>
    /// The expected frame count is fps times the 0.5 s fade time, for example 144 * 0.5 = 72.
    /// </summary>
    [Theory]
    [InlineData(20, 10)]
    [InlineData(40, 20)]
    [InlineData(144, 72)]
    public void AFadeTakesItsFadeTimeAtAnyFrameRate(int fps, int frames)
    {
        host.FrameDelta = 1f / fps;
        int completedAfter = -1, start = Time.FrameCount;
        ui.OnFadeComplete += () => completedAfter = Time.FrameCount - start;
        ui.StartFadeOut();
        host.Step(frames / 2);
        Assert.Equal(0.5f, ui.FadeAlpha, 3);
        host.Step(frames - frames / 2);
        Assert.Equal(frames, completedAfter);
        Assert.Equal(1f, ui.FadeAlpha);
    }

    [Fact]
    public void OneLongFrameDoesNotSwallowAFade()
    {
        ui.StartFadeOut();
        host.FrameDelta = 0.5f;          // a start-up stall
        host.Step();
        // The stalled frame is as long as the whole fade and would finish it if counted in full.
        // An alpha of at most 0.1 means that no more than 0.05 s of it was counted.
        Assert.InRange(ui.FadeAlpha, 0.01f, 0.1f);
        host.FrameDelta = 1f / 60f;
        Assert.True(host.StepUntil(() => ui.FadeAlpha == 1f, 0.6f));
    }

    [Fact]
    public void FadeOutDuringAFadeInKeepsTheMaskUpAndRampsFromWhereItIs()
    {
        ui.StartFadeIn();
        host.Step(10);                    // a third of the way clear
        float alpha = ui.FadeAlpha;
        int completions = 0;
        ui.OnFadeComplete += () => completions++;
        ui.StartFadeOut();
        host.Step();
        // One frame of a full-range fade adds 1/30, about 0.033, so the 0.05 margin admits a
        // single step but not a jump to opaque.
        Assert.InRange(ui.FadeAlpha, alpha, alpha + 0.05f);
        // The 40-frame cap exceeds the 30 frames of a full fade and keeps the loop finite if
        // completion is never raised.
        for (int i = 0; i < 40 && completions == 0; i++)
        {
            Assert.True(ui.FadeAlpha >= alpha, "the mask must not drop while covering");
            host.Step();
        }
        Assert.Equal(1, completions);
        Assert.Equal(1f, ui.FadeAlpha);
        // The interrupted fade-in had about 20 frames left, so 40 more would reveal it if it were
        // still running.
        host.Step(40);
        Assert.Equal(1f, ui.FadeAlpha);   // the stopped fade-in does not clear it afterwards
    }

    /// <summary>
    /// Opens a popup and waits 1.05 s, just past the transition limit, so the caller can open or
    /// close straight away. A refused open throws with the type's name instead of surfacing later
    /// as a null.
    /// </summary>
    private IPopUp OpenSettled(PopupType type)
    {
        var p = ui.OpenPopup(type, false) ?? throw new InvalidOperationException("refused " + type);
        host.StepSeconds(1.05f);
        return p;
    }
}

/// <summary>The shipped popup templates fade in from nothing and are gone when their closing animation ends.</summary>
public sealed class ShippedPopupAnimationTests
{
    [Theory]
    [InlineData(PopupType.LostPopup)]
    [InlineData(PopupType.WinPopup)]
    public void PopupFadesInAndIsDestroyedWhenItsClosingAnimationEnds(PopupType type)
    {
        using var game = new BootFixture();
        game.Boot();
        game.StepUntilShown("Level_1_1");
        var popup = game.UI.OpenPopup(type, false)!;
        var group = popup.GetComponent<Engine.UI.CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);          // nothing shows before the animation's first frame
        game.Host.Step();
        Assert.InRange(group.Alpha, 0.01f, 0.5f);
        game.Host.StepSeconds(1.2f);
        Assert.Equal(1f, group.Alpha);

        if (popup is Meta.WinPopup win) win.isTouchEnabled = true;
        popup.Close();
        // The popup must be caught partway through its closing fade, with alpha clearly between
        // the two ends. The wait that follows allows 0.45 s in total, still short of the
        // one-second limit.
        game.Host.StepSeconds(0.15f);
        Assert.True(popup.IsAlive());
        Assert.InRange(group.Alpha, 0.1f, 0.9f);
        Assert.True(game.Host.StepUntil(() => !popup.IsAlive(), 0.3f), "the popup outlived its closing animation");
        Assert.Empty(game.Host.Engine.Errors);
    }
}
