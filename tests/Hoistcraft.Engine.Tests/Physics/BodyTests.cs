/*
 * Checks rigid bodies by placing simple shapes, running fixed steps through the PhysicsFixture
 * helpers and comparing positions, velocities and contacts with hand-worked values. Expected
 * resting heights follow from the ground surface at y = 0 plus half the height of the shape.
 * Ranges allow for solver error, but are narrow enough to exclude the wrong outcome. Changes made
 * between steps, such as a new parent, mass, scale or layer, are judged only after further steps
 * have run.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class BodyTests : PhysicsFixture
{
    /// <summary>
    /// The four results are 0.1, 0.2, 5 and 10: only Force and Acceleration scale with the 0.02 s
    /// step, and only Force and Impulse divide by the 2 kg mass.
    /// </summary>
    public static TheoryData<ForceMode, float> Modes => new()
    {
        // A 2 kg body without gravity, pushed along x by 10 units for one fixed step.
        { ForceMode.Force, 10f * 0.02f / 2f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void ForceModesChangeVelocityByTheirUnits(ForceMode mode, float expected)
    {
        var b = Box(new Vector3(0, 5, 0), mass: 2f);
        // Gravity and drag are off, so the push is the only thing that changes the velocity.
        b.UseGravity = false;
        b.Drag = 0f;
        Steps(1);
        b.AddForce(new Vector3(10, 0, 0), mode);
        // Two steps run, but the expected value counts one. A force that was not cleared after its
        // step would give 0.2 instead of 0.1 in the Force case.
        Steps(2);
        Assert.Equal(expected, b.Velocity.X, 3);
    }

    [Fact]
    public void DragSlowsByItsPerSecondRate()
    {
        var b = Box(new Vector3(0, 5, 0));
        b.UseGravity = false;
        b.Drag = 2f;
        b.Velocity = new Vector3(10, 0, 0);
        // The result is about 1.41. Drag divides the velocity by 1.04 in each step, so it never
        // reverses the motion.
        Seconds(1f);
        // 50 steps of 1/(1 + 2 × 0.02) each.
        Assert.Equal(10f * MathF.Pow(1f / 1.04f, 50), b.Velocity.X, 1);
    }

    [Fact]
    public void KinematicSwitchSleepAndWakeBehave()
    {
        Ground();
        var b = Box(new Vector3(0, 3, 0));
        b.IsKinematic = true;
        // While kinematic the body ignores gravity, so it must still be exactly where it was
        // placed.
        Seconds(0.5f);
        Assert.Equal(3f, b.Transform.Position.Y, 4);
        b.IsKinematic = false;
        // The fall from 3 to the resting height of 0.5 takes about 0.7 s, which leaves time to
        // settle; the next two seconds let it fall asleep.
        Seconds(2f);
        Assert.InRange(b.Transform.Position.Y, 0.48f, 0.51f);
        Seconds(2f);
        Assert.True(b.IsSleeping);
        b.WakeUp();
        b.Velocity = new Vector3(0, 4, 0);
        // Five steps are 0.1 s, so at 4 m/s the box climbs nearly 0.4 from 0.5, well past 0.7.
        Steps(5);
        Assert.False(b.IsSleeping);
        Assert.True(b.Transform.Position.Y > 0.7f);

        var hover = Box(new Vector3(5, 3, 0), name: "Hover");
        hover.UseGravity = false;
        // With gravity off, nothing disturbs the body, so it stays asleep until the switch below.
        hover.Sleep();
        Steps(3);
        Assert.True(hover.IsSleeping);
        hover.UseGravity = true;
        Seconds(1.5f);
        Assert.True(hover.Transform.Position.Y < 1f, "turning gravity on wakes it");
    }

    [Fact]
    public void ChangingALayerToOneThatIgnoresTheGroundDropsTheBodyThrough()
    {
        var ground = Ground();
        ground.Layer = Layers.NameToLayer("Ground");
        var b = Box(new Vector3(0, 0.5f, 0));
        Seconds(1.5f);
        // The box has already come to rest on the ground, so the new rule has to end an existing
        // contact, not merely prevent a new one.
        Layers.SetCollision(Layers.NameToLayer("Ground"), Layers.NameToLayer("Water"), false);
        b.SceneObject.Layer = Layers.NameToLayer("Water");
        // A resting body may be asleep by now and would not notice that its support is gone.
        b.WakeUp();
        Seconds(1f);
        Assert.True(b.Transform.Position.Y < -1f, $"still at {b.Transform.Position.Y}");
    }

    [Fact]
    public void CopiesOfABodyAreBodiesOfTheirOwn()
    {
        Ground();
        var original = Box(new Vector3(0, 0.5f, 0), name: "Original");
        var copy = EngineObject.Instantiate(original.SceneObject);
        // Just above the original, whose top is at 1.0. The copy drops 0.1 and rests at 1.5, which
        // needs two separate bodies colliding with each other.
        copy.Transform.Position = new Vector3(0, 1.6f, 0);
        Seconds(2f);
        Assert.InRange(copy.Transform.Position.Y, 1.47f, 1.51f);
        Assert.InRange(original.Transform.Position.Y, 0.48f, 0.51f);
        Assert.NotSame(original.GetComponent<BoxCollider>()!.AttachedRigidBody, copy.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void ScalingAColliderAtRunTimeResizesItsShape()
    {
        Ground();
        var b = Box(new Vector3(0, 0.5f, 0));
        Seconds(1f);
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        // The doubled box has a half height of 1, so it is lifted to start clear of the ground. It
        // must settle at 1.0; a shape still at its old size would settle at 0.5.
        b.Position = new Vector3(0, 1.2f, 0);
        Seconds(2f);
        Assert.InRange(b.Transform.Position.Y, 0.97f, 1.01f);
    }

    [Fact]
    public void MeshGroundCapsulesAndConvexHullsRestWhereTheyShould()
    {
        // A 20 × 20 ground of two triangles, tilted nowhere.
        var mesh = new SceneObject("Mesh");
        var mc = mesh.AddComponent<MeshCollider>();
        mc.Vertices = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)];
        // Both triangles are wound the same way, with right-handed normals pointing up along +y.
        mc.Indices = [0, 2, 1, 0, 3, 2];
        var capsule = new SceneObject("Capsule");
        capsule.Transform.Position = new Vector3(-2, 2, 0);
        var cc = capsule.AddComponent<CapsuleCollider>();
        cc.Radius = 0.25f;
        cc.Height = 2f;
        // Direction 0 lays the capsule along x, so its centre rests at the radius, 0.25, and not
        // at half its height, 1.
        cc.Direction = 0;
        capsule.AddComponent<RigidBody>();
        var hull = new SceneObject("Hull");
        hull.Transform.Position = new Vector3(2, 2, 0);
        var hc = hull.AddComponent<MeshCollider>();
        hc.Convex = true;
        // The base is 0.3 below the origin and the tip 0.6 above it, so the origin rests at 0.3.
        // The centre of mass lies lower, near 0.225, so the range also shows that the transform
        // follows the origin. No indices are given, as a hull needs only points.
        hc.Vertices = [new(-0.5f, -0.3f, -0.5f), new(0.5f, -0.3f, -0.5f), new(0.5f, -0.3f, 0.5f), new(-0.5f, -0.3f, 0.5f), new(0, 0.6f, 0)];
        hull.AddComponent<RigidBody>();
        Seconds(3f);
        // Lying along x, the capsule's axis is at its radius; the pyramid stands on its base.
        Assert.InRange(capsule.Transform.Position.Y, 0.23f, 0.26f);
        Assert.InRange(MathF.Abs(capsule.Transform.Right.Y), 0f, 0.02f);
        Assert.InRange(hull.Transform.Position.Y, 0.28f, 0.31f);
        // The ray comes down well away from both bodies, so only the ground mesh can be hit.
        Assert.True(ScenePhysics.Raycast(new Vector3(5, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Same(mc, hit.Collider);
    }
}

/// <summary>
/// The arm has a collider but no body of its own, so its shape belongs to the root's body. Moving
/// the arm must update that compound shape within one step.
/// </summary>
public sealed class CompoundEditTests : PhysicsFixture
{
    [Fact]
    public void MovingAChildColliderInsideItsBodyMovesItsShape()
    {
        Ground();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0, 0.5f, 0);
        root.AddComponent<BoxCollider>();
        var rb = root.AddComponent<RigidBody>();
        // Kinematic, so the root stays at 0.5 and the arm's height can be predicted.
        rb.IsKinematic = true;
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 0, 0);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Steps(2);
        arm.Transform.LocalPosition = new Vector3(3, 0, 0);
        Steps(1);
        Assert.True(ScenePhysics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Arm", hit.Collider.SceneObject.Name);
        // The arm's centre is at 0.5 and its half height is 0.25, so the ray meets its top at
        // 0.75.
        Assert.Equal(0.75f, hit.Point.Y, 2);
    }
}

/// <summary>
/// Follows a piece through being carried and dropped, including the replacement of its body between
/// two steps.
/// </summary>
public sealed class ReparentingTests : PhysicsFixture
{
    [Fact]
    public void PieceParentedToAMovingBodyRidesAlongAndFallsWhenItsBodyIsReplaced()
    {
        Ground();
        var hose = Box(new Vector3(0, 4, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "Hose");
        hose.IsKinematic = true;
        var piece = Box(new Vector3(3, 0.5f, 0), new Vector3(0.4f, 0.4f, 0.4f), name: "Piece");
        Seconds(0.5f);
        // Sucked up: kinematic, parked in a slot under the hose.
        piece.IsKinematic = true;
        piece.Transform.SetParent(hose.Transform, false);
        piece.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        // The hose travels 50 × 0.04 = 2 units. The check runs after every step, so a piece
        // lagging by even one step, 0.04, would fail.
        for (int i = 0; i < 50; i++)
        {
            hose.MovePosition(hose.Position + new Vector3(0.04f, 0, 0));
            Steps(1);
            Assert.True(Vector3.Distance(piece.Transform.Position, hose.Transform.Position + new Vector3(0, -0.6f, 0)) < 1e-3f, $"step {i}");
        }
        // Dropped: the body is destroyed and a fresh one added in the same frame.
        piece.Transform.SetParent(null, true);
        EngineObject.Destroy(piece);
        // No step runs between Destroy and this call, so the collider has to let go of the old
        // body and attach to the new one. Otherwise the piece would hang in the air instead of
        // resting at 0.2.
        var fresh = piece.SceneObject.AddComponent<RigidBody>();
        fresh.Mass = 2f;
        Seconds(2f);
        Assert.InRange(piece.Transform.Position.Y, 0.17f, 0.22f);
        Assert.Same(fresh, piece.SceneObject.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Equal(2f, fresh.Mass);
        Assert.Empty(Host.Engine.Errors);
    }
}

public sealed class MassChangeTests : PhysicsFixture
{
    [Fact]
    public void ChangingMassOnARestingBodyKeepsItsContactAndTakesEffect()
    {
        Ground();
        var b = Box(new Vector3(0, 0.5f, 0));
        var log = b.SceneObject.AddComponent<ContactLog>();
        Seconds(1f);
        b.Mass = 10f;
        Steps(3);
        // A single enter and no exit show that changing the mass did not drop and rebuild the
        // contact.
        Assert.Equal("enter:Ground, stay:Ground", log.Summary());
        b.AddForce(new Vector3(0, 50, 0), ForceMode.Impulse);
        Steps(1);
        // 50 N·s on 10 kg gives 5 m/s, less about 0.2 for one step of gravity. A mass of 1 would
        // give about 50.
        Assert.InRange(b.Velocity.Y, 4.5f, 5.1f);
    }
}

public sealed class KinematicRoundTripTests : PhysicsFixture
{
    [Fact]
    public void BodyMadeKinematicAndDynamicAgainHasItsMassBack()
    {
        Ground();
        var heavy = Box(new Vector3(0, 0.5f, 0), mass: 5f, name: "Heavy");
        // The steps in between let the simulation take up each switch before the next one.
        heavy.IsKinematic = true;
        Steps(2);
        heavy.IsKinematic = false;
        Steps(2);
        heavy.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        Steps(1);
        // 10 N·s on 5 kg (friction takes a little within the step).
        Assert.InRange(heavy.Velocity.X, 1.6f, 2.01f);
        // And it is pushed by what hits it, as a dynamic body is.
        var ball = Ball(new Vector3(-3, 0.5f, 0));
        ball.Velocity = new Vector3(8, 0, 0);
        Seconds(1f);
        Assert.True(heavy.Transform.Position.X > 0.2f);
    }
}

public sealed class BadInputTests : PhysicsFixture
{
    [Fact]
    public void NonFiniteMotionIsRefusedWithALogLineAndFlatMeshesFallBackToABox()
    {
        Ground();
        var b = Box(new Vector3(0, 0.5f, 0));
        Steps(2);
        // Four calls with non-finite values follow, through four different entry points. They must
        // leave the position finite and produce one log line between them.
        b.Velocity = new Vector3(float.NaN, 0, 0);
        b.AddForce(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        b.MovePosition(new Vector3(float.NaN, 1, 1));
        b.Position = new Vector3(1, float.NegativeInfinity, 0);
        Seconds(0.5f);
        var p = b.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.Single(Host.LogLines, l => l.Contains("is not a finite vector"));

        var flat = new SceneObject("Flat");
        flat.Transform.Position = new Vector3(3, 1, 0);
        var mc = flat.AddComponent<MeshCollider>();
        mc.Convex = true;
        // The four points lie in one plane and enclose no volume, so no hull can be built from
        // them. The body must still land with its origin close to y = 0.
        mc.Vertices = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
        flat.AddComponent<RigidBody>();
        Seconds(2f);
        Assert.InRange(flat.Transform.Position.Y, -0.01f, 0.05f);
        Assert.Empty(Host.Engine.Errors);
    }
}
