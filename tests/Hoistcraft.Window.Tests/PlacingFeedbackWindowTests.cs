namespace Hoistcraft.Window.Tests;

/// <summary>Placing-order feedback as a player sees it in the real window.</summary>
public sealed class PlacingFeedbackWindowTests
{
    /// <summary>The pure green a held piece turns when its turn has come (lit, so a little darker on its sides).</summary>
    private static bool IsFeedbackGreen(int r, int g, int b) => g > 150 && r < 70 && b < 70;

    [WindowFact]
    public void AHeldBlockWhoseTurnHasComeIsBrightGreen()
    {
        using var app = new WindowApp();
        // The first World 2 level; the scripted player takes block 1 first and keeps holding it.
        int code = app.Run("--dev", "--level", "6", "--autoplay-hold", "--frames", "1200", "--screenshot", app.ScreenshotPath);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        Assert.Contains("Autoplay: holding Block_1", app.LogText);
        var shot = new Screenshot(app.ScreenshotPath);
        var green = shot.Find(IsFeedbackGreen);
        // A block of about a tenth of the screen's width, in the middle band under the drone.
        Assert.True(green.Count > 2000, $"no green block to be seen ({green.Count} pixels)\n{app.LogText}");
        Assert.InRange(green.Y, shot.Height * 0.4, shot.Height * 0.85);
    }
}
