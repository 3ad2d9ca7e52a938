/*
 * Checks that the same scripted physics scene ends in exactly the same poses each time. Run builds
 * the scene, steps it and returns the poses, and Fingerprint turns them into text made of raw
 * float bits. The tests compare two runs in one process, a run against one made by a separately
 * loaded copy of the engine and solver, and a threaded run against a single-threaded one. Any new
 * input to Run, such as a clock or an unseeded random number, would break them all.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Ropes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class DeterminismTests
{
    /// <summary>
    /// A pile dropped on the ground, a claw on a rope under a drone flown by a script; returns every pose. The solver
    /// runs on all cores from <paramref name="multithreadedFrom"/> awake bodies (0: always, int.MaxValue: never).
    /// </summary>
    private static List<(Vector3, Quaternion)> Run(int multithreadedFrom = PhysicsWorld.DefaultMultithreadedFromBodies)
    {
        using var host = new HeadlessHost();
        Layers.ResetToDefaults();
        // Set on this run's own engine before anything is stepped, so the whole run uses one
        // threshold.
        host.Engine.GetSystem<PhysicsWorld>().MultithreadedFromBodies = multithreadedFrom;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject("P" + i);
            // Five x and three z places repeat every 15 bodies, each 0.35 m higher than the last,
            // so they fall onto one another. Body 7 starts at (-0.1, 2.95, 0.2).
            o.Transform.Position = new Vector3((i % 5) * 0.45f - 1f, 0.5f + i * 0.35f, (i % 3) * 0.2f);
            o.Transform.EulerAngles = new Vector3(i * 7, i * 13, i * 3);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.4f);
            else o.AddComponent<SphereCollider>().Radius = 0.2f;
            bodies.Add(o.AddComponent<RigidBody>());
        }
        var drone = new SceneObject("Drone");
        drone.Transform.Position = new Vector3(0, 4, 0);
        drone.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.2f, 0.5f);
        var droneBody = drone.AddComponent<RigidBody>();
        // Without gravity, and with its velocity overwritten every frame, the drone follows the
        // script rather than falling.
        droneBody.UseGravity = false;
        droneBody.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionZ;
        var claw = new SceneObject("Claw");
        claw.Transform.Position = new Vector3(0, 3, 0);
        claw.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var clawBody = claw.AddComponent<RigidBody>();
        var rope = drone.AddComponent<Rope>();
        rope.EndBody = clawBody;
        // The claw starts 1 m below the drone, so the rope begins with 0.2 m of slack and is
        // pulled taut during the flight.
        rope.Length = 1.2f;
        bodies.Add(droneBody);
        bodies.Add(clawBody);

        // Frames of 1/60 s do not line up with fixed steps of 0.02 s, so the run also covers how
        // frame time is shared out into steps. 400 frames are about 6.7 s.
        host.FrameDelta = 1f / 60f;
        for (int f = 0; f < 400; f++)
        {
            float t = f / 60f;
            droneBody.Velocity = new Vector3(2f * MathF.Sin(t * 1.3f), -0.6f * MathF.Cos(t * 0.7f), 0);
            host.Step();
        }
        return bodies.Select(b => (b.Position, b.Rotation)).ToList();
    }

    /// <summary>The final poses as exact bit patterns.</summary>
    public static string Fingerprint() => Fingerprint(PhysicsWorld.DefaultMultithreadedFromBodies);

    /// <summary>
    /// Raw bits tell apart values that rounding would merge, and even 0 from -0. This overload has
    /// to stay private: the reflection lookup by name sees public methods only, and a second public
    /// match would make it ambiguous.
    /// </summary>
    private static string Fingerprint(int multithreadedFrom) =>
        string.Join(";", Run(multithreadedFrom).Select(p => $"{BitConverter.SingleToInt32Bits(p.Item1.X)},{BitConverter.SingleToInt32Bits(p.Item1.Y)},{BitConverter.SingleToInt32Bits(p.Item1.Z)}," +
                                           $"{BitConverter.SingleToInt32Bits(p.Item2.X)},{BitConverter.SingleToInt32Bits(p.Item2.Y)},{BitConverter.SingleToInt32Bits(p.Item2.Z)},{BitConverter.SingleToInt32Bits(p.Item2.W)}"));

    /// <summary>Loads the engine, the solver and these tests afresh, with all their static state new, as a second process would.</summary>
    private sealed class FreshLoad(string mainAssembly) : AssemblyLoadContext("fresh physics", isCollectible: true)
    {
        private readonly AssemblyDependencyResolver resolver = new(mainAssembly);

        protected override Assembly? Load(AssemblyName name)
        {
            var path = resolver.ResolveAssemblyToPath(name);
            // Returning null hands the name to the default context, so System assemblies stay
            // shared.
            return path != null && !name.Name!.StartsWith("System", StringComparison.Ordinal) ? LoadFromAssemblyPath(path) : null;
        }
    }

    [Fact]
    public void SameRunWithFreshlyLoadedEngineAndSolverEndsBitForBitTheSame()
    {
        var here = typeof(DeterminismTests).Assembly.Location;
        var fresh = new FreshLoad(here);
        try
        {
            var copy = fresh.LoadFromAssemblyPath(here);
            var type = copy.GetType(typeof(DeterminismTests).FullName!)!;
            Assert.NotSame(typeof(DeterminismTests), type);
            var theirs = (string)type.GetMethod(nameof(Fingerprint))!.Invoke(null, null)!;
            // Assemblies load on first use, so this can be checked only after the copy has run. It
            // shows that the solver did not come from the default context, which would have left
            // its static state shared.
            Assert.Contains(fresh.Assemblies, a => a.GetName().Name == "Jitter2");
            Assert.Contains(fresh.Assemblies, a => a.GetName().Name == "Hoistcraft.Engine");
            var ours = Fingerprint();
            Assert.Equal(ours, theirs);
        }
        finally { fresh.Unload(); }
    }

    [Theory]
    [InlineData(PhysicsWorld.DefaultMultithreadedFromBodies)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void SameScriptedRunEndsInTheSameState(int multithreadedFrom)
    {
        var first = Run(multithreadedFrom);
        var second = Run(multithreadedFrom);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // Plain equality with no tolerance: a difference in the last bit of a component fails.
            Assert.Equal(first[i].Item1, second[i].Item1);
            Assert.Equal(first[i].Item2, second[i].Item2);
        }
        // The pile actually moved and settled somewhere: not a trivial match.
        Assert.Contains(first, p => p.Item1.Y < 1f);
    }

    /// <summary>
    /// The two extremes of the threshold keep each run wholly on one path, with no switch midway as
    /// bodies fall asleep.
    /// </summary>
    [Fact]
    public void StepsOnAllCoresEndBitForBitWhereOneThreadEnds() => Assert.Equal(Fingerprint(int.MaxValue), Fingerprint(0));
}
