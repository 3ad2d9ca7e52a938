using System.Text.Json;

namespace Hoistcraft.Window.Tests;

/// <summary>
/// The digging levels in the real window, played by the autoplayer: each tool photographed at work (dust over a
/// brushed pile, a loaded shovel, the drill in the soil, the cracked amber after a knock). With HOISTCRAFT_SHOTS
/// set to a folder the pictures are kept there (dig-*.png) for a person to look at.
/// </summary>
public sealed class DigWindowTests
{
    /// <summary>The level number of <paramref name="scene"/> in the default list.</summary>
    private static int LevelOf(string scene)
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "levels", "Default.json")));
        var names = list.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains(scene, names);
        return names.IndexOf(scene) + 1;
    }

    /// <summary>Plays <paramref name="scene"/> until its tool is at work and photographs it; the level must then be won.</summary>
    private static Screenshot AtWork(string scene, string name)
    {
        using var app = new WindowApp();
        app.Start("--dev", "--autoplay", "--level", LevelOf(scene).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", "1000000", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        var id = app.WaitForWindow();
        Assert.True(app.WaitForLog("is at work on", 120_000), $"{scene}: the tool never got to work\n{app.LogText}");
        WindowApp.XDoTool("windowfocus", "--sync", id);
        app.TakeScreenshot(id);
        var copy = Path.Combine(app.DataDir, name + ".png");
        File.Copy(app.ScreenshotPath, copy, true);
        var keep = Environment.GetEnvironmentVariable("HOISTCRAFT_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(copy, Path.Combine(keep, "dig-" + name + ".png"), true);
        }
        var shot = new Screenshot(copy);
        Assert.True(app.WaitForLog("Autoplay: Won", 150_000), $"{scene} was not won in the window\n{app.LogText}");
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
        return shot;
    }

    // Dust puffs: light tan, warmer than the sandy ground and lighter than the pile.
    private static bool IsDust(int r, int g, int b) => r > 190 && r - g is >= 25 and <= 50 && g - b is >= 28 and <= 58;

    // The dirt's own brown, on the blade, in the grains and the soil.
    private static bool IsDirt(int r, int g, int b) => r is > 130 and < 190 && r - g is >= 35 and <= 65 && g - b is >= 30 and <= 60;

    // The dark cracks across the amber.
    private static bool IsCrack(int r, int g, int b) => r is > 100 and < 170 && g is > 50 and < 110 && b < 50 && r - g > 40;

    [WindowFact]
    public void BrushingRaisesDust()
    {
        var shot = AtWork("Level_7_1", "brushing");
        Assert.True(shot.Find(IsDust).Count > 40, $"no dust over the brushed pile ({shot.Find(IsDust).Count} pixels)");
    }

    [WindowFact]
    public void TheShovelCarriesItsLoad()
    {
        var shot = AtWork("Level_7_3", "shovel");
        Assert.True(shot.Find(IsDirt).Count > 200, $"no dirt to be seen ({shot.Find(IsDirt).Count} pixels)");
    }

    [WindowFact]
    public void TheDrillOpensTheSoil()
    {
        var shot = AtWork("Level_7_4", "drill");
        Assert.True(shot.Find(IsDirt).Count > 200, $"no soil to be seen ({shot.Find(IsDirt).Count} pixels)");
    }

    [WindowFact]
    public void TheAnvilCracksTheAmber()
    {
        var shot = AtWork("Level_7_5", "anvil");
        Assert.True(shot.Find(IsCrack).Count > 15, $"no crack in the amber ({shot.Find(IsCrack).Count} pixels)");
    }
}
