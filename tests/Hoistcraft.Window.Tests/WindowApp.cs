using System.Diagnostics;
using System.Text;

namespace Hoistcraft.Window.Tests;

/// <summary>Starts the real executable in a window with its own data folder and collects what it wrote.</summary>
public sealed class WindowApp : IDisposable
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplayReason = "No display (DISPLAY is not set): window tests need a desktop session or xvfb-run (.ci/run provides one).";

    private readonly StringBuilder output = new();
    private Process? process;

    private readonly bool ownsDataDir = true;

    public WindowApp()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "hoistcraft-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    /// <summary>Runs with <paramref name="dataDir"/> as given (it may be unusable on purpose); the caller cleans it up.</summary>
    public WindowApp(string dataDir)
    {
        DataDir = dataDir;
        ownsDataDir = false;
    }

    public string DataDir { get; }
    public string ScreenshotPath => Path.Combine(DataDir, "shot.png");
    public string LogText => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";
    private string LogPath => Path.Combine(DataDir.Length > 0 ? DataDir : ".", "hoistcraft.log");
    public string Output { get { lock (output) return output.ToString(); } }

    public void Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hoistcraft.App.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Runs to the end and returns the exit code.</summary>
    public int Run(params string[] args)
    {
        Start(args);
        return WaitForExit();
    }

    public int WaitForExit(int timeoutMs = 60_000)
    {
        if (!process!.WaitForExit(timeoutMs))
        {
            process.Kill(true);
            throw new TimeoutException("The window did not exit in time.\n" + Output);
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    private int keyShots;

    /// <summary>
    /// Has a development build write a screenshot now (F12, with <c>--screenshot</c> given) and returns its file once
    /// the log says it is written. Each F12 shot gets its own file ("shot-1.png", "shot-2.png", …), so no other
    /// shot can satisfy the wait. The key stays down until then: a press shorter than a slow frame would be missed.
    /// </summary>
    public string TakeScreenshot(string windowId)
    {
        string path = Path.GetFullPath(Path.Combine(DataDir, "shot-" + (++keyShots).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png"));
        HoldKeyUntil(windowId, "F12", "Screenshot written to " + path);
        return path;
    }

    /// <summary>Holds <paramref name="key"/> down until the log has <paramref name="line"/>, then lets go.</summary>
    public void HoldKeyUntil(string windowId, string key, string line, int timeoutMs = 30_000)
    {
        XDoTool("windowfocus", "--sync", windowId);
        XDoTool("keydown", key);
        bool seen = WaitForLog(line, timeoutMs);
        XDoTool("keyup", key);
        if (!seen) throw new TimeoutException($"No \"{line}\" after {key}.\n" + LogText);
    }

    /// <summary>The game window once its first frame is on screen (the "Window ready at" line).</summary>
    public string WaitForReady()
    {
        var id = WaitForWindow();
        if (!WaitForLog("Window ready at ", 30_000)) throw new TimeoutException("The window never reported ready.\n" + LogText);
        return id;
    }

    /// <summary>Sends SIGTERM, the polite request to stop.</summary>
    public void Terminate() => Signal("TERM");

    /// <summary>Sends the named signal ("TERM", "INT", "HUP", "KILL").</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, process!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Runs xdotool with the given arguments and returns its output.</summary>
    public static string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return text.Trim();
    }

    /// <summary>The X window id of the game window, waiting for it to appear.</summary>
    public string WaitForWindow()
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            var id = XDoTool("search", "--pid", process!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Hoistcraft$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (!string.IsNullOrEmpty(id)) return id;
            if (process!.HasExited) throw new InvalidOperationException("The game exited before its window appeared.\n" + Output);
            Thread.Sleep(100);
        }
        throw new TimeoutException("No window titled Hoistcraft appeared.\n" + Output);
    }

    /// <summary>Waits until the log holds <paramref name="text"/>.</summary>
    public bool WaitForLog(string text, int timeoutMs = 30_000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (LogText.Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        try { if (process is { HasExited: false }) process.Kill(true); } catch (InvalidOperationException) { }
        process?.Dispose();
        if (ownsDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test that needs a display; skipped with a clear message without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowApp.HasDisplay) Skip = WindowApp.NoDisplayReason;
    }
}
