using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Hoistcraft.App;

/// <summary>
/// The executable's flags: their help text, their checks and how they fill <see cref="LaunchOptions"/>.
/// A bad value is one line on standard error and exit code 2, before anything is opened or written.
/// </summary>
public static class LaunchCommandLine
{
    /// <summary>Exit code of a command line that could not be read.</summary>
    public const int BadArguments = 2;

    /// <summary>Bounds of each side of the window, in pixels: small enough for any display, big enough to lay out the UI.</summary>
    public const int MinWindowSide = 200, MaxWindowSide = 8192;

    private static readonly Option<bool> Dev = Flag("--dev", "development build: debug log lines, debug menu, preview scenes");
    private static readonly Option<string?> DataDir = Text("--data-dir", "DIR", "keep stored settings, logs and service files in DIR");
    private static readonly Option<bool> Headless = Flag("--headless", "run without a window");
    private static readonly Option<int?> Frames = Whole("--frames", "N", "run N frames (at least 1), then exit", min: 1);
    private static readonly Option<int?> Level = Whole("--level", "N", "(development) store N as the current level before boot", min: int.MinValue);
    private static readonly Option<string?> Scene = Text("--scene", "NAME", "(development) load scene NAME instead of the boot flow");
    private static readonly Option<string?> Variant = Text("--variant", "NAME", "(development) play configuration variant NAME (assets/config/variants)");
    private static readonly Option<bool> Autoplay = Flag("--autoplay", "let the scripted player play the level (headless: exit 0 when won)");
    private static readonly Option<bool> AutoplayHold = Flag("--autoplay-hold", "(implies --autoplay) stop once a piece is held and keep holding it");
    private static readonly Option<bool> Vacuum = Flag("--vacuum", "(implies --autoplay) the scripted player takes the vacuum hose through the HUD button and finishes the level with it");
    private static readonly Option<string?> Screenshot = Text("--screenshot", "PATH", "write a PNG of the last frame (with --frames)");
    private static readonly Option<(int Width, int Height)?> Window = new("--window")
    {
        HelpName = "WxH",
        Description = $"window size in pixels, each side {MinWindowSide} to {MaxWindowSide} (default 540x960)",
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = ParseWindow,
    };
    private static readonly Option<bool> Validate = Flag("--validate", "load every scene and template and report problems");
    private static readonly Option<string?> RemoteConfig = Text("--remote-config", "PATH", "read the remote configuration values from PATH (a JSON object) instead of remote-config.json in the data folder");
    private static readonly Option<string[]> Set = new("--set")
    {
        HelpName = "KEY=VALUE",
        Description = "a service setting (ads, remote configuration); repeat for more, a later one wins",
        Arity = ArgumentArity.OneOrMore,
        CustomParser = ParseSetting,
    };

    /// <summary>What a command line asks for: options to launch with, an error line, or nothing more to do (help, version).</summary>
    public readonly record struct Reading(LaunchOptions? Options, string? Error, ParseResult Parsed);

    /// <summary>Builds the command with every flag; a new one each time, as parsing leaves state on it.</summary>
    public static RootCommand CreateCommand()
    {
        var root = new RootCommand("Hoistcraft: steer the drone, lower the claw, grab, carry and drop the pieces.");
        foreach (var option in new Option[] { Dev, DataDir, Headless, Frames, Level, Scene, Variant, Autoplay, AutoplayHold, Vacuum, Screenshot, Window, Validate, RemoteConfig, Set })
            root.Options.Add(option);
        return root;
    }

    /// <summary>Reads the arguments without running anything.</summary>
    public static Reading Read(IReadOnlyList<string> args)
    {
        // No response files: an argument starting with '@' (a scene, a path) is taken as it stands.
        var parsed = CreateCommand().Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
            return new Reading(null, $"{parsed.Errors[0].Message} (--help lists the options)", parsed);
        if (parsed.Action != null) return new Reading(null, null, parsed);
        var o = new LaunchOptions
        {
            Development = parsed.GetValue(Dev),
            DataDir = parsed.GetValue(DataDir),
            Headless = parsed.GetValue(Headless),
            Frames = parsed.GetValue(Frames),
            Level = parsed.GetValue(Level),
            Scene = parsed.GetValue(Scene),
            Variant = parsed.GetValue(Variant),
            AutoplayHold = parsed.GetValue(AutoplayHold),
            AutoplayVacuum = parsed.GetValue(Vacuum),
            Autoplay = parsed.GetValue(Autoplay) || parsed.GetValue(AutoplayHold) || parsed.GetValue(Vacuum),
            ScreenshotPath = parsed.GetValue(Screenshot),
            Validate = parsed.GetValue(Validate),
        };
        if (parsed.GetValue(Window) is { } size) (o.WindowWidth, o.WindowHeight) = size;
        // The path is fixed against the directory the command was given in.
        if (parsed.GetValue(RemoteConfig) is { } remoteConfig) o.Extra[Hoistcraft.Services.RemoteConfig.LocalRemoteConfig.FileSetting] = Path.GetFullPath(remoteConfig);
        foreach (var setting in parsed.GetValue(Set) ?? [])
        {
            int eq = setting.IndexOf('=', StringComparison.Ordinal);
            o.Extra[setting[..eq]] = setting[(eq + 1)..];
        }
        return new Reading(o, null, parsed);
    }

    /// <summary>
    /// Reads the arguments and launches with <paramref name="launch"/>: help goes to <paramref name="output"/> with exit code 0,
    /// a bad command line is one line on <paramref name="error"/> with <see cref="BadArguments"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<LaunchOptions, int> launch, TextWriter output, TextWriter error)
    {
        var read = Read(args);
        if (read.Error != null)
        {
            error.WriteLine(read.Error);
            return BadArguments;
        }
        if (read.Options == null)
            return read.Parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return launch(read.Options);
    }

    private static Option<bool> Flag(string name, string help) => new(name) { Description = help };

    private static Option<string?> Text(string name, string value, string help) =>
        new(name) { HelpName = value, Description = help, Arity = ArgumentArity.ExactlyOne };

    private static Option<int?> Whole(string name, string value, string help, int min) => new(name)
    {
        HelpName = value,
        Description = help,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                result.AddError($"{name} needs a whole number, not '{text}'.");
                return null;
            }
            if (n < min)
            {
                result.AddError($"{name} needs a number of at least {min}, not {n}.");
                return null;
            }
            return n;
        },
    };

    private static (int Width, int Height)? ParseWindow(ArgumentResult result)
    {
        string text = result.Tokens[0].Value;
        var sides = text.Split('x', 'X');
        if (sides.Length == 2
            && int.TryParse(sides[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(sides[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= MinWindowSide and <= MaxWindowSide && height is >= MinWindowSide and <= MaxWindowSide)
            return (width, height);
        result.AddError($"--window needs WIDTHxHEIGHT with each side {MinWindowSide} to {MaxWindowSide} pixels, for example 540x960, not '{text}'.");
        return null;
    }

    private static string[] ParseSetting(ArgumentResult result)
    {
        var settings = new List<string>();
        foreach (var token in result.Tokens)
        {
            if (token.Value.IndexOf('=', StringComparison.Ordinal) <= 0)
                result.AddError($"--set needs KEY=VALUE, not '{token.Value}'.");
            else settings.Add(token.Value);
        }
        return [.. settings];
    }
}
