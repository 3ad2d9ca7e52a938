using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Ropes;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

/// <summary>Bodies at rest cost nothing, and no step allocates once a scene runs steadily.</summary>
public sealed class RestingCostTests : PhysicsFixture
{
    /// <summary>Counts the contact and trigger hooks it hears without allocating.</summary>
    private sealed class HookCounter : Component
    {
        public int Stays, TriggerStays;
        protected override void OnCollisionStay(Collision collision) => Stays++;
        protected override void OnTriggerStay(Collider other) => TriggerStays++;
    }

    /// <summary>Stacks of listening boxes on a listening ground, a static trigger zone around the first stack.</summary>
    private (List<RigidBody> boxes, HookCounter ground, HookCounter zone) StacksInAZone(int stacks)
    {
        var ground = Ground().AddComponent<HookCounter>();
        var boxes = new List<RigidBody>();
        for (int s = 0; s < stacks; s++)
            for (int level = 0; level < 3; level++)
            {
                var box = Box(new Vector3(s * 1.5f, 0.5f + level * 1.02f, 0), name: $"Box{s}_{level}");
                box.SceneObject.AddComponent<HookCounter>();
                boxes.Add(box);
            }
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 1.5f, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.2f, 3.5f, 1.2f);
        trigger.IsTrigger = true;
        return (boxes, ground, zone.AddComponent<HookCounter>());
    }

    [Fact]
    public void ASleepingSceneTouchesNoBodyYetKeepsReportingAndHearsCodeMoves()
    {
        var (boxes, ground, zone) = StacksInAZone(4);
        var carrier = new SceneObject("Carrier");
        var carried = Box(new Vector3(8, 0.5f, 0), name: "Carried");
        carried.Transform.SetParent(carrier.Transform);
        Seconds(4f);
        Assert.All(boxes, b => Assert.True(b.IsSleeping, $"{b.Name} should sleep"));
        Assert.True(carried.IsSleeping);

        int groundStays = ground.Stays, zoneStays = zone.TriggerStays, topStays = boxes[2].GetComponent<HookCounter>()!.Stays;
        Steps(10);
        Assert.Equal(0, World.LastStepWork);
        // Resting contacts and overlaps still report every step: the ground holds 5 boxes, the zone 3.
        Assert.Equal(groundStays + 10 * 5, ground.Stays);
        Assert.Equal(zoneStays + 10 * 3, zone.TriggerStays);
        Assert.Equal(topStays + 10, boxes[2].GetComponent<HookCounter>()!.Stays);

        // A sleeping body moved by code, directly or through its parent, goes where it was put.
        boxes[11].Transform.Position = new Vector3(20, 0.5f, 0);
        carrier.Transform.Position = new Vector3(0, 0, 5);
        Steps(1);
        Assert.Equal(20f, boxes[11].Position.X, 3);
        Assert.Equal(5f, carried.Position.Z, 3);
        Assert.False(carried.IsSleeping);
        Seconds(0.5f);
        Assert.InRange(boxes[11].Position.Y, 0.45f, 0.55f);
        Assert.InRange(carried.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StepsAllocateNothingOnceTheSceneRunsSteadily(bool threaded)
    {
        StacksInAZone(8);
        // A kinematic platform moved by code every step, and a claw hanging on a rope from a drone flown by velocity.
        var platform = Box(new Vector3(-4, 0.25f, 0), new Vector3(2, 0.5f, 2), name: "Platform");
        platform.IsKinematic = true;
        var drone = Box(new Vector3(-4, 4, 3), new Vector3(0.5f, 0.2f, 0.5f), name: "Drone");
        drone.UseGravity = false;
        drone.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezePositionZ;
        var claw = Box(new Vector3(-4, 3, 3), new Vector3(0.3f, 0.3f, 0.3f), name: "Claw");
        var rope = drone.SceneObject.AddComponent<Rope>();
        rope.EndBody = claw;
        rope.Length = 1.2f;
        World.MultithreadedFromBodies = threaded ? 0 : int.MaxValue;

        // The physics system's own calls, as the frame loop makes them once a frame (the loop's own costs are not the physics').
        var world = World;
        int frame = 0;
        long Allocated(int steps)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++, frame++)
            {
                float t = frame * 0.02f;
                platform.Transform.Position = new Vector3(-4 + MathF.Sin(t), 0.25f, 0);
                drone.Velocity = new Vector3(MathF.Cos(t * 1.3f), 0, 0);
                world.BeforeFixedStep();
                world.FixedStep(0.02f);
                world.Frame();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // On all cores the solver hands work to the pool's threads, which on a loaded machine can now and then
        // allocate a few bytes on this thread; an allocation of the steady state shows in every window, so the
        // best of three windows must be 0.
        long Steady() => threaded ? Math.Min(Allocated(200), Math.Min(Allocated(200), Allocated(200))) : Allocated(200);

        World.SleepEnabled = false;
        Allocated(150);
        Assert.Equal(0, Steady());
        Assert.Equal(threaded, World.LastStepThreaded);
        World.SleepEnabled = true;
        Allocated(300);
        Assert.Equal(0, Steady());
    }
}
