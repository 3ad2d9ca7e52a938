using System.Globalization;

namespace Hoistcraft.Window.Tests;

/// <summary>The settings page opened from the HUD by real clicks: a Sound and a Vibration switch.</summary>
public sealed class SettingsWindowTests
{
    private static bool IsGreen(int r, int g, int b) => g > r + 40 && g > b + 20;
    private static bool IsSlateGrey(int r, int g, int b) => b > 150 && b - r is > 10 and < 50 && Math.Abs(g - r) < 20;

    private static void Click(string window, int x, int y) =>
        WindowApp.XDoTool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.15", "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    [WindowFact]
    public void BothSwitchesShowOnThenOffWithNoGreenLeft()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--level", "2", "--frames", "100000", "--screenshot", app.ScreenshotPath);
        var id = app.WaitForWindow();
        Assert.True(app.WaitForLog("First frame shown"));
        // The HUD's settings button, top left; the level's fade-in catches clicks until it is over.
        for (int i = 0; i < 20 && !app.LogText.Contains("Settings: page open.", StringComparison.Ordinal); i++)
        {
            Click(id, 55, 60);
            app.WaitForLog("Settings: page open.", 500);
        }
        Assert.Contains("Settings: page open.", app.LogText);
        var on = new Screenshot(app.TakeScreenshot(id));
        // The page is laid out on a 1080 × 1920 reference; the window is half that. Sound above Vibration.
        (int X0, int Y0, int X1, int Y1) sound = (305, 372, 435, 442), vibration = (305, 457, 435, 527);
        Assert.True(on.CountIn(sound.X0, sound.Y0, sound.X1, sound.Y1, IsGreen) > 5000, "the Sound switch is not shown ON");
        Assert.True(on.CountIn(vibration.X0, vibration.Y0, vibration.X1, vibration.Y1, IsGreen) > 5000, "the Vibration switch is not shown ON");

        // Each click is seen through before the pointer moves on: in one long frame a release and the
        // move to the next switch would read as a press released off its button.
        Click(id, 370, 405);
        Assert.True(app.WaitForLog("Settings: sound off."), "the Sound switch did not take the click");
        Click(id, 370, 490);
        Assert.True(app.WaitForLog("Settings: vibration off."), "the Vibration switch did not take the click");
        var off = new Screenshot(app.TakeScreenshot(id));
        foreach (var (name, box) in new[] { ("Sound", sound), ("Vibration", vibration) })
        {
            int green = off.CountIn(box.X0, box.Y0, box.X1, box.Y1, IsGreen);
            Assert.True(green == 0, $"the {name} switch keeps {green} green pixels when OFF");
            Assert.True(off.CountIn(box.X0, box.Y0, box.X1, box.Y1, IsSlateGrey) > 5000, $"the {name} switch is not shown OFF");
        }
        app.Terminate();
        Assert.Equal(0, app.WaitForExit());
        var stored = File.ReadAllText(Path.Combine(app.DataDir, "settings.json"));
        Assert.Matches("\"IsSoundOn\":\\s*\\{\\s*\"int\":\\s*0", stored);
        Assert.Matches("\"IsVibrationOn\":\\s*\\{\\s*\"int\":\\s*0", stored);
    }
}
