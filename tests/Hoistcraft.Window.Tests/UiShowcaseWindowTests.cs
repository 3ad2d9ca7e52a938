namespace Hoistcraft.Window.Tests;

public sealed class UiShowcaseWindowTests
{
    private static bool Near(int r, int g, int b, (int R, int G, int B) want, int tolerance = 18) =>
        Math.Abs(r - want.R) <= tolerance && Math.Abs(g - want.G) <= tolerance && Math.Abs(b - want.B) <= tolerance;

    [WindowFact]
    public void ShowcaseDrawsEveryControlWithTheShippedFontAndColourTags()
    {
        using var app = new WindowApp();
        int code = app.Run("--dev", "--scene", "UiShowcase", "--frames", "30", "--screenshot", app.ScreenshotPath);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        Assert.DoesNotContain("UI font", app.LogText);          // no fallback to the built-in font
        var shot = new Screenshot(app.ScreenshotPath);

        // First multiplier button (coral, rounded) with white CJK label strokes inside it.
        Assert.True(shot.CountIn(40, 95, 140, 145, (r, g, b) => Near(r, g, b, (250, 133, 120))) > 2500, "coral button missing");
        Assert.True(shot.CountIn(55, 105, 125, 135, (r, g, b) => r > 225 && g > 205 && b > 200) > 150, "button label missing");
        // Rounded corner: the button's very corner pixel is panel white, not coral.
        Assert.False(Near(shot[36, 91].R, shot[36, 91].G, shot[36, 91].B, (250, 133, 120)), "corner not rounded");

        // Colour-tagged values: orange coins on the left, blue time on the right, each below ink text.
        Assert.True(shot.CountIn(60, 195, 240, 225, (r, g, b) => Near(r, g, b, (255, 122, 48), 60)) > 60, "orange value missing");
        Assert.True(shot.CountIn(290, 195, 390, 225, (r, g, b) => Near(r, g, b, (47, 140, 255), 60)) > 60, "blue value missing");
        Assert.True(shot.CountIn(90, 170, 200, 195, (r, g, b) => r < 120 && g < 120 && b < 140) > 40, "ink text missing");

        // Slider fill (accent blue) reaches about 40 % of the track; page one is coral; the radial fill is lilac.
        Assert.True(shot.CountIn(45, 318, 150, 330, (r, g, b) => Near(r, g, b, (107, 158, 250), 30)) > 600, "slider fill missing");
        Assert.Equal(0, shot.CountIn(260, 320, 380, 328, (r, g, b) => Near(r, g, b, (107, 158, 250), 20)));
        Assert.True(shot.CountIn(60, 430, 480, 540, (r, g, b) => Near(r, g, b, (250, 150, 130), 40)) > 20000, "first page missing");
        Assert.True(shot.CountIn(390, 600, 480, 700, (r, g, b) => Near(r, g, b, (194, 163, 242), 25)) > 3000, "radial fill missing");
    }

    [WindowFact]
    public void RealClicksAndDragsDriveButtonsAndPaging()
    {
        using var app = new WindowApp();
        // Frames to spare: on a loaded machine the window runs slowly, and the test ends the app itself.
        app.Start("--dev", "--scene", "UiShowcase", "--frames", "6000");
        var id = app.WaitForReady();
        WindowApp.XDoTool("mousemove", "--window", id, "90", "120", "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Assert.True(app.WaitForLog("UiShowcase: clicked 获得 5X"), "the button click did not arrive\n" + app.LogText);

        // Swipe the paging view leftwards: it settles on the second page and does not click anything.
        WindowApp.XDoTool("mousemove", "--window", id, "420", "485", "sleep", "0.2", "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", id, "350", "485", "sleep", "0.05", "mousemove", "--window", id, "250", "485", "sleep", "0.05",
            "mousemove", "--window", id, "180", "485", "sleep", "0.2", "mouseup", "1");
        Assert.True(app.WaitForLog("UiShowcase: page 2"), "the page did not turn\n" + app.LogText);

        Assert.DoesNotContain("clicked Page", app.LogText);

        // Real typing into the numeric field: backspaces, digits, a rejected letter, enter.
        // No window manager runs under Xvfb: give the window the keyboard explicitly.
        WindowApp.XDoTool("windowfocus", "--sync", id);
        WindowApp.XDoTool("mousemove", "--window", id, "350", "377", "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        // Keys typed in the frame of the focusing click are dropped on purpose; type once the field holds the keyboard.
        Assert.True(app.WaitForLog("UiShowcase: editing Speed"), "the field did not take the keyboard\n" + app.LogText);
        WindowApp.XDoTool("key", "--delay", "80", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
        // Characters and editing keys of one frame come from two queues: the digits go in once the field is empty.
        Assert.True(app.WaitForLog("UiShowcase: Speed text ''"), "the backspaces did not arrive\n" + app.LogText);
        WindowApp.XDoTool("type", "--delay", "80", "7.2x5");
        Assert.True(app.WaitForLog("UiShowcase: Speed text '7.25'"), "typed text did not arrive\n" + app.LogText);
        WindowApp.XDoTool("key", "Return");
        Assert.True(app.WaitForLog("UiShowcase: clicked Speed 7.25"), "typed text did not arrive\n" + app.LogText);
    }
}
