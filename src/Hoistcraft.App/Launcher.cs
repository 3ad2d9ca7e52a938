using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.App;

/// <summary>Picks the data folder, logging and host, then runs. No game logic lives here.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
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

        try
        {
            if (options.Validate) return AssetCheck.Run();
            if (options.Headless) return HeadlessRunner.Run(options);
            return WindowRunner.Run(options);
        }
        finally
        {
            StoredSettings.Save();
            Log.RemoveSink(console);
            Log.RemoveSink(fileLog);
            // A later run in this process (a test's host) must not inherit this command line's settings.
            Hoistcraft.Services.OutsideServices.LaunchSettings = new Dictionary<string, string>();
        }
    }
}
