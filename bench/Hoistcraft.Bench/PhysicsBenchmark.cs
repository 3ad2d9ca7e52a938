using System.Diagnostics;
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hoistcraft.Bench;

/// <summary>
/// Milliseconds per fixed step for N boxes in stacks on the ground: through the engine (rigid body and box
/// collider components, transforms written back, contact pass, one engine frame per step) against the bare
/// solver with the same set-up, in the same run. Phases after the boxes have settled: kept awake (sleeping off:
/// the solver works every contact) on one thread and on all cores, then all asleep; and the bytes the
/// calling thread allocates per step in each.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "ms and bytes per fixed step for N resting boxes: engine layer vs bare solver, awake, asleep, multithreaded";

    private const int StackHeight = 5;
    private const float Dt = 0.02f;
    private const int Settle = 150, Measured = 200, FallAsleep = 300;

    private static Vector3 Place(int i, int count)
    {
        int stacks = (count + StackHeight - 1) / StackHeight;
        int side = (int)MathF.Ceiling(MathF.Sqrt(stacks));
        int stack = i / StackHeight, level = i % StackHeight;
        return new Vector3((stack % side) * 1.5f, 0.5f + level * 1.02f + 0.01f, (stack / side) * 1.5f);
    }

    /// <summary>One phase: milliseconds per step (best run) and bytes allocated per step on the stepping thread (last run).</summary>
    private readonly record struct Phase(double Ms, double Bytes)
    {
        public static Phase Best(Phase a, Phase b) => new(Math.Min(a.Ms, b.Ms), b.Bytes);
    }

    /// <summary>The phases of one set-up: awake on one thread, awake on all cores, asleep.</summary>
    private readonly record struct Phases(Phase Awake, Phase AwakeThreaded, Phase Asleep)
    {
        public static Phases Best(Phases a, Phases b) =>
            new(Phase.Best(a.Awake, b.Awake), Phase.Best(a.AwakeThreaded, b.AwakeThreaded), Phase.Best(a.Asleep, b.Asleep));
    }

    public void Run(BenchOptions options)
    {
        int[] counts = options.Count is int c ? [c] : [50, 200, 1000, 5000];
        Console.WriteLine($"{Name}: boxes in stacks of {StackHeight}, fixed step {Dt} s, {Measured} steps a phase, best of {options.Repeats}; " +
                          $"{Environment.ProcessorCount} cores, solver on {Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion} threads when multithreaded");
        var empty = EmptyFrame();
        Console.WriteLine($"  engine frame with no bodies: {empty.Ms:F4} ms, {empty.Bytes:F0} B (in every engine figure below); " +
                          $"the engine steps on all cores from {PhysicsWorld.DefaultMultithreadedFromBodies} awake bodies");
        Console.WriteLine();
        Console.WriteLine("  | bodies | layer awake | raw 1 thread | raw threaded | layer threaded | layer asleep | raw asleep | layer B/step awake, threaded, asleep | raw B/step awake, asleep |");
        Console.WriteLine("  |---|---|---|---|---|---|---|---|---|");
        foreach (var n in counts)
        {
            var layer = Best(options.Repeats, () => Engine(n));
            var raw = Best(options.Repeats, () => Raw(n));
            Console.WriteLine($"  | {n:N0} | {layer.Awake.Ms:F3} ms ({layer.Awake.Ms / raw.Awake.Ms:F2}×) | {raw.Awake.Ms:F3} ms | {raw.AwakeThreaded.Ms:F3} ms | " +
                              $"{layer.AwakeThreaded.Ms:F3} ms ({layer.AwakeThreaded.Ms / raw.AwakeThreaded.Ms:F2}×) | " +
                              $"{layer.Asleep.Ms:F4} ms | {raw.Asleep.Ms:F4} ms | " +
                              $"{layer.Awake.Bytes:F0}, {layer.AwakeThreaded.Bytes:F0}, {layer.Asleep.Bytes:F0} | {raw.Awake.Bytes:F0}, {raw.Asleep.Bytes:F0} |");
        }
        Console.WriteLine();
        Queries(200);
    }

    /// <summary>1,000 downward ray casts and sphere casts (radius 0.05, the grab search) over the settled boxes.</summary>
    private static void Queries(int n)
    {
        using var host = new HeadlessHost { FrameDelta = Dt };
        BoxField(n);
        host.Step(200);
        var rng = new Random(1);
        var origins = Enumerable.Range(0, 1000).Select(_ => new Vector3((float)rng.NextDouble() * 10f, 8f, (float)rng.NextDouble() * 10f)).ToArray();
        double best(Action a) { double b = double.MaxValue; for (int r = 0; r < 5; r++) b = Math.Min(b, Time(a)); return b; }
        int hits = 0;
        double rays = best(() => { foreach (var o in origins) if (ScenePhysics.Raycast(o, -Vector3.UnitY, out _, 20f)) hits++; });
        double spheres = best(() => { foreach (var o in origins) if (ScenePhysics.SphereCast(o, 0.05f, -Vector3.UnitY, out _, 20f)) hits++; });
        double overlaps = best(() => { foreach (var o in origins) hits += ScenePhysics.OverlapSphere(o - new Vector3(0, 7, 0), 0.5f).Length; });
        Console.WriteLine($"  queries over {n} boxes: 1,000 ray casts {rays:F2} ms, 1,000 sphere casts {spheres:F2} ms, 1,000 overlap spheres {overlaps:F2} ms");
    }

    /// <summary>A wide ground with <paramref name="n"/> unit boxes placed above it.</summary>
    private static void BoxField(int n)
    {
        Layers.ResetToDefaults();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("Box");
            o.Transform.Position = Place(i, n);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Hoistcraft.Engine.Physics.RigidBody>();
        }
    }

    private static Phases Best(int repeats, Func<Phases> run)
    {
        run(); // warm-up
        Phases? best = null;
        for (int r = 0; r < repeats; r++) { var p = run(); best = best is { } b ? Phases.Best(b, p) : p; }
        return best!.Value;
    }

    /// <summary>What one engine frame costs with nothing in the scene (the floor under every engine figure).</summary>
    private static Phase EmptyFrame()
    {
        using var host = new HeadlessHost { FrameDelta = Dt };
        host.Step(Settle);
        var best = Measure(() => host.Step(Measured));
        for (int r = 0; r < 4; r++) best = Phase.Best(best, Measure(() => host.Step(Measured)));
        return best;
    }

    private static Phases Engine(int n)
    {
        using var host = new HeadlessHost { FrameDelta = Dt };
        BoxField(n);
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        physics.SleepEnabled = false;
        physics.MultithreadedFromBodies = int.MaxValue;
        host.Step(Settle);
        var awake = Measure(() => host.Step(Measured));
        physics.MultithreadedFromBodies = 0;
        host.Step(20);
        var threaded = Measure(() => host.Step(Measured));
        physics.MultithreadedFromBodies = PhysicsWorld.DefaultMultithreadedFromBodies;
        physics.SleepEnabled = true;
        host.Step(FallAsleep);
        var asleep = Measure(() => host.Step(Measured));
        return new Phases(awake, threaded, asleep);
    }

    private static Phases Raw(int n)
    {
        using var world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = Place(i, n);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Friction = 0.6f;
        }
        world.AllowDeactivation = false;
        void Steps(int count, bool threaded) { for (int s = 0; s < count; s++) world.Step(Dt, threaded); }
        Steps(Settle, false);
        var awake = Measure(() => Steps(Measured, false));
        Steps(20, true);
        var threaded = Measure(() => Steps(Measured, true));
        world.AllowDeactivation = true;
        Steps(FallAsleep, false);
        var asleep = Measure(() => Steps(Measured, false));
        return new Phases(awake, threaded, asleep);
    }

    /// <summary>Per-step milliseconds and bytes allocated on this thread for <see cref="Measured"/> steps.</summary>
    private static Phase Measure(Action steps)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        steps();
        double ms = sw.Elapsed.TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Phase(ms / Measured, (double)bytes / Measured);
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }
}
