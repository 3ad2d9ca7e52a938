using System.Diagnostics;
using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Bench;

/// <summary>
/// The World 1 levels played headless by the autoplayer: wall-clock milliseconds per 1/60 s frame of game
/// logic and physics over the first 60 s of play (mean, median, 95th percentile, worst), simulation speed in
/// multiples of real time, bytes allocated per frame on the game's thread, and how long loading the level scene
/// takes once the game has booted; then the busiest of them once more with the vacuum hose; the same for World 7,
/// the digging levels (<see cref="PlayDigging"/>); then, when a display
/// is there, the window's start to first frame (<see cref="StartToFirstFrame"/>).
/// </summary>
public sealed class AutoplayBenchmark : IBenchmark
{
    public string Name => "autoplay";
    public string Description => "Worlds 1 and 7 played by the autoplayer: ms and bytes per frame, sim speed, level load time; window start to first frame";

    private const float Frame = 1f / 60f;

    private static string? assets;

    public void Run(BenchOptions options)
    {
        assets = RepositoryAssets();
        int frames = options.Frames ?? 3600;
        int[] levels = options.Count is int c ? [c] : [1, 2, 3, 4, 5];
        Console.WriteLine($"{Name}: {frames} frames ({frames * Frame:0} s of play) per level at 1/60 s, load time best of {options.Repeats}");
        Console.WriteLine($"  {"level",-15}{"mean ms",9}{"p50",8}{"p95",8}{"max",8}{"x real",9}{"B/frame",9}{"load ms",9}  outcome");
        int busiest = levels[0];
        double busiestMean = -1;
        foreach (var level in levels)
        {
            var (times, bytes, outcome) = Play(level, frames);
            double load = LoadTime(level, options.Repeats);
            double mean = Print("Level_1_" + level, times, bytes, load, outcome);
            if (mean > busiestMean && level > 1) (busiest, busiestMean) = (level, mean);
        }
        // The hose on the level whose claw run cost the most (the first level offers no hose).
        if (busiest > 1)
        {
            var (hoseTimes, hoseBytes, hoseOutcome) = Play(busiest, frames, useHose: true);
            Print($"Level_1_{busiest} hose", hoseTimes, hoseBytes, double.NaN, hoseOutcome);
        }
        PlayDigging(frames, options.Repeats);
        Console.WriteLine();
        StartToFirstFrame.Run(Math.Max(5, options.Repeats));
    }

    /// <summary>
    /// World 7, the digging levels (tools, dirt grains and soil over the pieces), by their place in the default
    /// list; then the busiest of them with the hose, on a level number that offers it.
    /// </summary>
    private static void PlayDigging(int frames, int repeats)
    {
        var names = DefaultLevelNames();
        string? busiest = null;
        double busiestMean = -1;
        for (int l = 1; l <= 5; l++)
        {
            string scene = $"Level_7_{l}";
            int level = names.IndexOf(scene) + 1;
            if (level == 0) continue;
            var (times, bytes, outcome) = Play(level, frames);
            double mean = Print(scene, times, bytes, LoadTime(level, repeats, scene), outcome);
            if (mean > busiestMean) (busiest, busiestMean) = (scene, mean);
        }
        if (busiest == null) return;
        int hoseLevel = names.IndexOf(busiest) + 1;
        while (!Hoistcraft.Meta.UIManager.LevelOffersVacuum(hoseLevel)) hoseLevel += names.Count;
        var (hoseTimes, hoseBytes, hoseOutcome) = Play(hoseLevel, frames, useHose: true);
        Print(busiest + " hose", hoseTimes, hoseBytes, double.NaN, hoseOutcome);
    }

    private static List<string> DefaultLevelNames()
    {
        var path = Path.Combine(assets ?? Application.AssetsPath, "config", "levels", "Default.json");
        using var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return list.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
    }

    private static double Print(string label, double[] times, double bytesPerFrame, double load, string outcome)
    {
        Array.Sort(times);
        double mean = times.Average();
        Console.WriteLine($"  {label,-15}{mean,9:F3}{times[times.Length / 2],8:F3}{times[(int)(times.Length * 0.95)],8:F3}{times[^1],8:F3}" +
                          $"{Frame * 1000.0 / mean,9:F0}{bytesPerFrame,9:F0}{load,9:F1}  {outcome}");
        return mean;
    }

    private static HeadlessHost Boot(int level)
    {
        var host = new HeadlessHost(assetsFolder: assets);
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        if (!GameEntry.Boot(host.Engine)) throw new InvalidOperationException("the game did not boot");
        return host;
    }

    /// <summary>
    /// Times every frame from the level's first tap on, for <paramref name="frames"/> frames, and the bytes the
    /// frames allocated on this thread (the game's), per frame.
    /// </summary>
    private static (double[] Times, double BytesPerFrame, string Outcome) Play(int level, int frames, bool useHose = false)
    {
        using var host = Boot(level);
        var bot = AutoPlayer.Attach();
        if (useHose) bot.UseHose();
        if (!host.StepUntil(() => GameplayManager.Instance is { started: true }, 20f)) return ([double.NaN], double.NaN, "never started");
        var times = new double[frames];
        var sw = new Stopwatch();
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Frame(Frame);
            times[i] = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        string outcome = bot.Outcome == AutoPlayOutcome.Won ? $"won after {bot.PlayedSeconds:0.0} s" : bot.Outcome.ToString();
        return (times, allocated / (double)frames, outcome);
    }

    /// <summary>Milliseconds to load the level scene by name once the boot scene's managers exist.</summary>
    private static double LoadTime(int level, int repeats, string? sceneName = null)
    {
        using var host = Boot(level);
        string scene = sceneName ?? $"Level_1_{level}";
        host.StepUntil(() => host.Engine.ActiveScene.Name == scene, 10f);
        double best = double.MaxValue;
        for (int r = 0; r < repeats + 1; r++)
        {
            var sw = Stopwatch.StartNew();
            host.Engine.LoadSceneNow(scene);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (r > 0) best = Math.Min(best, ms);   // the first load also pays for the JIT
            host.Step();
        }
        return best;
    }

    // The bench binary carries no copy of the assets; the repository's are found above it.
    internal static string? RepositoryAssets()
    {
        if (Directory.Exists(Application.AssetsPath)) return null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "scenes", "build.json"))) return candidate;
        }
        return null;
    }
}
