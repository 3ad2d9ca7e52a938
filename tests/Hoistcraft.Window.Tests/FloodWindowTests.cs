namespace Hoistcraft.Window.Tests;

/// <summary>
/// The flood levels as a player sees them in the real window: both intros, a character dangling from the claw,
/// one calling for help from a boat of another colour, and everyone cheering as the boats sail off. With
/// HOISTCRAFT_SHOTS set to a folder the pictures are kept there for a person to look at.
/// </summary>
public sealed class FloodWindowTests
{
    // The yellow of a yellow boat's deck and a yellow character's shirt, lit from either side.
    private static bool IsYellow(int r, int g, int b) => r > 200 && g > 160 && g < 235 && b < 120;
    // A green character's shirt and boat.
    private static bool IsGreen(int r, int g, int b) => g > 150 && r < 150 && b < 170 && g - r > 40 && g - b > 30;
    // The fog the pull-back closes in with.
    private static bool IsFog(int r, int g, int b) => r > 185 && g > 215 && b > 228 && b - r < 45;
    // The skin of faces and hands.
    private static bool IsSkin(int r, int g, int b) => r > 225 && g > 175 && g < 230 && b > 140 && b < 205 && r - b > 35;

    private static Screenshot Shot(WindowApp app, string window, string name)
    {
        var path = app.TakeScreenshot(window);
        var keep = Environment.GetEnvironmentVariable("HOISTCRAFT_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "flood-" + name + ".png"), true);
        }
        return new Screenshot(path);
    }

    private static void WaitFor(WindowApp app, string line, int timeoutMs = 60_000) =>
        Assert.True(app.WaitForLog(line, timeoutMs), $"no \"{line}\"\n{app.LogText}");

    [WindowFact]
    public void TheBoatIntroShowsTheBoatThenTheHouseAndThenACharacterDanglesFromTheClaw()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--level", "11", "--autoplay-hold", "--frames", "100000", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        var window = app.WaitForReady();
        WaitFor(app, "Flood intro: at the safety boat.");
        var boat = Shot(app, window, "intro-boat");
        Assert.True(boat.Find(IsYellow).Count > 2500, "the yellow boat is not in view");
        WaitFor(app, "Flood intro: at the flooded house.");
        var house = Shot(app, window, "intro-house");
        Assert.True(house.Find(IsSkin).Count > 300, "no one is waiting on the roof");
        WaitFor(app, "Autoplay: holding Person_");
        var held = Shot(app, window, "in-air");
        var skin = held.Find(IsSkin);
        Assert.True(skin.Count > 300, "no character to be seen");
        Assert.DoesNotContain(app.LogText.Split('\n'), l => l.Contains("[error]", StringComparison.OrdinalIgnoreCase));
    }

    [WindowFact]
    public void ACharacterOnTheWrongBoatCallsForHelpAndEveryoneCheersAsTheBoatsSailOff()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--level", "12", "--autoplay", "--set", "autoplay.wrongBoat=true", "--frames", "100000", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        var window = app.WaitForReady();
        WaitFor(app, "calls for help from the wrong boat.", 120_000);
        var wrong = Shot(app, window, "wrong-boat");
        Assert.True(wrong.Find(IsGreen).Count > 200 && wrong.Find(IsYellow).Count > 1500, "the green character on the yellow boat is not to be seen");
        WaitFor(app, "Flood: everyone is aboard; the boats sail off.", 120_000);
        var sailing = Shot(app, window, "boats-sail");
        Assert.True(sailing.Find(IsYellow).Count > 1500 && sailing.Find(IsGreen).Count > 1500, "the boats are not in view");
        WaitFor(app, "Autoplay: Won", 30_000);
    }

    [WindowFact]
    public void TheFogIntroPullsBackIntoTheFog()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--level", "14", "--autoplay", "--frames", "100000", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        var window = app.WaitForReady();
        WaitFor(app, "Flood intro: zoomed out into the fog.");
        var fog = Shot(app, window, "intro-fog");
        Assert.True(fog.Find(IsFog).Count > fog.Width * fog.Height / 5, "the fog did not close in");
        WaitFor(app, "Flood intro: at the flooded house.");
        var clear = Shot(app, window, "intro-fog-house");
        Assert.True(clear.Find(IsFog).Count < fog.Find(IsFog).Count, "the fog did not clear again");
    }
}
