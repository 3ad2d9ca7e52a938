using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Raylib;
using Hoistcraft.Engine.Raylib.Showcase;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.App;

/// <summary>Runs the engine in the desktop window.</summary>
public static class WindowRunner
{
    public static int Run(LaunchOptions options)
    {
        if (!RaylibWindowHost.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        var engine = new Engine.Engine();
        engine.Quitting += StoredSettings.Save;
        engine.PauseChanged += paused => { if (paused) StoredSettings.Save(); };
        FileSceneSource.Install(engine);
        ShowcaseScene.Register(engine);
        InputProbe.Register(engine);
        UiShowcaseScene.Register(engine);
        var host = new RaylibWindowHost(engine, new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Development = options.Development,
        });
        int code = host.Run(() =>
        {
            if (options.Scene != null && !options.Development)
                Log.Warning("--scene is a development option; ignored (add --dev).");
            if (options.Scene != null && options.Development) engine.LoadSceneNow(options.Scene);
            else GameEntry.Boot(engine, options.Level);
        });
        engine.Shutdown();
        if (engine.Errors.Count > 0)
        {
            Console.Error.WriteLine($"{engine.Errors.Count} unhandled failure(s); first: {engine.Errors[0].Message}");
            if (code == 0) code = 1;
        }
        return code;
    }
}
