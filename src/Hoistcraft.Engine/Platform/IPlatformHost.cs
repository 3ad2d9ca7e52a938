namespace Hoistcraft.Engine.Platform;

/// <summary>What the host (window or headless) provides to the game.</summary>
public interface IPlatformHost
{
    string ClipboardText { get; set; }
    /// <summary>Opens an address the caller has already checked (http or https).</summary>
    void OpenUrl(string url);
    void RequestQuit();
}

/// <summary>The headless host's platform: an in-memory clipboard and logged URL openings.</summary>
public sealed class HeadlessPlatformHost : IPlatformHost
{
    public string ClipboardText { get; set; } = "";
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public void OpenUrl(string url) { OpenedUrls.Add(url); Log.Info("Open URL: " + url); }
    public void RequestQuit() => QuitRequested = true;
}
