/*
 * Plays the real game in its own process and judges it from outside, by exit code, log lines,
 * screenshots and stored files. Tests of a scene that ends by itself call Run with a frame limit
 * and look at the results afterwards. The interactive ones call Start, wait for the window, drive
 * it through xdotool, then send SIGTERM and expect exit code 0. Since the game runs on its own
 * clock, a step waits for the log line that proves the last one landed before the next is sent. A
 * WindowApp has its own data folder, so a log or picture belongs to one run.
 */
namespace Hoistcraft.Window.Tests;

public sealed class WindowTests
{
    /// <summary>The coral of the showcase's marker box, lit: red well above green and blue.</summary>
    private static bool IsCoral(int r, int g, int b) => r > 170 && g is > 60 and < 150 && b is > 50 && b < 150 && r - g > 70;

    [WindowFact]
    public void ShowcaseDrawsAPolishedFrameWithTheMarkerInTheMiddle()
    {
        using var app = new WindowApp();
        int code = app.Run("--dev", "--scene", "Showcase", "--frames", "30", "--screenshot", Path.Combine(app.DataDir, "shot.png"));
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        var shot = new Screenshot(app.ScreenshotPath);
        // Checked before the pixels, because the ranges and sample points below are fixed
        // coordinates for a 540x960 picture.
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 200, "the frame looks blank");
        var (x, y, n) = shot.Find(IsCoral);
        Assert.True(n > 3000, $"marker box not found ({n} coral pixels)");
        // The range is centred on 270, half the width of 540; the height range below centres on
        // 520, a little under the middle of 480.
        Assert.InRange(x, 230, 310);
        Assert.InRange(y, 420, 620);
        // Sparks fly across the sky, so judge a row of points rather than one.
        int skyPoints = Enumerable.Range(0, 9).Count(i => { var (r, g, b) = shot[30 + i * 60, 120]; return b > r && b > 200; });
        // The points lie at x = 30, 90, … 510 in row 120. Two of the nine may be covered by sparks
        // before the check fails.
        Assert.True(skyPoints >= 7, $"sky at the top should be light blue ({skyPoints} of 9 points)");
        int groundPoints = Enumerable.Range(0, 9).Count(i => { var (r, g, b) = shot[30 + i * 60, 900]; return g > r && g > b; });
        Assert.True(groundPoints >= 7, $"ground at the bottom should be green ({groundPoints} of 9 points)");
    }

    [WindowFact]
    public void EdgeSmoothingOnOrOffDrawsTheSameScene()
    {
        // One full run after the other: each app is disposed before the next starts, and its fresh
        // folder keeps the first run's log line from satisfying the second.
        foreach (var smoothing in new[] { "on", "off" }) SmoothedShowcase(smoothing);
    }

    private static void SmoothedShowcase(string smoothing)
    {
        using var app = new WindowApp();
        int code = app.Run("--dev", "--scene", "Showcase", "--frames", "30", "--set", "window.smoothing=" + smoothing, "--screenshot", app.ScreenshotPath);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        // The picture checks below are the same for both settings, so they would pass even if the
        // option were ignored; this line ties the run to the requested value.
        Assert.Contains($"Edge smoothing {smoothing} (window.smoothing;", app.LogText);
        var shot = new Screenshot(app.ScreenshotPath);
        var (x, y, n) = shot.Find(IsCoral);
        Assert.True(n > 3000, $"marker box not found ({n} coral pixels)");
        Assert.InRange(x, 230, 310);
        Assert.InRange(y, 420, 620);
        int groundPoints = Enumerable.Range(0, 9).Count(i => { var (r, g, b) = shot[30 + i * 60, 900]; return g > r && g > b; });
        Assert.True(groundPoints >= 7, $"ground at the bottom should be green ({groundPoints} of 9 points)");
    }

    [WindowFact]
    public void FrameRateFromTheCommandLineWinsOverTheGamesAndTheTimingLineHasPercentiles()
    {
        using var app = new WindowApp();
        // The boot asks for 60 fps; a measuring run keeps the rate it was given.
        int code = app.Run("--dev", "--level", "1", "--frames", "200", "--set", "window.fps=0");
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        var rates = app.LogText.Split('\n').Where(l => l.Contains("Frame rate ", StringComparison.Ordinal)).ToArray();
        // Needed because Assert.All passes on an empty list, so a log without any rate line would
        // otherwise count as success.
        Assert.NotEmpty(rates);
        // Holds for each rate line, not just the last, so a 60 fps cap applied at any point in the
        // run fails here. TrimEnd drops a carriage return that splitting at the line feed may
        // leave.
        Assert.All(rates, l => Assert.EndsWith("Frame rate uncapped.", l.TrimEnd()));
        // Single throws unless exactly one timing line was logged, so a missing or repeated
        // summary fails too.
        var timing = app.LogText.Split('\n').Single(l => l.Contains("Frame timing over", StringComparison.Ordinal));
        Assert.Matches(@"p50 [0-9.]+ ms, p95 [0-9.]+ ms, p99 [0-9.]+ ms", timing);
    }

    [WindowFact]
    public void LevelLoadSoakLoadsLevelsReportsMemoryAndQuits()
    {
        using var app = new WindowApp();
        // Frames to spare: the soak quits by itself once its loads are done.
        int code = app.Run("--dev", "--frames", "100000", "--set", "window.levelLoads=3");
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        var reports = app.LogText.Split('\n').Where(l => l.Contains("Level loads: ", StringComparison.Ordinal) && l.Contains(" of 3, resident ", StringComparison.Ordinal)).ToArray();
        // Three loads give two reports, the first and the last; the one in between is not logged
        // in this form. The last must then read "3 of 3".
        Assert.True(reports.Length == 2, $"expected the first and the last load reported\n{app.LogText}");
        Assert.Matches(@"Level loads: 3 of 3, resident [0-9.]+ MB, managed [0-9.]+ MB, in 'Level_", reports[^1]);
    }

    [WindowFact]
    public void WindowOpensAtTheRequestedSizeAndFollowsAResize()
    {
        using var app = new WindowApp();
        // Frames to spare: the test ends the app itself, so a slow machine cannot cut the run short.
        app.Start("--dev", "--scene", "Showcase", "--window", "400x720", "--frames", "1000000", "--screenshot", app.ScreenshotPath);
        var id = app.WaitForReady();
        // TakeScreenshot presses F12 and waits for a new file, which works only because the app
        // was started with --screenshot.
        Assert.Equal((400, 720), Size(new Screenshot(app.TakeScreenshot(id))));
        WindowApp.XDoTool("windowsize", id, "450", "800");
        // Wait for the game itself to log the new size; a picture taken straight after the xdotool
        // call could still have the old one.
        Assert.True(app.WaitForLog("Window resized to 450x800."), "the resize did not reach the game\n" + app.LogText);
        var shot = new Screenshot(app.TakeScreenshot(id));
        Assert.Equal((450, 800), Size(shot));
        // The window has about 69 % of the default area (450x800 against 540x960), so 3000 coral
        // pixels would shrink to about 2080; 1000 leaves room below that.
        Assert.True(shot.Find(IsCoral).Count > 1000, "the resized frame lost the scene");
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
    }

    private static (int, int) Size(Screenshot s) => (s.Width, s.Height);

    /// <summary>Everything the input probe logged as typed, in order.</summary>
    private static string Typed(WindowApp app) => string.Concat(app.LogText.Split('\n')
        .Where(l => l.StartsWith("Probe typed ", StringComparison.Ordinal)).Select(l => l["Probe typed ".Length..].Trim()));

    /// <summary>
    /// Compares the whole typed sequence, not a part of it as WaitForLog does: a doubled or stray
    /// character makes this run into its 30 seconds and return false.
    /// </summary>
    private static bool WaitForTyped(WindowApp app, string text)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (Typed(app) != text && DateTime.UtcNow < until) Thread.Sleep(50);
        return Typed(app) == text;
    }

    [WindowFact]
    public void RealMouseAndKeyboardReachTheGameAndQuitStoresSettings()
    {
        using var app = new WindowApp();
        // No frame limit: the run ends when the test has finished, so a slow machine cannot cut it short.
        app.Start("--dev", "--scene", "InputProbe");
        var id = app.WaitForReady();
        // Hold the button until the game has seen it: a press and release inside one frame is lost by polling.
        WindowApp.XDoTool("mousemove", "--window", id, "100", "200", "sleep", "0.2", "mousedown", "1");
        Assert.True(app.WaitForLog("Probe down"), "no press reached the game\n" + app.LogText);
        // Two moves with the button held make a drag; the release belongs at the second point,
        // 300,500, which is checked below.
        WindowApp.XDoTool("mousemove", "--window", id, "200", "400", "sleep", "0.1", "mousemove", "--window", id, "300", "500", "sleep", "0.2", "mouseup", "1");
        Assert.True(app.WaitForLog("Probe up"), "no release reached the game\n" + app.LogText);
        Assert.Contains("Probe down 100,200", app.LogText);
        Assert.Contains("Probe up 300,500", app.LogText);
        WindowApp.XDoTool("windowfocus", "--sync", id);
        // Characters and editing keys of one frame come from two queues; each step waits until the last has landed.
        WindowApp.XDoTool("type", "--delay", "60", "ok");
        Assert.True(WaitForTyped(app, "ok"), "typed text did not arrive\n" + app.LogText);
        WindowApp.XDoTool("key", "BackSpace");
        Assert.True(WaitForTyped(app, "ok<bs>"), "the backspace did not arrive\n" + app.LogText);
        WindowApp.XDoTool("key", "e");
        // One key press is expected by two routes: as a key event here and as a typed character in
        // the next check.
        Assert.True(app.WaitForLog("Probe key E"), "no key reached the game\n" + app.LogText);
        Assert.True(WaitForTyped(app, "ok<bs>e"), "typed text did not arrive\n" + app.LogText);
        Assert.Equal("ok<bs>e", Typed(app));
        // HoldKeyUntil throws when the line does not appear, so no assertion is needed around it.
        app.HoldKeyUntil(id, "q", "Probe clipboard copied 42"); // held across frames, as a person would
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
        Assert.Contains("Probe quit", app.LogText);
        // Takes whatever file the settings are stored in, without relying on its name. The log is
        // left out so that a mention of the key there cannot pass for a stored value. Read after
        // the exit, when the game has finished writing.
        var settings = Directory.GetFiles(app.DataDir).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).Select(File.ReadAllText);
        Assert.Contains(settings, s => s.Contains("probe.quit", StringComparison.Ordinal));
    }

    [WindowFact]
    public void FocusLossPausesAndFocusRegainResumes()
    {
        using var game = new WindowApp();
        using var other = new WindowApp();
        game.Start("--dev", "--scene", "InputProbe");
        var gameWindow = game.WaitForReady();
        // The game must hold the focus before the second window starts, or there would be no focus
        // to lose.
        WindowApp.XDoTool("windowfocus", "--sync", gameWindow);
        other.Start("--dev", "--scene", "InputProbe", "--window", "400x700");
        // Both windows have the same title; WaitForWindow also searches by process id, so each app
        // finds its own.
        var otherWindow = other.WaitForReady();
        WindowApp.XDoTool("windowfocus", otherWindow);
        Assert.True(game.WaitForLog("Probe paused"), "focus loss did not pause\n" + game.LogText);
        WindowApp.XDoTool("windowfocus", gameWindow);
        Assert.True(game.WaitForLog("Probe resumed"), "focus regain did not resume\n" + game.LogText);
        game.Terminate();
        other.Terminate();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(0, other.WaitForExit());
    }

    [WindowFact]
    public void TerminateRequestQuitsCleanly()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--scene", "InputProbe");
        app.WaitForReady();
        app.Terminate();
        // Allows 20 seconds instead of the default 60; past that WaitForExit kills the process and
        // throws, so a hang on quitting fails the test.
        Assert.Equal(0, app.WaitForExit(20_000));
        Assert.Contains("Probe quit", app.LogText);
        var settings = Directory.GetFiles(app.DataDir).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).Select(File.ReadAllText);
        Assert.Contains(settings, s => s.Contains("probe.quit", StringComparison.Ordinal));
    }

    [WindowFact]
    public void F11FillsTheDisplay()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--scene", "Showcase", "--frames", "1000000", "--screenshot", app.ScreenshotPath);
        var id = app.WaitForReady();
        // xdotool prints width and height separated by a space, for example "1280 720", which
        // becomes the two numbers expected in the log line and the picture.
        var display = WindowApp.XDoTool("getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();
        app.HoldKeyUntil(id, "F11", $"Window full screen at {display[0]}x{display[1]}.");
        var shot = new Screenshot(app.TakeScreenshot(id));
        Assert.Equal((display[0], display[1]), Size(shot));
        Assert.True(shot.Find(IsCoral).Count > 3000, "the full-screen frame lost the scene");
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
    }

    [WindowFact]
    public void QuickF11PressesToggleFullScreenBothWaysInALevel()
    {
        // A level at full screen draws slowly enough that a quick press and release fall within one frame.
        using var app = new WindowApp();
        app.Start("--dev", "--level", "2");
        var id = app.WaitForWindow();
        Assert.True(app.WaitForLog("First frame shown"));
        // Odd presses must switch full screen on and even ones off, so four presses test each
        // direction twice and end in a window.
        for (int press = 1; press <= 4; press++)
        {
            WindowApp.XDoTool("windowfocus", id);
            // Presses and releases at once, unlike HoldKeyUntil, because the short press is what
            // is being tested.
            WindowApp.XDoTool("key", "F11");
            string expected = press % 2 == 1 ? "Full screen: on." : "Full screen: off.";
            var until = DateTime.UtcNow.AddSeconds(10);
            while (Toggles(app).Length < press && DateTime.UtcNow < until) Thread.Sleep(50);
            var toggles = Toggles(app);
            // Equality catches both a lost press and one that toggled twice. The count grows by
            // one each round, so an older line cannot stand in for the current press.
            Assert.True(toggles.Length == press, $"press {press}: {toggles.Length} toggles logged");
            Assert.EndsWith(expected, toggles[^1]);
        }
        // The log only tells what the game meant to do; this asks the X server whether the window
        // really has its starting size again.
        var geometry = WindowApp.XDoTool("getwindowgeometry", id);
        Assert.Contains("540x960", geometry);
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
    }

    /// <summary>
    /// Lines come in log order, so the last entry is the newest toggle. The match is case-sensitive
    /// and includes the colon, so "Window full screen at …" is not counted.
    /// </summary>
    private static string[] Toggles(WindowApp app) =>
        app.LogText.Split('\n').Where(l => l.Contains("Full screen:", StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToArray();
}
