/*
 * Runs the built executable through WindowApp with --headless and judges it by exit code, output,
 * log text and the files it leaves. Each run gets its own WindowApp, disposed before the next
 * starts, so one run's output cannot satisfy another's assertions.
 */
namespace Hoistcraft.Window.Tests;

/// <summary>The executable's headless run: no display needed.</summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public void HeadlessRunBootsIntoTheFirstLevelAndFailsWhenItCannotStart()
    {
        using (var app = new WindowApp())
        {
            Assert.Equal(0, app.Run("--headless", "--frames", "600"));
            Assert.Contains("Headless run: 600 frames, ended in scene 'Level_1_1'.", app.Output);
        }
        using (var app = new WindowApp())
        {
            // A screenshot needs the window: the headless run says so instead of ignoring it silently.
            Assert.Equal(0, app.Run("--headless", "--frames", "5", "--screenshot", app.ScreenshotPath));
            Assert.Contains("--screenshot needs the window; ignored in a headless run.", app.Output);
            Assert.False(File.Exists(app.ScreenshotPath));
        }
        using (var app = new WindowApp())
        {
            // Exit code 2 means the run was refused, here and for a bad option value; the ignored
            // screenshot above still ends with 0.
            Assert.Equal(2, app.Run("--headless", "--frames", "10", "--scene", "No_Such_Scene"));
            Assert.Contains("Scene 'No_Such_Scene' does not exist.", app.Output);
        }
    }

    [Fact]
    public void TheExecutableRefusesABadValueWithOneLineAndExitCodeTwo()
    {
        using var app = new WindowApp();
        Assert.Equal(2, app.Run("--headless", "--frames", "-1"));
        // Equality on the whole trimmed output, not Contains, so a stack trace or second message
        // would fail.
        Assert.Equal("--frames needs a number of at least 1, not -1. (--help lists the options)", app.Output.Trim());
        Assert.Equal("", app.LogText);
    }
}
