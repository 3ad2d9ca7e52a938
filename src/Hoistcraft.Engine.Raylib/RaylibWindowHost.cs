using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Raylib.Rendering;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib;

/// <summary>
/// Runs the engine in a desktop window: polls input, steps the engine with the real frame time,
/// draws the scene, the UI and (in development builds) a frame-time overlay.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Run creates the renderer and disposes it before returning.")]
public sealed class RaylibWindowHost
{
    private readonly GameEngine engine;
    private readonly WindowOptions options;
    private readonly RaylibPlatformHost platform = new();
    private readonly RaylibInput input = new();
    private SceneRenderer? renderer;
    private double drawMs, smoothFrameMs;
    private readonly FrameTimeLog timings = new();
    private readonly StartupTimes startup = new();
    private readonly LoadHitchLog hitches = new();
    private bool focusSeen, focused;

    public RaylibWindowHost(GameEngine engine, WindowOptions options)
    {
        this.engine = engine;
        this.options = options;
    }

    /// <summary>True when a window can be opened here (a display is set on Linux).</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "No display: DISPLAY is not set. Run under a desktop session or xvfb-run, or pass --headless.";
            return false;
        }
        return true;
    }

    /// <summary>Opens the window, runs until it is closed or the frame limit is reached, and returns an exit code.</summary>
    public int Run(Action? afterWindowOpen = null)
    {
        if (!DisplayAvailable(out var reason)) { Console.Error.WriteLine(reason); return 3; }
        startup.Mark("runtime");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        int w = Math.Max(options.Width, 1), h = Math.Max(options.Height, 1);
        RL.Raylib.InitWindow(w, h, options.Title);
        startup.Mark("window");
        if (!RL.Raylib.IsWindowReady()) { Console.Error.WriteLine("The window could not be opened."); return 3; }
        RL.Raylib.SetWindowMinSize(Math.Min(options.MinWidth, w), Math.Min(options.MinHeight, h));
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        int targetFps = TargetFps();
        ApplyFrameRate(targetFps);
        var previousHost = Application.Host;
        Application.Host = platform;
        renderer = new SceneRenderer();
        renderer.Load(options.EdgeSmoothing);
        startup.Mark("renderer");
        RaylibAudio.Open();
        startup.Mark("audio");
        var previousAudio = Audio.AudioPlayer.Output;
        Audio.AudioPlayer.Output = RaylibAudio.Output;
        int exitCode = 0;
        // Ctrl+C in the terminal or a polite kill ends the loop like closing the window: quit hooks run, settings are written.
        using var signals = new QuitSignals(platform.RequestQuit);
        try
        {
            UpdateScreenSize();
            if (options.Development) engine.SceneLoaded += scene => hitches.SceneLoaded(scene.Name);
            afterWindowOpen?.Invoke();
            startup.Mark("boot");
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            int frame = 0;
            // Made once: a lambda built in the loop would be a new delegate every frame.
            Action drawScene = () => renderer.Draw(Screen.Width, Screen.Height);
            Action drawUi = () => UI.RaylibUiRenderer.Draw(engine);
            while (true)
            {
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                if (RL.Raylib.WindowShouldClose() || platform.QuitRequested) break;
                if (TargetFps() != targetFps) ApplyFrameRate(targetFps = TargetFps());
                TrackFocus();
                var scale = UpdateScreenSize();
                if (frame > 0) ReportWindowState(options.Development);
                input.Poll(scale, !focusSeen || focused);
                // The new size is read next frame, as a resize by hand is.
                if (input.WasPressed(RL.KeyboardKey.F11)) ToggleFullScreen();

                double now = clock.Elapsed.TotalSeconds;
                double elapsed = now - last;
                float dt = (float)elapsed;
                last = now;
                if (frame > 0) hitches.Frame(elapsed * 1000);
                engine.Frame(options.FixedFrameSeconds ?? (frame == 0 ? 1.0 / Math.Max(30, targetFps > 0 ? targetFps : 60) : elapsed));
                RaylibAudio.Update();
                frame++;

                bool lastFrame = options.Frames is { } n && frame >= n;
                long t0 = Stopwatch.GetTimestamp();
                RL.Raylib.BeginDrawing();
                DrawGuarded("scene", drawScene);
                long tUi = Stopwatch.GetTimestamp();
                DrawGuarded("UI", drawUi);
                double uiMs = Stopwatch.GetElapsedTime(tUi).TotalMilliseconds;
                if (options.Development) DrawOverlay(dt);
                RL.Rlgl.DrawRenderBatchActive();
                drawMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // F12 in a development build writes the screenshot now and keeps running (window checks use it).
                bool shotNow = options.Development && input.WasPressed(RL.KeyboardKey.F12);
                if (options.ScreenshotPath != null)
                {
                    // Each F12 shot also has a file of its own, written last, so a check waits for exactly the shot it
                    // asked for; the --screenshot file holds the latest shot as before.
                    if (shotNow && !(WriteScreenshot(options.ScreenshotPath) && WriteScreenshot(NumberedShotPath(options.ScreenshotPath, ++keyShots)))) exitCode = 4;
                    if (lastFrame && !WriteScreenshot(options.ScreenshotPath)) exitCode = 4;
                }
                RL.Raylib.EndDrawing();
                if (frame == 1 && options.Development)
                {
                    startup.Mark("first frame");
                    Log.Info(FormattableString.Invariant($"First frame shown {startup.SinceStartMs:0} ms after start."));
                    Log.Info(startup.Summary());
                    reportedSize = (Screen.Width, Screen.Height);
                    Log.Info(FormattableString.Invariant($"Window ready at {Screen.Width}x{Screen.Height}."));
                }
                smoothFrameMs = smoothFrameMs == 0 ? dt * 1000 : smoothFrameMs * 0.95 + dt * 1000 * 0.05;
                if (frame > 10)
                {
                    // The first frames pay for uploads and shader compiles; leave them out of the averages.
                    timings.Add(dt * 1000, drawMs, engine.LastLogicMs, engine.LastPhysicsMs);
                    timings.AddUiAndAllocation(uiMs, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
                }
                if (lastFrame) break;
            }
        }
        finally
        {
            if (options.Development && timings.Count > 0) Log.Info(timings.Summary(renderer.LastDrawCalls, renderer.LastTriangles));
            engine.Quit();
            Audio.AudioPlayer.Output = previousAudio;
            RaylibAudio.Close();
            renderer.Dispose();
            // GPU resources go before the window (and its GL context) does.
            DrawGuarded("UI release", UI.RaylibUiRenderer.Unload);
            RL.Raylib.CloseWindow();
            Application.Host = previousHost;
        }
        return exitCode;
    }

    private readonly HashSet<string> reportedDrawErrors = new();

    /// <summary>The command line's fixed rate when it gave one (a measuring run), else the game's.</summary>
    private int TargetFps() => options.FrameRate ?? Application.TargetFrameRate;

    private void ApplyFrameRate(int fps)
    {
        RL.Raylib.SetTargetFPS(Math.Max(0, fps));
        if (options.Development) Log.Info(fps > 0 ? FormattableString.Invariant($"Frame rate capped at {fps} fps.") : "Frame rate uncapped.");
    }

    /// <summary>A failure while drawing is logged once per message and the game goes on with the next frame.</summary>
    private void DrawGuarded(string what, Action draw)
    {
        try { draw(); }
        catch (Exception e)
        {
            RL.Rlgl.DrawRenderBatchActive();
            if (reportedDrawErrors.Add(what + e.Message)) Log.Error($"Drawing the {what} failed: {e}");
        }
    }

    /// <summary>Frame-time figures of the last frame: total (smoothed), engine logic, physics and drawing, ms.</summary>
    public (double frame, double logic, double physics, double draw) LastTimings => (smoothFrameMs, engine.LastLogicMs, engine.LastPhysicsMs, drawMs);

    private static Vector2 UpdateScreenSize()
    {
        int rw = RL.Raylib.GetRenderWidth(), rh = RL.Raylib.GetRenderHeight();
        int sw = Math.Max(1, RL.Raylib.GetScreenWidth()), sh = Math.Max(1, RL.Raylib.GetScreenHeight());
        Screen.SetSize(rw, rh);
        return new Vector2(rw / (float)sw, rh / (float)sh);
    }

    /// <summary>F11: the window fills the display, or goes back to the size and place it had.</summary>
    private void ToggleFullScreen()
    {
        RL.Raylib.ToggleBorderlessWindowed();
        fullScreenChanged = true;
        bool full = RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        Log.Info(full ? "Full screen: on." : "Full screen: off.");
    }

    private int keyShots;
    private bool fullScreenChanged;
    private (int W, int H) reportedSize;

    /// <summary>"shot.png" → "shot-2.png" for the second F12 shot.</summary>
    public static string NumberedShotPath(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(path));

    /// <summary>Development builds log each new window size and full-screen change once it has taken effect.</summary>
    private void ReportWindowState(bool development)
    {
        var size = (Screen.Width, Screen.Height);
        if (size == reportedSize) return; // a toggle's new size arrives a frame or two later
        reportedSize = size;
        bool toggled = fullScreenChanged;
        fullScreenChanged = false;
        if (!development) return;
        if (toggled)
        {
            bool full = RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
            Log.Info(FormattableString.Invariant($"Window {(full ? "full screen" : "windowed")} at {size.Width}x{size.Height}."));
        }
        Log.Info(FormattableString.Invariant($"Window resized to {size.Width}x{size.Height}."));
    }

    private void TrackFocus()
    {
        bool now = RL.Raylib.IsWindowFocused();
        // A window manager may report no focus until the window is first shown; count changes from then on.
        if (!focusSeen) { if (now) { focusSeen = true; focused = true; } return; }
        if (now == focused) return;
        focused = now;
        engine.SetPaused(!now);
    }

    // The overlay's two lines are written as UTF-8 into buffers kept for them, so the dev build's frame allocates nothing.
    private readonly byte[] overlayLine1 = new byte[160], overlayLine2 = new byte[160];

    private unsafe void DrawOverlay(float dt)
    {
        var t = LastTimings;
        var sections = renderer!.LastSections;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        System.Text.Unicode.Utf8.TryWrite(overlayLine1.AsSpan(0, overlayLine1.Length - 1), inv,
            $"{1000.0 / Math.Max(0.001, t.frame):0} fps {t.frame:0.0} ms  upd {t.logic:0.00} phys {t.physics:0.00} draw {t.draw:0.00}", out int n1);
        System.Text.Unicode.Utf8.TryWrite(overlayLine2.AsSpan(0, overlayLine2.Length - 1), inv,
            $"{renderer.LastDrawCalls} draws {renderer.LastTriangles} tris {renderer.LastCulled} culled  mesh {sections.Meshes:0.00} fx {sections.Effects:0.00} 2d {sections.Overlay:0.00}", out int n2);
        overlayLine1[n1] = 0;
        overlayLine2[n2] = 0;
        // Small and low: above the banner strip, below where pieces usually rest.
        int y = Math.Max(6, Screen.Height - 130);
        fixed (byte* l1 = overlayLine1, l2 = overlayLine2)
        {
            int w = Math.Max(RL.Raylib.MeasureText((sbyte*)l1, 12), RL.Raylib.MeasureText((sbyte*)l2, 12)) + 12;
            RL.Raylib.DrawRectangle(4, y, w, 34, new RL.Color(0, 0, 0, 90));
            var colour = new RL.Color(255, 255, 255, 230);
            // The second line sits where a line break in one string put it (size plus raylib's 2-pixel line spacing).
            RL.Raylib.DrawText((sbyte*)l1, 10, y + 4, 12, colour);
            RL.Raylib.DrawText((sbyte*)l2, 10, y + 4 + 14, 12, colour);
        }
        _ = dt;
    }

    private static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(img, full);
            RL.Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot written to {full}");
            else Log.Error($"Could not write the screenshot to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }
}
