using System.Diagnostics;
using Hoistcraft.Debug;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Bench;

/// <summary>
/// The World 1 levels played headless by the autoplayer: wall-clock milliseconds per 1/60 s frame of game
/// logic and physics over the first 60 s of play (mean, median, 95th percentile, worst), simulation speed in
/// multiples of real time, bytes allocated per frame on the game's thread, and how long loading the level scene
/// takes once the game has booted; then the busiest of them once more with the vacuum hose; the same for World 7,
/// the digging levels (<see cref="PlayDigging"/>); then a started level under a hovering pointer, the steady
/// state, with its bytes split by owner (<see cref="FrameMeter"/>) and the UI's share of the frame; then, when a
/// display is there, the window's start to first frame (<see cref="StartToFirstFrame"/>). Of the bytes a frame,
/// "phys" is the physics step's and "engine" the engine's own (frame loop, UI, tweens, animation, input); the
/// rest is game code. "UI ms" is pointer routing plus the UI layer's layout and hit tests. The meter adds a few
/// microseconds to each frame's time.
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
        Console.WriteLine($"  {"level",-15}{"mean ms",9}{"p50",8}{"p95",8}{"max",8}{"x real",9}{"B/frame",9}{"phys",7}{"engine",7}{"UI ms",7}{"load ms",9}  outcome");
        int busiest = levels[0];
        double busiestMean = -1;
        foreach (var level in levels)
        {
            var (times, bytes, meter, outcome) = Play(level, frames);
            double load = LoadTime(level, options.Repeats);
            double mean = Print("Level_1_" + level, times, bytes, meter, load, outcome);
            if (mean > busiestMean && level > 1) (busiest, busiestMean) = (level, mean);
        }
        // The hose on the level whose claw run cost the most (the first level offers no hose).
        if (busiest > 1)
        {
            var (hoseTimes, hoseBytes, hoseMeter, hoseOutcome) = Play(busiest, frames, useHose: true);
            Print($"Level_1_{busiest} hose", hoseTimes, hoseBytes, hoseMeter, double.NaN, hoseOutcome);
        }
        PlayDigging(frames, options.Repeats);
        Console.WriteLine();
        SteadyHover(2, Math.Min(frames, 1200));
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
            var (times, bytes, meter, outcome) = Play(level, frames);
            double mean = Print(scene, times, bytes, meter, LoadTime(level, repeats, scene), outcome);
            if (mean > busiestMean) (busiest, busiestMean) = (scene, mean);
        }
        if (busiest == null) return;
        int hoseLevel = names.IndexOf(busiest) + 1;
        while (!Hoistcraft.Meta.UIManager.LevelOffersVacuum(hoseLevel)) hoseLevel += names.Count;
        var (hoseTimes, hoseBytes, hoseMeter, hoseOutcome) = Play(hoseLevel, frames, useHose: true);
        Print(busiest + " hose", hoseTimes, hoseBytes, hoseMeter, double.NaN, hoseOutcome);
    }

    private static List<string> DefaultLevelNames()
    {
        var path = Path.Combine(assets ?? Application.AssetsPath, "config", "levels", "Default.json");
        using var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return list.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
    }

    private static double Print(string label, double[] times, double bytesPerFrame, FrameMeter meter, double load, string outcome)
    {
        Array.Sort(times);
        double mean = times.Average();
        Console.WriteLine($"  {label,-15}{mean,9:F3}{times[times.Length / 2],8:F3}{times[(int)(times.Length * 0.95)],8:F3}{times[^1],8:F3}" +
                          $"{Frame * 1000.0 / mean,9:F0}{bytesPerFrame,9:F0}{meter.BytesPerFrame(IsPhysics),7:F0}{meter.BytesPerFrame(FrameMeter.IsEngineOwn),7:F0}" +
                          $"{meter.MillisecondsPerFrame(IsUi),7:F3}{load,9:F1}  {outcome}");
        return mean;
    }

    private static bool IsPhysics(FramePart part, Type? type) => part == FramePart.PhysicsStep;

    private static bool IsUi(FramePart part, Type? type) => part == FramePart.PointerRouting || type == typeof(EventSystem);

    /// <summary>
    /// A started level left alone under a pointer circling over the play area: after a warm-up, the bytes a frame
    /// by owner, the UI's milliseconds, and every part that still allocates.
    /// </summary>
    private static void SteadyHover(int level, int frames)
    {
        using var host = Boot(level);
        host.StepUntil(() => host.Engine.ActiveScene.Name == $"Level_1_{level}", 10f);
        host.StepSeconds(2f);
        host.Tap(270, 600);
        host.StepUntil(() => GameplayManager.Instance is { started: true }, 5f);
        void Hover(int n)
        {
            for (int i = 0; i < n; i++)
            {
                float a = i * 0.1f;
                host.PointerMove(270 + 20 * MathF.Cos(a), 700 + 20 * MathF.Sin(a));
                host.Engine.Frame(Frame);
            }
        }
        Hover(1200);
        var meter = new FrameMeter();
        host.Engine.Meter = meter;
        Hover(frames);
        host.Engine.Meter = null;
        Console.WriteLine($"  Level_1_{level} at rest under a hovering pointer, {frames} frames after a 20 s warm-up:");
        Console.WriteLine($"    {meter.BytesPerFrame(static (_, _) => true):0} B a frame: physics step {meter.BytesPerFrame(IsPhysics):0}, engine {meter.BytesPerFrame(FrameMeter.IsEngineOwn):0}, " +
                          $"game and services {meter.BytesPerFrame(static (p, t) => !IsPhysics(p, t) && !FrameMeter.IsEngineOwn(p, t)):0}; " +
                          $"frame {meter.MillisecondsPerFrame(static (_, _) => true):0.000} ms, UI {meter.MillisecondsPerFrame(IsUi):0.000} ms");
        foreach (var line in meter.Allocators()) Console.WriteLine("    " + line);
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
    private static (double[] Times, double BytesPerFrame, FrameMeter Meter, string Outcome) Play(int level, int frames, bool useHose = false)
    {
        using var host = Boot(level);
        var bot = AutoPlayer.Attach();
        if (useHose) bot.UseHose();
        var meter = new FrameMeter();
        if (!host.StepUntil(() => GameplayManager.Instance is { started: true }, 20f)) return ([double.NaN], double.NaN, meter, "never started");
        host.Engine.Meter = meter;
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
        host.Engine.Meter = null;
        string outcome = bot.Outcome == AutoPlayOutcome.Won ? $"won after {bot.PlayedSeconds:0.0} s" : bot.Outcome.ToString();
        return (times, allocated / (double)frames, meter, outcome);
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
