using Hoistcraft.Engine;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Raylib;
using Hoistcraft.Showcase;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Meta;
using Hoistcraft.Services.Haptics;

namespace Hoistcraft.App;

/// <summary>Runs the engine in the desktop window.</summary>
public static class WindowRunner
{
    public static int Run(GameEngine engine, LaunchOptions options)
    {
        if (!RaylibWindowHost.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        // Development builds can lift the frame cap to measure the frame cost: --set window.fps=0.
        int? frameRate = null;
        if (options.Development && options.Extra.TryGetValue("window.fps", out var fps))
        {
            if (int.TryParse(fps, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var rate)) frameRate = rate;
            else Log.Warning($"window.fps needs a whole number, not '{fps}'; the game's frame rate is kept.");
        }
        // While the window opens and the game boots, every scene and template is read once in a throwaway engine
        // on another core: the loader's type and field lookups, the JSON reader and the model cache are warm
        // when the first level loads, which would otherwise stall its first frames.
        var warmUp = Task.Run(() => AssetCheck.Problems());
        bool? smoothing = null;
        if (options.Extra.TryGetValue("window.smoothing", out var smooth))
        {
            if (smooth is "on" or "off") smoothing = smooth == "on";
            else Log.Warning($"window.smoothing is on or off, not '{smooth}'; the renderer decides.");
        }
        // Scripted runs can step game time by exactly 1/60 s a frame, so a screenshot of an animation's
        // moment does not depend on how busy the machine is: --set window.step=fixed (like --frames, any build).
        double? fixedFrame = null;
        if (options.Extra.TryGetValue("window.step", out var step))
        {
            if (step == "fixed") fixedFrame = 1.0 / 60.0;
            else if (step != "clock") Log.Warning($"window.step is 'fixed' or 'clock', not '{step}'; the clock is kept.");
        }
        engine.Quitting += StoredSettings.Save;
        engine.PauseChanged += paused => { if (paused) StoredSettings.Save(); };
        FileSceneSource.Install(engine);
        if (HapticFeedbackManager.Device is LocalHaptics haptics) haptics.Output = new RaylibClickOutput();
        ShowcaseScene.Register(engine);
        PieceBenchScene.Register(engine);
        InputProbe.Register(engine);
        UiShowcaseScene.Register(engine);
        var host = new RaylibWindowHost(engine, new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            // A screenshot needs a last frame: without --frames take it after one second.
            Frames = options.Frames ?? (options.ScreenshotPath != null ? 60 : null),
            ScreenshotPath = options.ScreenshotPath,
            Development = options.Development,
            FrameRate = frameRate,
            EdgeSmoothing = smoothing,
            FixedFrameSeconds = fixedFrame,
        });
        int code = host.Run(() =>
        {
            if (options.Scene != null && !options.Development)
                Log.Warning("--scene is a development option; ignored (add --dev).");
            if (options.Scene != null && options.Development) engine.LoadSceneNow(options.Scene);
            else GameEntry.Boot(engine, options.Level, options.Variant);
            if (options.Development && options.Extra.TryGetValue(LevelLoadCycle.Setting, out var loads))
            {
                if (int.TryParse(loads, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0) LevelLoadCycle.Attach(engine, n);
                else Log.Warning($"{LevelLoadCycle.Setting} needs a whole number of loads above 0, not '{loads}'; no level loads.");
            }
            if (options.Autoplay && !options.Development) Log.Warning("--autoplay in the window is a development option; ignored (add --dev).");
            else if (options.Autoplay)
            {
                var bot = Hoistcraft.Debug.AutoPlayer.Attach();
                bot.stopWhenHolding = options.AutoplayHold;
                if (options.AutoplayVacuum) bot.UseHose();
            }
        });
        engine.Shutdown();
        try { warmUp.Wait(); }
        // A warm-up that failed only left the first level cold; the run's own outcome stands.
        catch (AggregateException e) { Log.Warning($"Start-up warm-up failed: {e.InnerException?.Message}"); }
        if (engine.Errors.Count > 0)
        {
            Console.Error.WriteLine($"{engine.Errors.Count} unhandled failure(s); first: {engine.Errors[0].Message}");
            if (code == 0) code = 1;
        }
        return code;
    }
}
