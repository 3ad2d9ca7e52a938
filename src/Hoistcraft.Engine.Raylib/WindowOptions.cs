namespace Hoistcraft.Engine.Raylib;

/// <summary>How the window host opens and when it stops.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Hoistcraft";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int MinWidth { get; set; } = 360;
    public int MinHeight { get; set; } = 640;
    /// <summary>Stop after this many frames (smoke runs and screenshots); null runs until closed.</summary>
    public int? Frames { get; set; }
    /// <summary>Write a PNG of the last frame here before stopping.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// A frame rate fixed from the command line (0 or less: uncapped); it wins over the rate the game asks for.
    /// Null follows the game's target frame rate.
    /// </summary>
    public int? FrameRate { get; set; }
    /// <summary>The edge-smoothing pass forced on or off; null: on unless the GL renderer is a software one.</summary>
    public bool? EdgeSmoothing { get; set; }
    /// <summary>
    /// Game seconds each frame advances, whatever the wall clock says (scripted runs that shoot a moment of an
    /// animation); null follows the clock.
    /// </summary>
    public double? FixedFrameSeconds { get; set; }
    /// <summary>Draw the frame-time overlay.</summary>
    public bool Development { get; set; }
}
