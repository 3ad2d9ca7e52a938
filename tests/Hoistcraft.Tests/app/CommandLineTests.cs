/*
 * Checks the command line at two levels: LaunchCommandLine.Run for exit code, output and error
 * text, and LaunchOptions.Parse for the values that end up in the options. The Run helper here
 * passes a launch callback that only records its options, so no game starts and a null Launched
 * means the callback was not reached. Bad values go through both levels, since Parse throws where
 * Run returns an exit code.
 */
using Hoistcraft.App;

namespace Hoistcraft.Tests.app;

/// <summary>The executable's command line: help, refused values and what good values fill in.</summary>
public sealed class CommandLineTests
{
    private static (int Code, string Output, string Error, LaunchOptions? Launched) Run(params string[] args)
    {
        LaunchOptions? launched = null;
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The callback's 0 stands for a successful launch, so a zero code with Launched set means
        // the arguments were accepted; help also returns 0 but leaves it null.
        int code = LaunchCommandLine.Run(args, o => { launched = o; return 0; }, output, error);
        return (code, output.ToString(), error.ToString(), launched);
    }

    [Fact]
    public void HelpListsEveryFlagWithItsTextAndLaunchesNothing()
    {
        string[] flags = ["--dev", "--data-dir", "--headless", "--frames", "--level", "--scene", "--variant", "--autoplay",
            "--autoplay-hold", "--vacuum", "--screenshot", "--window", "--validate", "--remote-config", "--set"];
        foreach (var help in new[] { "--help", "-h" })
        {
            var run = Run(help);
            Assert.Equal(0, run.Code);
            Assert.Null(run.Launched);
            var lines = run.Output.Split('\n');
            foreach (var flag in flags)
            {
                // The space after the flag keeps --autoplay from also matching the --autoplay-hold
                // line, and Single fails on a missing or repeated flag. The pattern below wants at
                // least two spaces and then a description of eleven characters or more.
                var line = Assert.Single(lines, l => l.TrimStart().StartsWith(flag + " ", StringComparison.Ordinal));
                // The flag, its value's name, then a description.
                Assert.Matches(@"^\s*--[a-z-]+( <[^>]+>)?\s{2,}\S.{10,}$", line.TrimEnd());
            }
        }
    }

    /// <summary>
    /// A flag given alone covers the missing value, 99999999999 is beyond the int range, and =false
    /// has a value but an empty key.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames")]
    [InlineData("--level", "1.5")]
    [InlineData("--window", "99999x99999")]
    [InlineData("--window", "100x960")]
    [InlineData("--window", "540x9000")]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x960x2")]
    [InlineData("--window", "-540x960")]
    [InlineData("--window", "axb")]
    [InlineData("--set", "fill")]
    [InlineData("--set", "=false")]
    [InlineData("--set")]
    [InlineData("--data-dir")]
    [InlineData("--no-such-flag")]
    [InlineData("stray")]
    public void ABadValueIsOneLineOnStandardErrorAndExitCodeTwo(params string[] args)
    {
        // The harmless flag goes first, so a flag that lacks its value stays last and has nothing
        // after it to take as one.
        var run = Run(["--headless", .. args]);
        Assert.Equal(LaunchCommandLine.BadArguments, run.Code);
        Assert.Null(run.Launched);
        Assert.Equal("", run.Output);
        Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(args));
    }

    [Fact]
    public void ABadValueSaysWhichFlagAndWhatWasGiven()
    {
        Assert.StartsWith("--frames needs a number of at least 1, not -1.", Run("--frames", "-1").Error);
        Assert.StartsWith("--window needs WIDTHxHEIGHT", Run("--window", "99999x99999").Error);
        Assert.Contains("'99999x99999'", Run("--window", "99999x99999").Error);
        Assert.StartsWith("--set needs KEY=VALUE, not 'fill'.", Run("--set", "fill").Error);
    }

    [Fact]
    public void GoodValuesFillTheOptionsAsBefore()
    {
        // With no arguments each switch is off, the optional values stay null and the window is
        // 540 by 960.
        var none = LaunchOptions.Parse([]);
        Assert.False(none.Headless || none.Development || none.Validate || none.Autoplay || none.AutoplayHold);
        Assert.Null(none.Frames);
        Assert.Null(none.Level);
        Assert.Null(none.DataDir);
        Assert.Equal((540, 960), (none.WindowWidth, none.WindowHeight));
        Assert.Empty(none.Extra);

        // Covers the odd but valid forms: a capital X in the size, a space and a leading @ in a
        // path, a value that itself holds an equals sign, a repeated key and an empty value.
        var all = LaunchOptions.Parse(["--dev", "--headless", "--validate", "--frames", "120", "--level", "-2", "--data-dir", "@data dir",
            "--scene", "Showcase", "--variant", "Test_Magnet", "--screenshot", "/tmp/shot.png", "--window", "400X720",
            "--set", "ads.banner.fill=false", "--set", "ads.sdkKey=a=b", "--set", "ads.banner.fill=true", "--set", "empty="]);
        Assert.True(all.Development && all.Headless && all.Validate);
        Assert.False(all.Autoplay);
        Assert.Equal(120, all.Frames);
        // A level below 1 is the boot's to refuse, with a log line, as before.
        Assert.Equal(-2, all.Level);
        Assert.Equal("@data dir", all.DataDir);
        Assert.Equal("Showcase", all.Scene);
        Assert.Equal("Test_Magnet", all.Variant);
        Assert.Equal("/tmp/shot.png", all.ScreenshotPath);
        Assert.Equal((400, 720), (all.WindowWidth, all.WindowHeight));
        // The split is at the first equals sign, so a=b survives whole, and the later of two
        // values for one key wins. The whole dictionary is compared, so a stray key from another
        // flag would fail.
        Assert.Equal(new Dictionary<string, string> { ["ads.banner.fill"] = "true", ["ads.sdkKey"] = "a=b", ["empty"] = "" }, all.Extra);

        // The remote configuration file is a service setting, fixed against the current directory.
        Assert.Equal(Path.GetFullPath("remote.json"), LaunchOptions.Parse(["--remote-config", "remote.json"]).Extra["remoteConfig.file"]);

        // Both --autoplay-hold and --vacuum turn autoplay on by themselves, but --vacuum leaves
        // hold off.
        var hold = LaunchOptions.Parse(["--autoplay-hold"]);
        Assert.True(hold.Autoplay && hold.AutoplayHold);
        var hose = LaunchOptions.Parse(["--vacuum"]);
        Assert.True(hose.Autoplay && hose.AutoplayVacuum && !hose.AutoplayHold);
        // These sizes are accepted, while the refused cases above have a width of 100 and a height
        // of 9000; 1 is the lowest frame count.
        var edges = LaunchOptions.Parse(["--window", "200x8192", "--frames", "1"]);
        Assert.Equal((200, 8192, 1), (edges.WindowWidth, edges.WindowHeight, edges.Frames));

        var launched = Run("--headless", "--frames", "5");
        Assert.Equal(0, launched.Code);
        Assert.Equal((true, 5), (launched.Launched!.Headless, launched.Launched.Frames));
        Assert.Equal("", launched.Error);
    }
}
