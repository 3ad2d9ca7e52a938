using System.Diagnostics;
using Hoistcraft.Engine.Platform;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib;

/// <summary>The window's clipboard, address opening and quit request.</summary>
internal sealed class RaylibPlatformHost : IPlatformHost
{
    private volatile bool quitRequested;
    public bool QuitRequested => quitRequested;

    public string ClipboardText
    {
        get => RL.Raylib.GetClipboardText_() ?? "";
        set => RL.Raylib.SetClipboardText(value ?? "");
    }

    public void OpenUrl(string url)
    {
        // Application.OpenUrl has checked the scheme. The address goes to the desktop opener as one
        // argument, never through a shell, so no character in it can run a command.
        Log.Info("Open URL: " + url);
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{url}': {e.Message}");
        }
    }

    public void RequestQuit() => quitRequested = true;
}
