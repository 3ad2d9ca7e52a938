using System.Globalization;

namespace Hoistcraft.App;

/// <summary>The command line of the executable.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    public bool Development;
    public bool Validate;
    public bool Autoplay;
    public bool AutoplayHold;
    public int? Frames;
    public int? Level;
    public string? DataDir;
    public string? Scene;
    public string? Variant;
    public string? ScreenshotPath;
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    public readonly Dictionary<string, string> Extra = new();

    public const string Usage = """
        Hoistcraft [options]
          --dev               development build: debug log lines, debug menu, preview scenes
          --data-dir DIR      keep stored settings, logs and service files in DIR
          --headless          run without a window
          --frames N          run N frames, then exit
          --level N           (development) store N as the current level before boot
          --scene NAME        (development) load scene NAME instead of the boot flow
          --variant NAME      (development) play configuration variant NAME (assets/config/variants)
          --autoplay          let the scripted player play the level (headless: exit 0 when won)
          --autoplay-hold     (with --autoplay) stop once a piece is held and keep holding it
          --screenshot PATH   write a PNG of the last frame (with --frames)
          --window WxH        window size in pixels
          --validate          load every scene and template and report problems
          --set KEY=VALUE     a service setting (ads, remote configuration)
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a clear message on a bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value.");
            int NextInt()
            {
                var v = Next();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{a} needs a whole number, not '{v}'.");
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--dev": o.Development = true; break;
                case "--validate": o.Validate = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--autoplay-hold": o.Autoplay = o.AutoplayHold = true; break;
                case "--frames": o.Frames = NextInt(); break;
                case "--level": o.Level = NextInt(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--variant": o.Variant = Next(); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--window":
                    var size = Next().Split('x', 'X');
                    if (size.Length != 2 || !int.TryParse(size[0], out o.WindowWidth) || !int.TryParse(size[1], out o.WindowHeight) || o.WindowWidth < 1 || o.WindowHeight < 1)
                        throw new FormatException("--window needs WIDTHxHEIGHT, for example 540x960.");
                    break;
                case "--set":
                    var kv = Next();
                    int eq = kv.IndexOf('=');
                    if (eq <= 0) throw new FormatException($"--set needs KEY=VALUE, not '{kv}'.");
                    o.Extra[kv[..eq]] = kv[(eq + 1)..];
                    break;
                case "--help": case "-h": throw new FormatException(Usage);
                default: throw new FormatException($"Unknown option '{a}'.\n{Usage}");
            }
        }
        return o;
    }
}
