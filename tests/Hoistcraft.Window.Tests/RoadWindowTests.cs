namespace Hoistcraft.Window.Tests;

/// <summary>The road and port levels in the real window, played by the autoplayer: a blocked road, a car driving off, the loaded ship leaving.</summary>
public sealed class RoadWindowTests
{
    /// <summary>The angry bubble's red face.</summary>
    private static bool IsAngryRed(int r, int g, int b) => Math.Abs(r - 255) < 20 && Math.Abs(g - 112) < 30 && Math.Abs(b - 82) < 30;

    /// <summary>The happy bubble's yellow face.</summary>
    private static bool IsHappyYellow(int r, int g, int b) => r > 235 && Math.Abs(g - 212) < 25 && b < 120;

    /// <summary>The ship's red hull, lit or in shade.</summary>
    private static bool IsHullRed(int r, int g, int b) => r > 150 && g < r * 0.6 && b < r * 0.55 && Math.Abs(g - b) < 30;

    /// <summary>The level number of a scene in the default level list.</summary>
    private static string LevelOf(string scene)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "config", "levels", "Default.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var names = doc.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains(scene, names);
        return (names.IndexOf(scene) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Screenshot Shot(WindowApp app, string id, string line, string name)
    {
        Assert.True(app.WaitForLog(line, 120_000), $"never logged '{line}'\n{app.LogText}");
        app.TakeScreenshot(id);
        var copy = Path.Combine(app.DataDir, name + ".png");
        File.Copy(app.ScreenshotPath, copy, true);
        var keep = Environment.GetEnvironmentVariable("HOISTCRAFT_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(copy, Path.Combine(keep, "road-" + name + ".png"), true);
        return new Screenshot(copy);
    }

    [WindowFact]
    public void ACarWaitsAngryBehindTheBlockageAndDrivesOffHappyOnceItsLaneIsClear()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--autoplay", "--level", LevelOf("Level_4_1"), "--frames", "1000000", "--screenshot", app.ScreenshotPath);
        var id = app.WaitForWindow();
        var blocked = Shot(app, id, "Vehicle 'Car' waits for the way.", "blocked");
        // The bubble pops up over a few frames after the line: pictures (each waiting for its own line) until it is up.
        for (int k = 0; k < 8 && blocked.Find(IsAngryRed).Count <= 150; k++)
        {
            app.TakeScreenshot(id);
            blocked = new Screenshot(app.ScreenshotPath);
        }
        Assert.True(blocked.Find(IsAngryRed).Count > 150, $"no angry bubble over the blocked road ({blocked.Find(IsAngryRed).Count} red pixels)");
        // Setting off, the car's bubble pops up happy: pictures (each waiting for its own line) until one shows it.
        var driving = Shot(app, id, "Vehicle 'Car' drives off.", "driving");
        for (int k = 0; k < 8 && driving.Find(IsHappyYellow).Count <= 150; k++)
        {
            app.TakeScreenshot(id);
            driving = new Screenshot(app.ScreenshotPath);
        }
        var keep = Environment.GetEnvironmentVariable("HOISTCRAFT_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(app.ScreenshotPath, Path.Combine(keep, "road-driving.png"), true);
        Assert.True(driving.Find(IsHappyYellow).Count > 150, "no happy bubble over the car driving off");
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
    }

    [WindowFact]
    public void TheLoadedShipSailsOffWithItsCargo()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--autoplay", "--level", LevelOf("Level_4_4"), "--frames", "1000000", "--screenshot", app.ScreenshotPath);
        var id = app.WaitForWindow();
        var berthed = Shot(app, id, "Vehicle 'Ship' arrived.", "berthed");
        var atBerth = berthed.Find(IsHullRed);
        Assert.True(atBerth.Count > 800, $"no ship at its berth ({atBerth.Count} hull pixels)");
        Shot(app, id, "Port: 'Ship' leaves with its cargo.", "leaving");
        // Sailing away it gets smaller: each picture waits for its own line, until one shows it well out.
        int later = atBerth.Count;
        for (int k = 0; k < 40 && later >= atBerth.Count * 0.6; k++)
        {
            app.TakeScreenshot(id);
            later = new Screenshot(app.ScreenshotPath).Find(IsHullRed).Count;
        }
        var keep = Environment.GetEnvironmentVariable("HOISTCRAFT_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(app.ScreenshotPath, Path.Combine(keep, "road-ship-away.png"), true);
        Assert.True(later < atBerth.Count * 0.6, $"the ship did not sail off: {atBerth.Count} hull pixels at the berth, {later} after");
        Assert.False(app.LogText.Contains("Autoplay: Won", StringComparison.Ordinal) && later == 0, "the win popup hid the ship before it was seen leaving");
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
    }
}
