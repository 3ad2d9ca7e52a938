/*
 * Runs the game in a real window for 300 frames, then looks for the banner in the screenshot and
 * for its show event in the analytics file.
 */
namespace Hoistcraft.Window.Tests;

public sealed class AdWindowTests
{
    private static bool IsWhite(int r, int g, int b) => r > 235 && g > 235 && b > 235;

    [WindowFact]
    public void TheBannerStripRunsAlongTheBottomOnceItHasLoaded()
    {
        using var app = new WindowApp();
        // The short latency lets the banner load well before the last frame.
        int code = app.Run("--frames", "300", "--screenshot", app.ScreenshotPath, "--set", "ads.banner.latency=0.5");
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        var shot = new Screenshot(app.ScreenshotPath);

        // The strip's white background fills most of a row just above the bottom edge, and not the middle of the screen.
        int Row(int y) => Enumerable.Range(0, shot.Width).Count(x => IsWhite(shot[x, y].R, shot[x, y].G, shot[x, y].B));
        // Samples a row just inside the bottom edge. In a shot 500 pixels wide, more than 200 must
        // be white there and fewer at mid-height, which rules out a blank white screen.
        int bottom = Row(shot.Height - 4);
        Assert.True(bottom > shot.Width * 0.4, $"no white banner strip at the bottom ({bottom} of {shot.Width} pixels)\n{app.LogText}");
        Assert.True(Row(shot.Height / 2) < shot.Width * 0.4, "the middle of the screen is white too");
        var analytics = File.ReadAllText(Path.Combine(app.DataDir, "product-analytics.jsonl"));
        Assert.Contains("\"action\":\"show\",\"adType\":\"banner\"", analytics);
    }
}
