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
/// collider components, transforms written back, contact pass) against the bare solver with the same set-up.
/// Two phases after the boxes have settled: kept awake (sleeping off: the solver works every contact) and asleep.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "ms per fixed step for N resting boxes: engine layer vs bare solver";

    private const int StackHeight = 5;

    private static Vector3 Place(int i, int count)
    {
        int stacks = (count + StackHeight - 1) / StackHeight;
        int side = (int)MathF.Ceiling(MathF.Sqrt(stacks));
        int stack = i / StackHeight, level = i % StackHeight;
        return new Vector3((stack % side) * 1.5f, 0.5f + level * 1.02f + 0.01f, (stack / side) * 1.5f);
    }

    public void Run(BenchOptions options)
    {
        int[] counts = options.Count is int c ? [c] : [200, 1000];
        Console.WriteLine($"{Name}: boxes in stacks of {StackHeight}, fixed step 0.02 s, single thread, best of {options.Repeats}");
        Console.WriteLine($"  {"boxes",6}{"phase",10}{"engine ms",12}{"solver ms",12}{"ratio",8}");
        foreach (var n in counts)
        {
            var (engineAwake, engineAsleep) = Best(options.Repeats, () => Engine(n));
            var (rawAwake, rawAsleep) = Best(options.Repeats, () => Raw(n));
            Console.WriteLine($"  {n,6}{"awake",10}{engineAwake,12:F3}{rawAwake,12:F3}{engineAwake / rawAwake,8:F2}");
            Console.WriteLine($"  {n,6}{"asleep",10}{engineAsleep,12:F3}{rawAsleep,12:F3}{engineAsleep / rawAsleep,8:F2}");
        }
        Queries(200);
    }

    /// <summary>1,000 downward ray casts and sphere casts (radius 0.05, the grab search) over the settled boxes.</summary>
    private static void Queries(int n)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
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

    private static (double, double) Best(int repeats, Func<(double, double)> run)
    {
        run(); // warm-up
        double a = double.MaxValue, b = double.MaxValue;
        for (int r = 0; r < repeats; r++) { var (x, y) = run(); a = Math.Min(a, x); b = Math.Min(b, y); }
        return (a, b);
    }

    private static (double awake, double asleep) Engine(int n)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        BoxField(n);
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        physics.SleepEnabled = false;
        host.Step(150);
        double awake = Time(() => host.Step(200)) / 200;
        physics.SleepEnabled = true;
        host.Step(300);
        double asleep = Time(() => host.Step(200)) / 200;
        return (awake, asleep);
    }

    private static (double awake, double asleep) Raw(int n)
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
        for (int s = 0; s < 150; s++) world.Step(0.02f, false);
        double awake = Time(() => { for (int s = 0; s < 200; s++) world.Step(0.02f, false); }) / 200;
        world.AllowDeactivation = true;
        for (int s = 0; s < 300; s++) world.Step(0.02f, false);
        double asleep = Time(() => { for (int s = 0; s < 200; s++) world.Step(0.02f, false); }) / 200;
        return (awake, asleep);
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }
}
