namespace Hoistcraft.Window.Tests;

/// <summary>
/// The consent windows in the real window: asked on a first run where the rules apply, answered with real clicks,
/// reopened from the settings panel. Each window is photographed; with HOISTCRAFT_SHOTS set to a folder the
/// pictures are kept there for a person to look at.
/// </summary>
public sealed class ConsentWindowTests
{
    private static bool Near(int r, int g, int b, (int R, int G, int B) c) => Math.Abs(r - c.R) < 12 && Math.Abs(g - c.G) < 12 && Math.Abs(b - c.B) < 12;

    private static readonly (int, int, int) Card = (255, 248, 238);
    private static readonly (int, int, int) Green = (92, 201, 139);
    private static readonly (int, int, int) Grey = (141, 147, 171);

    private static void Click(string window, int x, int y) =>
        WindowApp.XDoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture), "sleep", "0.15", "mousedown", "1", "sleep", "0.3", "mouseup", "1");

    private static int Count(WindowApp app, string text) => app.LogText.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    private static void WaitFor(WindowApp app, string text, int count = 1)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Count(app, text) < count)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"No '{text}' (#{count}) in the log.\n" + app.LogText);
            Thread.Sleep(50);
        }
    }

    private static Screenshot Shot(WindowApp app, string window, string name)
    {
        // No window manager runs under Xvfb: give the window the keyboard before the F12 key.
        WindowApp.XDoTool("windowfocus", "--sync", window);
        app.TakeScreenshot(window);
        var keep = Environment.GetEnvironmentVariable("HOISTCRAFT_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(app.ScreenshotPath, Path.Combine(keep, "consent-" + name + ".png"), true);
        }
        return new Screenshot(app.ScreenshotPath);
    }

    [WindowFact]
    public void EveryConsentWindowIsShownAndAnsweredWithTheMouse()
    {
        using var app = new WindowApp();
        // Frames without end: the run stops when the test is done with it.
        app.Start("--dev", "--set", "consent.applies=1", "--screenshot", app.ScreenshotPath, "--frames", "1000000");
        var id = app.WaitForWindow();
        WaitFor(app, "Consent window: Prompt");
        // The first level has loaded behind the prompt, so no long frame of loading eats a click.
        WaitFor(app, "Consent: still asking while 'Level_");

        var prompt = Shot(app, id, "prompt");
        Assert.True(prompt.CountIn(60, 200, 480, 760, (r, g, b) => Near(r, g, b, Card)) > 120_000, "the prompt's card is missing");
        Assert.True(prompt.CountIn(120, 580, 420, 640, (r, g, b) => Near(r, g, b, Green)) > 8_000, "no accept button");

        Click(id, 270, 525); // "How we use data"
        WaitFor(app, "Consent window: Explanation");
        var explain = Shot(app, id, "explanation");
        Assert.True(explain.CountIn(60, 560, 480, 640, (r, g, b) => b > r + 60 && b > g + 30) > 150, "no links on the explanation page");

        Click(id, 270, 715); // Back
        WaitFor(app, "Consent window: Prompt", 2);
        Click(id, 270, 705); // Choose
        WaitFor(app, "Consent window: Settings");
        Click(id, 400, 360); // analytics off
        Thread.Sleep(300);
        var settings = Shot(app, id, "settings");
        Assert.True(settings.CountIn(345, 335, 455, 385, (r, g, b) => Near(r, g, b, Grey)) > 2_000, "the analytics switch does not show off");
        Assert.True(settings.CountIn(345, 440, 455, 490, (r, g, b) => Near(r, g, b, Green)) > 2_000, "the advertising switch does not show on");

        Click(id, 270, 690); // Back
        WaitFor(app, "Consent window: Prompt", 3);
        Click(id, 270, 610); // Accept all, with analytics off
        WaitFor(app, "Consent window: fix alert");
        var alert = Shot(app, id, "fix-alert");
        Assert.True(alert.CountIn(80, 300, 460, 660, (r, g, b) => Near(r, g, b, Card)) > 40_000, "the fix alert's card is missing");

        Click(id, 270, 545); // Keep my choice
        WaitFor(app, "Consent: Applies verified=True analytics=False ads=True");

        // The settings panel offers the choice again.
        Click(id, 55, 60);
        Thread.Sleep(600);
        var panel = Shot(app, id, "settings-panel");
        Assert.True(panel.CountIn(140, 680, 400, 740, (r, g, b) => Near(r, g, b, Grey)) > 6_000, "no manage-data button in the settings panel");
        Click(id, 270, 710);
        WaitFor(app, "Consent window: Settings", 2);
        var reopened = Shot(app, id, "settings-reopened");
        Assert.True(reopened.CountIn(345, 335, 455, 385, (r, g, b) => Near(r, g, b, Grey)) > 2_000, "the stored choice is not shown");
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
    }
}
