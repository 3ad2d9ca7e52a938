namespace Hoistcraft.Window.Tests;

public sealed class DroneWindowTests
{
    /// <summary>The claw's soft blue, under the light (the sky and ghosts are paler or greyer).</summary>
    private static bool IsClawBlue(int r, int g, int b) => b > 150 && b - r > 60 && g > r + 20 && b > g + 20;

    /// <summary>The rope's dark line.</summary>
    private static bool IsRope(int r, int g, int b) => r < 90 && g < 90 && b < 110;

    [WindowFact]
    public void DroneHangsItsOpenClawOnARopeBelowIt()
    {
        using var app = new WindowApp();
        int code = app.Run("--dev", "--level", "1", "--frames", "240", "--screenshot", app.ScreenshotPath);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        var shot = new Screenshot(app.ScreenshotPath);
        int w = shot.Width, h = shot.Height;

        // The drone starts high in the middle of the screen, above the pieces on the ground.
        int clawCount = 0; double clawY = 0;
        for (int y = (int)(h * 0.3); y < (int)(h * 0.7); y++)
            for (int x = (int)(w * 0.35); x < (int)(w * 0.65); x++)
                if (IsClawBlue(shot[x, y].R, shot[x, y].G, shot[x, y].B)) { clawCount++; clawY += y; }
        Assert.True(clawCount > 300, $"no claw drawn ({clawCount} claw-blue pixels)\n{app.LogText}");
        clawY /= clawCount;

        // The rope runs down the middle between the drone and the claw.
        int ropePixels = 0;
        for (int y = (int)(clawY - h * 0.1); y < clawY - h * 0.02; y++)
            for (int x = w / 2 - 12; x <= w / 2 + 12; x++)
                if (IsRope(shot[x, y].R, shot[x, y].G, shot[x, y].B)) ropePixels++;
        Assert.True(ropePixels > 20, $"no rope above the claw ({ropePixels} dark pixels)");
    }
}
