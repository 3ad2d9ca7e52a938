/*
 * Compares the per-frame cost of two ways of calling N components against N components that get no
 * call. Run measures each component type in turn; Measure builds a fresh headless host for it,
 * fills the scene, steps once and leaves warm-up and timing to FrameTimer. The called bodies are
 * empty, so the differences between rows come from dispatch, not from work done.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Bench;

/// <summary>
/// The headless loop with N components that each get a per-frame call: through a handler
/// registered with the update service, or through their own engine per-frame hook.
/// </summary>
public sealed class UpdateServiceBenchmark : IBenchmark
{
    public string Name => "updateservice";
    public string Description => "frames/s with N per-frame handlers on the update service vs N engine per-frame hooks";

    private sealed class ServiceUser : Component
    {
        protected override void OnEnable() => UpdateService.Instance!.AddOnUpdateHandler(Tick, false);
        /// <summary>
        /// Unlike OnEnable, this tolerates a missing service, so a component disabled after the
        /// service has gone does not throw.
        /// </summary>
        protected override void OnDisable() => UpdateService.Instance?.RemoveOnUpdateHandler(Tick, false);
        private void Tick() { }
    }

    private sealed class HookUser : Component
    {
        protected override void OnUpdate() { }
    }

    /// <summary>
    /// Baseline to subtract: with 10,000 components, a row 50 us/frame above this one means about 5
    /// ns per call.
    /// </summary>
    private sealed class Idle : Component { }

    public void Run(BenchOptions options)
    {
        int count = options.Count ?? 10_000;
        int frames = options.Frames ?? 3_000;
        Console.WriteLine($"{Name}: {count} components, {frames} frames of 1/60 s per run, best of {options.Repeats}");

        var rows = new (string label, FrameTimer.Result result)[]
        {
            ("update service handlers", Measure<ServiceUser>(count, frames, options.Repeats)),
            ("engine per-frame hooks", Measure<HookUser>(count, frames, options.Repeats)),
            ("no per-frame call (floor)", Measure<Idle>(count, frames, options.Repeats)),
        };
        Console.WriteLine($"  {"",-28}{"frames/s",12}{"us/frame",12}{"bytes/frame",14}");
        foreach (var (label, r) in rows)
            Console.WriteLine($"  {label,-28}{r.FramesPerSecond,12:F0}{r.MicrosecondsPerFrame,12:F1}{r.BytesPerFrame,14:F0}");
    }

    private static FrameTimer.Result Measure<T>(int count, int frames, int repeats) where T : Component, new()
    {
        using var host = new HeadlessHost();
        // Added before the users because ServiceUser.OnEnable dereferences UpdateService.Instance
        // without a null check.
        new SceneObject("Services").AddComponent<UpdateService>();
        for (int i = 0; i < count; i++) new SceneObject("User " + i).AddComponent<T>();
        host.Step(); // everything starts
        return FrameTimer.Measure(host, frames, repeats);
    }
}
