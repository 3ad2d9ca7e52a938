namespace Hoistcraft.Engine.Platform;

/// <summary>Application facts and host services the game may ask for.</summary>
public static class Application
{
    public static string ProductName { get; set; } = "Hoistcraft";
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.hoistcraft.game";

    /// <summary>True for a development build (--dev or a Debug configuration).</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>The per-user data folder: stored settings, logs, service files.</summary>
    public static string DataPath { get; set; } = DefaultDataPath();

    /// <summary>Folder holding scenes, resources, config and fonts.</summary>
    public static string AssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static IPlatformHost Host { get; set; } = new HeadlessPlatformHost();

    /// <summary>Target frame rate the window paces to; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsFocused { get; internal set; } = true;

    public static string ClipboardText
    {
        get => Host.ClipboardText;
        set => Host.ClipboardText = value;
    }

    /// <summary>Opens http and https addresses only; anything else is refused with a log line.</summary>
    public static bool OpenUrl(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            Host.OpenUrl(uri.AbsoluteUri);
            return true;
        }
        Log.Warning($"Refused to open address '{url}': only http and https are opened.");
        return false;
    }

    public static void Quit() => Host.RequestQuit();

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : OperatingSystem.IsMacOS() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Hoistcraft");
    }
}
