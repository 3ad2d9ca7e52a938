using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.App;

/// <summary>Picks the data folder, logging and host, then runs. No game logic lives here.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        // The engine first: data folder, logging and stored settings below are its own.
        var engine = new GameEngine();
        Application.IsDevelopmentBuild = options.Development;
        Log.DebugLinesEnabled = options.Development;
        using var dataFolder = DataFolder.TryOpen(options.DataDir ?? Application.DefaultDataPath(), out var problem, out var exitCode);
        if (dataFolder == null)
        {
            Console.Error.WriteLine(problem);
            return exitCode;
        }
        Application.DataPath = dataFolder.Path;
        using var fileLog = new FileLogSink(Path.Combine(Application.DataPath, "hoistcraft.log"));
        Log.AddSink(fileLog);
        var console = new ConsoleLogSink();
        if (options.Development || options.Headless) Log.AddSink(console);
        StoredSettings.Open(Application.DataPath);
        Hoistcraft.Services.OutsideServices.LaunchSettings = options.Extra;
        // This build plays the outside services with the local stand-ins.
        Hoistcraft.Services.LocalServiceFactory.Install();

        try
        {
            if (options.Validate) return AssetCheck.Run(engine);
            if (options.Headless) return HeadlessRunner.Run(engine, options);
            return WindowRunner.Run(engine, options);
        }
        finally
        {
            engine.MakeCurrent();
            StoredSettings.Save();
            Log.RemoveSink(console);
            Log.RemoveSink(fileLog);
        }
    }
}
