namespace Hoistcraft.App;

/// <summary>The command line of the executable, as read by <see cref="LaunchCommandLine"/>.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    public bool Development { get; set; }
    public bool Validate { get; set; }
    public bool Autoplay { get; set; }
    public bool AutoplayHold { get; set; }
    /// <summary>The autoplayer takes the vacuum hose and finishes the level with it.</summary>
    public bool AutoplayVacuum { get; set; }
    public int? Frames { get; set; }
    public int? Level { get; set; }
    public string? DataDir { get; set; }
    public string? Scene { get; set; }
    public string? Variant { get; set; }
    public string? ScreenshotPath { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public Dictionary<string, string> Extra { get; } = new();

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a one-line message on a bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var read = LaunchCommandLine.Read(args);
        if (read.Error != null) throw new FormatException(read.Error);
        return read.Options ?? throw new FormatException("--help is not a launch.");
    }
}
