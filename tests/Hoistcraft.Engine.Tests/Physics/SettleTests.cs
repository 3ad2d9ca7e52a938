/*
 * Tests how bodies settle, move, sleep and wake under contacts, without ropes or joints.
 * SettleTests covers stacks, drawn poses, frozen axes, kinematic pushing, fast bodies and compound
 * mass; SlideTests and SupportRemovalTests cover when a body must stay awake or be woken. Each
 * test builds a small scene, runs it for a set time and compares the poses with heights or
 * distances worked out from the sizes and speeds.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class SettleTests : PhysicsFixture
{
    [Fact]
    public void StackComesToRestAtItsHeightsAndSleeps()
    {
        Ground();
        // ToList creates the boxes now and once; a lazy Select would make new ones each time it
        // was enumerated. They start 0.2 above the ground with gaps of 0.05, so the stack has to
        // land first.
        var boxes = Enumerable.Range(0, 4).Select(i => Box(new Vector3(0, 0.5f + i * 1.05f + 0.2f, 0), name: "B" + i)).ToList();
        Seconds(4f);
        for (int i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].Transform.Position;
            // Each contact below may sink by the solver's allowed penetration.
            float sink = PhysicsWorld.AllowedPenetration * (i + 1);
            // Box i rests at 0.5 + i, less one allowed penetration for each of the i + 1 contacts
            // under it; for box 2 that is 2.5 less three of them.
            Assert.InRange(p.Y, 0.5f + i - sink - 0.002f, 0.5f + i + 0.002f);
            Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.02f);
            Assert.True(boxes[i].IsSleeping, $"box {i} should sleep");
        }
    }

    [Fact]
    public void TransformShowsBlendedPoseBetweenStepsWhilePhysicsKeepsTheRealOne()
    {
        var b = Box(new Vector3(0, 10, 0));
        b.UseGravity = false;
        b.Velocity = new Vector3(1, 0, 0);
        // Frames of 1/60 s don't line up with steps of 0.02 s, so most frames end between two
        // steps and the transform has to blend.
        Host.FrameDelta = 1f / 60f;
        Host.Step(30);
        // Half a second at 1 m/s: physics is at a whole step, the drawn pose a little behind it.
        var physics = b.Position.X;
        var drawn = b.Transform.Position.X;
        Assert.InRange(physics, 0.48f, 0.52f);
        // The drawn pose may trail by at most one step, 0.02 at this speed, and must not run
        // ahead.
        Assert.InRange(physics - drawn, 0f, 0.0201f);
        // The physics position must be a whole number of 0.02 moves, which a blended value would
        // generally not be.
        Assert.Equal(0.02f * MathF.Round(physics / 0.02f), physics, 3);
    }

    [Fact]
    public void FrozenAxesHoldUnderCollisions()
    {
        Ground();
        var a = Box(new Vector3(0, 0.5f, 0), name: "A");
        a.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
        float z = a.Transform.Position.Z;
        // Boxes dropped on its edge push it every way.
        for (int i = 0; i < 5; i++) Box(new Vector3(0.3f * (i % 2 == 0 ? 1 : -1), 2 + i * 1.2f, 0.35f * (i % 3 - 1)), name: "D" + i);
        Seconds(3f);
        // Compared without tolerance: a frozen axis may not drift at all.
        Assert.Equal(z, a.Transform.Position.Z);
        var e = a.Transform.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, e);
        // Turning about z is left free and doesn't move the z axis, so any tilt of that axis shows
        // a turn about x or y.
        Assert.InRange(MathF.Abs(fwd.Z), 0.9999f, 1.0001f);
    }

    /// <summary>
    /// The pusher travels 100 * 0.02 = 2, from x -2 to 0. The faces start 1 apart, so the second
    /// half of the way pushes the box to about x 1, while the pusher itself must not be held back.
    /// </summary>
    [Fact]
    public void KinematicBodyMovedByCodePushesADynamicOne()
    {
        Ground();
        var pusher = Box(new Vector3(-2, 0.5f, 0), name: "Pusher");
        pusher.IsKinematic = true;
        var box = Box(new Vector3(0, 0.5f, 0), name: "Box");
        Seconds(0.5f);
        for (int i = 0; i < 100; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.02f, 0, 0));
            Steps(1);
        }
        Assert.InRange(pusher.Position.X, -0.01f, 0.01f);
        Assert.True(box.Transform.Position.X > 0.9f, $"box at {box.Transform.Position.X}");
    }

    [Fact]
    public void SmallFastPieceDoesNotTunnelThroughAThinFloor()
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 0.05f, 10);
        var ball = Ball(new Vector3(0, 3, 0), radius: 0.05f);
        // At 60 units a second the ball covers 1.2 per step of 0.02 s, far more than the floor's
        // thickness of 0.05, so checking only the end positions of steps would miss the floor.
        ball.Velocity = new Vector3(0, -60, 0);
        Seconds(1f);
        Assert.True(ball.Transform.Position.Y > 0, $"ball fell to {ball.Transform.Position.Y}");
    }

    [Fact]
    public void CompoundBodyTurnsAboutItsCentreOfMass()
    {
        var root = new SceneObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 5, 0);
        var heavy = new SceneObject("Heavy");
        heavy.Transform.SetParent(root.Transform, false);
        heavy.Transform.LocalPosition = new Vector3(1, 0, 0);
        heavy.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var light = new SceneObject("Light");
        light.Transform.SetParent(root.Transform, false);
        light.Transform.LocalPosition = new Vector3(-1, 0, 0);
        light.AddComponent<SphereCollider>().Radius = 0.1f;
        // The root has no collider; the body takes its shape and mass centre from the two
        // children.
        var rb = root.AddComponent<RigidBody>();
        rb.UseGravity = false;
        Steps(1);
        // The box has volume 1 and the small sphere about 0.004, so the centre lies near x 0.99,
        // almost at the heavy child.
        Assert.True(rb.CenterOfMass.X > 0.9f, $"centre {rb.CenterOfMass}");
        var comBefore = rb.WorldCenterOfMass;
        rb.AngularVelocity = new Vector3(0, 0, 3);
        Seconds(1f);
        // With no gravity or contact, spinning must leave the centre of mass where it was.
        Assert.True(Vector3.Distance(comBefore, rb.WorldCenterOfMass) < 1e-3f);
        // The heavy child stays near the centre while the root swings around it.
        Assert.True(Vector3.Distance(heavy.Transform.Position, comBefore) < 0.1f);
        Assert.True(Vector3.Distance(root.Transform.Position, comBefore) > 0.8f);

        // A centre set by code replaces the computed one. The spin is stopped first, so the root
        // and its centre can be compared at rest.
        rb.CenterOfMass = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Steps(1);
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, root.Transform.Position) < 1e-4f);
    }
}

public sealed class SlideTests : PhysicsFixture
{
    /// <summary>
    /// With friction and drag at zero nothing slows the box, so 0.2 * 3 s = 0.6 is expected. If low
    /// speed alone put it to sleep, it would stop short.
    /// </summary>
    [Fact]
    public void SlowlySlidingPieceKeepsSlidingInsteadOfFallingAsleep()
    {
        var ice = Ground();
        ice.GetComponent<BoxCollider>()!.Friction = 0f;
        var b = Box(new Vector3(0, 0.5f, 0));
        b.GetComponent<BoxCollider>()!.Friction = 0f;
        b.Drag = 0f;
        Seconds(0.5f);
        b.Velocity = new Vector3(0.2f, 0, 0);
        Seconds(3f);
        Assert.False(b.IsSleeping);
        Assert.InRange(b.Transform.Position.X, 0.5f, 0.65f);
    }
}

public sealed class SupportRemovalTests : PhysicsFixture
{
    [Theory]
    [InlineData("destroy ground")]
    [InlineData("disable ground collider")]
    [InlineData("destroy lower box")]
    [InlineData("make lower box a trigger")]
    public void SleepingPiecesFallWhenWhatHoldsThemGoes(string how)
    {
        var ground = Ground();
        // A second floor with its top at y -5 catches whatever falls once the ground is gone.
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        floor.Transform.Position = new Vector3(0, -5.5f, 0);
        var lower = Box(new Vector3(0, 0.5f, 0), name: "Lower");
        var upper = Box(new Vector3(0, 1.5f, 0), name: "Upper");
        Seconds(3f);
        // The upper box must be asleep before the change; otherwise the test would not show that
        // losing support wakes it.
        Assert.True(upper.IsSleeping);
        switch (how)
        {
            case "destroy ground": EngineObject.Destroy(ground); break;
            case "disable ground collider": ground.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "destroy lower box": EngineObject.Destroy(lower.SceneObject); break;
            case "make lower box a trigger": lower.GetComponent<BoxCollider>()!.IsTrigger = true; break;
        }
        Seconds(2f);
        // Without the ground the pair lands on the floor far below; without the lower box, the upper one lands on the ground.
        float expected = how.Contains("ground") ? -3.5f : 0.5f;
        // On the far floor the lower box rests at -4.5 and the upper at -3.5. If only the lower
        // box goes, the upper drops from 1.5 to 0.5. The wider margin below leaves room for
        // contacts to sink.
        Assert.InRange(upper.Transform.Position.Y, expected - 0.03f, expected + 0.01f);
    }
}
