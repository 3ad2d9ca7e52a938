using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.App;

/// <summary>Runs the engine without a window at a fixed 1/60 s frame.</summary>
public static class HeadlessRunner
{
    public static int Run(GameEngine engine, LaunchOptions options)
    {
        engine.Quitting += StoredSettings.Save;
        FileSceneSource.Install(engine);
        if (options.ScreenshotPath != null) Log.Warning("--screenshot needs the window; ignored in a headless run.");
        // A signal ends the run at the end of its frame, so quit hooks, session end and the final save run as in the window.
        using var signals = new QuitSignals();
        if (options.Autoplay) return Autoplay(engine, options, signals);
        bool started;
        if (options.Scene != null)
        {
            engine.LoadSceneNow(options.Scene);
            started = engine.ActiveScene.Name == options.Scene;
        }
        else started = GameEntry.Boot(engine, options.Level, options.Variant);
        if (!started)
        {
            // The reason is already in the log; a run that never started must not pass for a good one.
            engine.Shutdown();
            Console.Error.WriteLine($"Headless run did not start: {(options.Scene != null ? $"scene '{options.Scene}' could not be loaded" : "the boot scene could not be loaded")}.");
            return 2;
        }
        int frames = options.Frames ?? 600;
        Log.Info($"Headless run: started in scene '{engine.ActiveScene.Name}' for {frames} frames.");
        int ran = 0;
        while (ran < frames && signals.Received == null)
        {
            engine.Frame(1f / 60f);
            ran++;
        }
        if (signals.Received is { } signal) Log.Info($"Headless run: stopped by {signal} after {ran} frames, in scene '{engine.ActiveScene.Name}'.");
        else Log.Info($"Headless run: {frames} frames, ended in scene '{engine.ActiveScene.Name}'.");
        engine.Shutdown();
        if (engine.Errors.Count > 0)
        {
            Console.Error.WriteLine($"{engine.Errors.Count} unhandled failure(s); first: {engine.Errors[0].Message}");
            return 1;
        }
        return 0;
    }

    private static int Autoplay(GameEngine engine, LaunchOptions options, QuitSignals signals)
    {
        var bot = Hoistcraft.Debug.AutoPlaySession.Play(engine, options.Level, options.Variant, stopRequested: () => signals.Received, useHose: options.AutoplayVacuum);
        engine.Shutdown();
        var line = $"Autoplay {bot.Outcome}: {bot.Report}";
        if (bot.Outcome == Hoistcraft.Debug.AutoPlayOutcome.Won) Console.WriteLine(line);
        else Console.Error.WriteLine(line);
        return Hoistcraft.Debug.AutoPlaySession.ExitCode(bot.Outcome);
    }
}
