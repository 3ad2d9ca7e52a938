namespace Hoistcraft.App;

/// <summary>The command line of the executable, as read by <see cref="LaunchCommandLine"/>.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    public bool Development;
    public bool Validate;
    public bool Autoplay;
    public bool AutoplayHold;
    /// <summary>The autoplayer takes the vacuum hose and finishes the level with it.</summary>
    public bool AutoplayVacuum;
    public int? Frames;
    public int? Level;
    public string? DataDir;
    public string? Scene;
    public string? Variant;
    public string? ScreenshotPath;
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    public readonly Dictionary<string, string> Extra = new();

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a one-line message on a bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var read = LaunchCommandLine.Read(args);
        if (read.Error != null) throw new FormatException(read.Error);
        return read.Options ?? throw new FormatException("--help is not a launch.");
    }
}
