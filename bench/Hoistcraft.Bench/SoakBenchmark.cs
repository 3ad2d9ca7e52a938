using System.Diagnostics;
using Hoistcraft.Debug;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Bench;

/// <summary>
/// A long session in one engine: the autoplayer plays level after level, going on from each win as a
/// player does, and the managed heap and resident memory are printed at the start, along the way and at
/// the end, so a leak per level shows as growth.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    public string Name => "soak";
    public string Description => "1,000 levels autoplayed in one engine: memory at the start and the end";

    public void Run(BenchOptions options)
    {
        // The engine first: the folders and settings below are its own.
        var engine = new GameEngine();
        if (AutoplayBenchmark.RepositoryAssets() is { } assets) Application.AssetsPath = assets;
        int count = options.Count ?? 1000;
        int every = Math.Max(1, count / 10);
        // The engine as the headless executable runs it: no test host, whose in-memory log would grow.
        string data = Path.Combine(Path.GetTempPath(), "hoistcraft-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Application.DataPath = data;
        Screen.SetSize(540, 960);
        StoredSettings.Open(data);
        FileSceneSource.Install(engine);
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"{Name}: {count} levels autoplayed in one engine, memory every {every} levels");
        Console.WriteLine($"  {"levels",8}{"heap MB",10}{"RSS MB",9}{"comps",9}{"wall s",9}");
        Print(0, clock);
        int won = 0;
        var played = AutoPlaySession.PlayLevels(engine, count, afterLevel: bot =>
        {
            if (bot.Outcome == AutoPlayOutcome.Won && ++won % every == 0) Print(won, clock);
        });
        var last = played.LastOrDefault();
        if (won % every != 0) Print(won, clock);
        Console.WriteLine(won == count ? $"  all {count} won" : $"  stopped after {won} won: {last?.Outcome} — {last?.Report}");
        engine.Shutdown();
        StoredSettings.Open(null);
        Directory.Delete(data, true);
    }

    private static void Print(int levels, Stopwatch clock)
    {
        // Settled figures: what is still reachable, not what the collector has not got to yet.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        int objects = SceneObject.FindAll<Component>(true).Count;
        Console.WriteLine($"  {levels,8}{GC.GetTotalMemory(false) / 1048576.0,10:F1}{self.WorkingSet64 / 1048576.0,9:F1}{objects,9}{clock.Elapsed.TotalSeconds,9:F0}");
    }
}
