namespace Hoistcraft.Window.Tests;

public sealed class BootWindowTests
{
    /// <summary>The splash's pale blue, possibly under the first steps of the fade.</summary>
    private static bool IsSplashBlue(int r, int g, int b) => b > 200 && b - r > 40 && g > r;

    /// <summary>The title's dark ink.</summary>
    private static bool IsInk(int r, int g, int b) => r < 110 && g < 110 && b < 140;

    [WindowFact]
    public void BootShowsTheSplashWithItsTitleFirst()
    {
        using var app = new WindowApp();
        // Game time steps 1/60 s a frame: a slow first frame on a busy machine must not carry the fade along.
        int code = app.Run("--frames", "2", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        var shot = new Screenshot(app.ScreenshotPath);
        Assert.True(shot.Find(IsSplashBlue).Count > shot.Width * shot.Height / 2, "the splash does not fill the first frame");
        var (x, y, n) = shot.Find(IsInk);
        Assert.True(n > 500, $"no title on the splash ({n} ink pixels)");
        Assert.InRange(x, shot.Width * 0.35, shot.Width * 0.65);
        Assert.InRange(y, shot.Height * 0.35, shot.Height * 0.6);
        Assert.Contains("TEST 1", app.LogText);
    }

    [WindowFact]
    public void BootFadesFromTheSplashIntoTheFirstLevel()
    {
        using var app = new WindowApp();
        int code = app.Run("--frames", "240", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        var shot = new Screenshot(app.ScreenshotPath);
        var (r, g, b) = shot[shot.Width / 2, shot.Height / 4];
        Assert.True(r + g + b > 300, $"the screen is still dark four seconds after start ({r},{g},{b})\n{app.LogText}");
        // The splash gave way to the first level: its green ground fills the lower middle where the splash was blue.
        foreach (var fx in new[] { 0.2, 0.8 })
        {
            var ground = shot[(int)(shot.Width * fx), shot.Height * 65 / 100];
            Assert.True(ground.G - ground.B > 25 && ground.G > ground.R, $"no level ground at {fx:0.0} of the width ({ground}); still on the splash?");
        }
    }
}
