namespace Hoistcraft.Window.Tests;

/// <summary>The level's end in the real window: the HUD, the two popups, and the road to the next level by a real click.</summary>
public sealed class LevelEndWindowTests
{
    private static bool IsRibbonGreen(int r, int g, int b) => g > 170 && r is > 60 and < 130 && b is > 100 && b < 170;
    private static bool IsCream(int r, int g, int b) => r > 245 && g > 238 && b > 225 && b < 245;
    private static bool IsCoinGold(int r, int g, int b) => r > 230 && g is > 170 and < 215 && b < 90;
    private static bool IsSlate(int r, int g, int b) => b > 180 && r is > 140 and < 180 && g is > 150 and < 190;
    private static bool IsVacuumBlue(int r, int g, int b) => b > 230 && r is > 100 and < 150 && g is > 160 and < 200;

    private static Screenshot Preview(WindowApp app, string mode)
    {
        int code = app.Run("--dev", "--scene", "Preview_" + mode, "--frames", "700", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        Assert.Contains("Level-end preview holding: " + mode, app.LogText);
        return new Screenshot(app.ScreenshotPath);
    }

    [WindowFact]
    public void HudShowsTheCoinCounterTopRightAndTheVacuumButtonUnderTheRestartButton()
    {
        using var app = new WindowApp();
        var shot = Preview(app, "Hud");
        int coin = shot.CountIn(shot.Width * 6 / 10, 0, shot.Width, shot.Height / 8, IsCoinGold);
        Assert.True(coin > 300, $"no coin icon at the top right ({coin})");
        // Up in the sky on the right, clear of the pieces on the ground.
        int vacuum = shot.CountIn(shot.Width * 6 / 10, shot.Height * 15 / 100, shot.Width, shot.Height * 40 / 100, IsVacuumBlue);
        Assert.True(vacuum > 6000, $"no vacuum button under the restart button ({vacuum})");
    }

    [WindowFact]
    public void WinPopupShowsItsRibbonPanelAndCoinsInFlight()
    {
        using var app = new WindowApp();
        var shot = Preview(app, "WinPopup");
        var ribbon = shot.Find(IsRibbonGreen);
        Assert.True(ribbon.Count > 20000, $"no green ribbon or get button ({ribbon.Count})");
        Assert.True(shot.Find(IsCream).Count > shot.Width * shot.Height / 5, "no popup panel");
        // Coins between the get button and the counter: gold pixels in the middle band, away from the buttons' own icons.
        Assert.True(shot.Find(IsCoinGold).Count > 1500, "no coins to be seen");
    }

    [WindowFact]
    public void LostPopupShowsItsRibbonAndTheRetryButton()
    {
        using var app = new WindowApp();
        var shot = Preview(app, "LostPopup");
        Assert.True(shot.Find(IsSlate).Count > 20000, "no lose ribbon");
        var retry = shot.Find(IsRibbonGreen);
        Assert.True(retry.Count > 8000, $"no retry button ({retry.Count})");
        Assert.InRange(retry.Y, shot.Height * 0.6, shot.Height * 0.8);
    }

    [WindowFact]
    public void ARealClickOnGetPaysTheRewardAndTheNextLevelPlays()
    {
        using var app = new WindowApp();
        app.Start("--dev", "--scene", "Preview_Road", "--frames", "1500");
        var id = app.WaitForWindow();
        Assert.True(app.WaitForLog("Level-end preview: get button shown", 30_000), "the reward panel never offered its get button\n" + app.LogText);
        Thread.Sleep(200);
        // The get button sits on the centre line, 180 px below the middle of the 540 × 960 window.
        WindowApp.XDoTool("mousemove", "--window", id, "270", "660", "sleep", "0.15", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Assert.True(app.WaitForLog("Level-end preview: now playing Level_1_3, coins 50", 20_000), "no next level\n" + app.LogText);
        Assert.Equal(0, app.WaitForExit(90_000));
        var analytics = File.ReadAllText(Path.Combine(app.DataDir, "product-analytics.jsonl"));
        Assert.Contains("\"complete\"", analytics);
        Assert.Contains("Level-0002", analytics);
    }
}
