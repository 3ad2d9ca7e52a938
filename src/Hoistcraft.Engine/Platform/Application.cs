/*
 * Keeps application settings in EngineLocal slots and forwards clipboard, address and quit
 * requests to the current IPlatformHost. The values belong to the current engine, not the process,
 * so start-up code must create its engine before assigning them, as HeadlessHost does. Addresses
 * are filtered here before they reach the host, which relies on that check.
 */
namespace Hoistcraft.Engine.Platform;

/// <summary>Application facts and host services the game may ask for.</summary>
public static class Application
{
    private static readonly EngineLocal<string> productName = new(EngineLifetime.Run, () => "Hoistcraft");
    private static readonly EngineLocal<string> version = new(EngineLifetime.Run, () => "1.0.0");
    private static readonly EngineLocal<string> identifier = new(EngineLifetime.Run, () => "com.hoistcraft.game");
    /// <summary>
    /// Resolved from the program's own folder, so the working directory it was started from doesn't
    /// matter.
    /// </summary>
    private static readonly EngineLocal<string> assetsPath = new(EngineLifetime.Run, () => Path.Combine(AppContext.BaseDirectory, "assets"));

    public static string ProductName { get => productName.Value; set => productName.Value = value; }
    public static string Version { get => version.Value; set => version.Value = value; }
    public static string Identifier { get => identifier.Value; set => identifier.Value = value; }

    private static readonly EngineLocal<bool> developmentBuild = new();
    /// <summary>
    /// The method is passed, not called, so the environment isn't read while this field is
    /// initialised.
    /// </summary>
    private static readonly EngineLocal<string> dataPath = new(EngineLifetime.Run, DefaultDataPath);
    /// <summary>
    /// Until a host is assigned, the clipboard lives in memory, addresses are only recorded and
    /// logged, and a quit request only sets a flag.
    /// </summary>
    private static readonly EngineLocal<IPlatformHost> host = new(EngineLifetime.Run, () => new HeadlessPlatformHost());
    private static readonly EngineLocal<int> targetFrameRate = new(EngineLifetime.Run, () => 60);
    private static readonly EngineLocal<bool> focused = new(EngineLifetime.Run, () => true);

    /// <summary>True for a development build (--dev or a Debug configuration).</summary>
    public static bool IsDevelopmentBuild { get => developmentBuild.Value; set => developmentBuild.Value = value; }

    /// <summary>The per-user data folder: stored settings, logs, service files.</summary>
    public static string DataPath { get => dataPath.Value; set => dataPath.Value = value; }

    /// <summary>Folder holding scenes, resources, config and fonts.</summary>
    public static string AssetsPath { get => assetsPath.Value; set => assetsPath.Value = value; }

    public static IPlatformHost Host { get => host.Value; set => host.Value = value; }

    /// <summary>Target frame rate the window paces to; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get => targetFrameRate.Value; set => targetFrameRate.Value = value; }

    public static bool IsFocused { get => focused.Value; internal set => focused.Value = value; }

    public static string ClipboardText
    {
        get => Host.ClipboardText;
        set => Host.ClipboardText = value;
    }

    /// <summary>Opens http and https addresses only; anything else is refused with a log line.</summary>
    public static bool OpenUrl(string url)
    {
        // Null, relative or malformed text fails the parse; a file address parses but fails the
        // scheme test. Uri lower-cases the scheme, so "HTTPS:" passes too.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            // The host gets the parsed, escaped form that was checked, not the raw text. True
            // means the address was handed over, not that a browser opened it.
            Host.OpenUrl(uri.AbsoluteUri);
            return true;
        }
        Log.Warning($"Refused to open address '{url}': only http and https are opened.");
        return false;
    }

    /// <summary>
    /// Only asks the host; code after the call still runs.
    /// </summary>
    public static void Quit() => Host.RequestQuit();

    public static string DefaultDataPath()
    {
        // Checked first on every system, Windows included, and an empty value counts as unset.
        // With "/data" the result is "/data/Hoistcraft"; the path is only composed here, not
        // created.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : OperatingSystem.IsMacOS() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Hoistcraft");
    }
}
