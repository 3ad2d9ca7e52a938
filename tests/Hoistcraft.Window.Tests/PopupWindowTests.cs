namespace Hoistcraft.Window.Tests;

/// <summary>The popup stack in the window: the lose popup opened and closed by the popup preview, frozen at moments of its animation.</summary>
public sealed class PopupWindowTests
{
    private sealed record Moment(int DimBlue, (int R, int G, int B) Panel, string Log);

    /// <summary>Runs a preview scene and reads the backdrop beside the panel and the panel's middle.</summary>
    private static Moment Shoot(string scene)
    {
        using var app = new WindowApp();
        // Game time steps 1/60 s a frame, so the held moment of the animation is the same on a busy machine.
        int code = app.Run("--dev", "--scene", scene, "--frames", "240", "--set", "window.step=fixed", "--screenshot", app.ScreenshotPath);
        Assert.True(code == 0, $"{scene}: exit code {code}\n{app.Output}");
        var shot = new Screenshot(app.ScreenshotPath);
        // The sky backdrop is #BDE0FE; the popup's dim darkens it, the panel is cream #FFF8EE.
        var beside = shot[shot.Width * 4 / 100, shot.Height * 31 / 100];
        return new Moment(beside.B, shot[shot.Width / 2, shot.Height * 45 / 100], app.LogText);
    }

    private static bool IsCream((int R, int G, int B) c) => c.R > 245 && c.G > 238 && c.B > 225;
    private static bool IsSky((int R, int G, int B) c) => c.B > 245 && c.R < 200;

    [WindowFact]
    public void PopupFadesInOverTheBackdropAndFadesOutWhenClosed()
    {
        var opening = Shoot("Preview_PopupOpening");
        var shown = Shoot("Preview_PopupShown");
        var closing = Shoot("Preview_PopupClosing");
        var closed = Shoot("Preview_Popup");

        Assert.True(IsCream(shown.Panel), $"open popup: panel {shown.Panel}\n{shown.Log}");
        Assert.True(shown.DimBlue < 200, $"open popup does not dim the backdrop (blue {shown.DimBlue})");

        // Part of the way in and part of the way out, the dim lies between none and full.
        Assert.InRange(opening.DimBlue, shown.DimBlue + 8, 246);
        Assert.InRange(closing.DimBlue, shown.DimBlue + 8, 246);
        Assert.False(IsCream(closing.Panel), $"closing popup still at full strength: {closing.Panel}");
        Assert.False(IsSky(closing.Panel), "closing popup already gone");

        Assert.True(IsSky(closed.Panel) && closed.DimBlue > 245, $"closed popup left a trace: {closed.Panel}, blue {closed.DimBlue}");
        Assert.Contains("Popup preview: LostPopup closed", closed.Log);
    }
}
