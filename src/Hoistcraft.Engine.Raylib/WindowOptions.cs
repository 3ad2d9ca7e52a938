namespace Hoistcraft.Engine.Raylib;

/// <summary>How the window host opens and when it stops.</summary>
public sealed class WindowOptions
{
    public string Title = "Hoistcraft";
    public int Width = 540;
    public int Height = 960;
    public int MinWidth = 360;
    public int MinHeight = 640;
    /// <summary>Stop after this many frames (smoke runs and screenshots); null runs until closed.</summary>
    public int? Frames;
    /// <summary>Write a PNG of the last frame here before stopping.</summary>
    public string? ScreenshotPath;
    /// <summary>Draw the frame-time overlay.</summary>
    public bool Development;
}
