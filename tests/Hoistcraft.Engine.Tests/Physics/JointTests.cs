/*
 * Checks joints between two bodies, or a body and the world, by measuring where the simulated
 * pieces end up. The first class covers hinge angles, swing limits, welds and a body that is
 * removed and added again; the second runs mixes of locked, limited and free axes; the last shifts
 * a jointed body's centre of mass. Scenes with a carrier make it kinematic, so it takes no push
 * from the piece and movement can be blamed on the joint. Limits are often changed between steps,
 * and the joint has to take them up while running.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class JointTests : PhysicsFixture
{
    /// <summary>A kinematic claw body at y 2 and a 1 m leg hanging from it, hinged about world z.</summary>
    private (RigidBody claw, RigidBody leg, ConfigurableJoint joint) Leg()
    {
        var claw = Box(new Vector3(0, 2.1f, 0), new Vector3(0.4f, 0.2f, 0.4f), name: "Claw");
        claw.IsKinematic = true;
        var leg = Box(new Vector3(0, 1.5f, 0), new Vector3(0.1f, 1f, 0.1f), mass: 0.2f, name: "Leg");
        var j = leg.SceneObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = claw;
        // The top end of the leg, at world y 2, which is also the claw's underside. The free end
        // is 1 m from this hinge.
        j.Anchor = new Vector3(0, 0.5f, 0);
        j.Axis = Vector3.UnitZ;
        j.SecondaryAxis = Vector3.UnitY;
        j.AngularXMotion = JointMotion.Limited;
        Steps(2);
        return (claw, leg, j);
    }

    /// <summary>
    /// Goes through the Transform so that the leg's rotation is included: at 60 degrees the end is
    /// sin 60, about 0.87 m, to the side of the hinge.
    /// </summary>
    private static Vector3 LegEnd(RigidBody leg) => leg.Transform.TransformPoint(new Vector3(0, -0.5f, 0));

    [Fact]
    public void LegFollowsAMovingLimitBandWithinAStep()
    {
        var (_, leg, j) = Leg();
        float worst = 0f;
        for (int i = 0; i <= 50; i++)
        {
            float target = 60f * i / 50f;
            // Equal limits leave a band of no width, so moving both together drives the leg like a
            // motor.
            j.LowAngularXLimit = target;
            j.HighAngularXLimit = target;
            Steps(1);
            // One step behind at most: the band moves 1.2 degrees per step.
            worst = MathF.Max(worst, MathF.Abs(j.AngleX - target));
        }
        // 2.5 degrees is roughly two steps' worth of movement at 1.2 degrees each.
        Assert.True(worst < 2.5f, $"lagged {worst} degrees");
        // Positive angles turn the leg counter-clockwise about its axis (world z here): the tip swings to +x.
        var tip = LegEnd(leg);
        Assert.InRange(tip.X, MathF.Sin(60f * MathF.PI / 180f) - 0.05f, MathF.Sin(60f * MathF.PI / 180f) + 0.05f);

        // A wide band lets the leg hang free inside it.
        j.LowAngularXLimit = -80f;
        j.HighAngularXLimit = 80f;
        // Drag damps the swing from 60 degrees, so that four seconds are enough to come to rest
        // near 0.
        leg.AngularDrag = 5f;
        Seconds(4f);
        Assert.InRange(j.AngleX, -3f, 3f);
    }

    [Fact]
    public void LegStopsAgainstAnObstacle()
    {
        var (_, leg, j) = Leg();
        var block = new SceneObject("Block");
        // Its lower left edge meets the leg's side at about 22 degrees.
        block.Transform.Position = new Vector3(0.5f, 1.4f, 0);
        // The edge is 0.35 m beside and 0.75 m below the hinge, a direction of 25 degrees; the
        // leg's half width of 0.05 m takes off about 3.5.
        block.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.4f);
        for (int i = 0; i <= 50; i++)
        {
            // The band goes on to 60 degrees although the leg is stopped near 22, so the contact
            // has to win over the limit without the leg being forced through.
            j.LowAngularXLimit = j.HighAngularXLimit = 60f * i / 50f;
            Steps(1);
        }
        Seconds(0.5f);
        Assert.InRange(j.AngleX, 19f, 25f);
        Assert.Equal(new Vector3(0.5f, 1.4f, 0), block.Transform.Position);
    }

    [Fact]
    public void WrappedAnglesAndReversedBandsAreReadSensibly()
    {
        // Results lie above -180 and up to 180: 240 - 360 = -120, and -180 itself becomes 180. NaN
        // reads as 0, so it cannot spread into the solver.
        Assert.Equal(-120f, ConfigurableJoint.Wrap(240f));
        Assert.Equal(-40f, ConfigurableJoint.Wrap(320f));
        Assert.Equal(180f, ConfigurableJoint.Wrap(-180f));
        Assert.Equal(0f, ConfigurableJoint.Wrap(float.NaN));
        var (_, _, j) = Leg();
        // The low limit is above the high one. About 20 is where a band of 20 to 40 would leave
        // the leg, since gravity pulls it towards 0.
        j.LowAngularXLimit = 40f;
        j.HighAngularXLimit = 20f;
        Seconds(1f);
        Assert.InRange(j.AngleX, 19f, 21.5f);
    }

    [Theory]
    [InlineData(JointMotion.Limited, 0f)]
    [InlineData(JointMotion.Limited, 20f)]
    [InlineData(JointMotion.Free, 0f)]
    public void PieceHeldByASwingLimitedJointStaysUnderItsCarrier(JointMotion swingZ, float limit)
    {
        var carrier = Box(new Vector3(0, 3, 0), new Vector3(0.5f, 0.2f, 0.5f), name: "Carrier");
        carrier.IsKinematic = true;
        var piece = Box(new Vector3(0, 2.4f, 0), new Vector3(0.4f, 0.4f, 0.4f), name: "Piece");
        var j = piece.SceneObject.AddComponent<ConfigurableJoint>();
        j.AngularXMotion = JointMotion.Locked;
        j.AngularYMotion = JointMotion.Locked;
        j.AngularZMotion = swingZ;
        // A limited axis with a limit of 0 is a band of no width, a case that must neither blow up
        // nor let go.
        j.AngularZLimit = limit;
        j.ZMotion = JointMotion.Locked;
        j.XMotion = JointMotion.Limited;
        j.YMotion = JointMotion.Limited;
        j.ConnectedBody = carrier;
        Seconds(1f);
        var p = piece.Position;
        // The sum is NaN as soon as one coordinate is, so one check covers all three.
        Assert.False(float.IsNaN(p.X + p.Y + p.Z), $"piece at {p}");
        Assert.InRange(p.Y, 2.3f, 2.5f);
        Assert.InRange(p.X, -0.05f, 0.05f);
    }

    [Fact]
    public void PieceJointedUnderAMovingBodyFollowsAndDropsWhenTheJointGoes()
    {
        Ground();
        var carrier = Box(new Vector3(0, 3, 0), new Vector3(0.5f, 0.2f, 0.5f), name: "Carrier");
        carrier.IsKinematic = true;
        // There is a gap of 0.1 m between piece and carrier, so only the weld can hold the piece
        // up.
        var piece = Box(new Vector3(0, 2.6f, 0), new Vector3(0.4f, 0.4f, 0.4f), name: "Piece");
        var weld = piece.SceneObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = carrier;
        Steps(2);
        var offset = piece.Position - carrier.Position;
        for (int i = 0; i < 100; i++)
        {
            // 0.03 m per step of 0.02 s is 1.5 m/s, and 100 steps carry the pair 3 m along x.
            carrier.MovePosition(carrier.Position + new Vector3(0.03f, 0, 0));
            Steps(1);
        }
        Assert.True(Vector3.Distance(piece.Position - carrier.Position, offset) < 0.01f,
            $"piece drifted {Vector3.Distance(piece.Position - carrier.Position, offset)}");
        EngineObject.Destroy(weld);
        Seconds(2f);
        // Half the piece's height is 0.2, its resting place on the ground; x stays near the 3 m
        // travelled.
        Assert.InRange(piece.Transform.Position.Y, 0.17f, 0.22f);
        Assert.InRange(piece.Transform.Position.X, 2.5f, 3.6f);
        Assert.Empty(Host.Engine.Errors);
    }

    [Fact]
    public void JointToTheWorldSurvivesItsBodyBeingRemovedAndReadded()
    {
        var o = new SceneObject("Pendulum");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = o.AddComponent<RigidBody>();
        var j = o.AddComponent<ConfigurableJoint>();
        // With no connected body the joint holds to the world. The anchor, 1 m above the body at y
        // 2, puts the pivot at (0, 3, 0), and each later check measures the distance to that
        // point.
        j.Anchor = new Vector3(0, 1, 0);
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Free;
        rb.Velocity = new Vector3(2, 0, 0);
        Seconds(1f);
        Assert.InRange(Vector3.Distance(rb.Position, new Vector3(0, 3, 0)), 0.98f, 1.02f);
        // Removed at once rather than later, so that a new body can be added to the same object on
        // the next lines. The joint component stays and has to take hold of the new body.
        EngineObject.DestroyImmediate(rb);
        Assert.False(j.IsBuilt && Host.Engine.Errors.Count > 0);
        var again = o.AddComponent<RigidBody>();
        Seconds(2f);
        Assert.InRange(Vector3.Distance(again.Position, new Vector3(0, 3, 0)), 0.98f, 1.02f);
        Assert.Empty(Host.Engine.Errors);
    }
}

public sealed class JointMotionTests : PhysicsFixture
{
    public static TheoryData<string, bool> Configs => new()
    {
        // linear xyz, angular xyz (L locked, M limited, F free), jointed to another body or the world
        { "LLL LLL", true }, { "LLL LLL", false },
        { "LLL MLL", true }, { "LLL FLL", false },
        { "MML LLM", true }, { "MML LLM", false },
        { "FFF FFF", true }, { "LLL FFF", false },
        { "LLL MMM", true }, { "MMM LLL", false },
        { "FLL LML", true }, { "LFL FFL", false },
    };

    /// <summary>
    /// Any letter other than L or M means free. In a config, characters 0 to 2 are the linear axes,
    /// 3 is the space and 4 to 6 the angular ones.
    /// </summary>
    private static JointMotion M(char c) => c switch { 'L' => JointMotion.Locked, 'M' => JointMotion.Limited, _ => JointMotion.Free };

    [Theory]
    [MemberData(nameof(Configs))]
    public void EveryMotionMixStaysFiniteAndHoldsItsLockedAxes(string config, bool toBody)
    {
        RigidBody? holder = null;
        if (toBody)
        {
            holder = Box(new Vector3(0, 3, 0), new Vector3(0.5f, 0.2f, 0.5f), name: "Holder");
            holder.IsKinematic = true;
        }
        var piece = Box(new Vector3(0.2f, 2.4f, 0.1f), new Vector3(0.4f, 0.4f, 0.4f), name: "Piece");
        var j = piece.SceneObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = holder;
        j.XMotion = M(config[0]); j.YMotion = M(config[1]); j.ZMotion = M(config[2]);
        j.AngularXMotion = M(config[4]); j.AngularYMotion = M(config[5]); j.AngularZMotion = M(config[6]);
        j.LinearLimit = 0.1f;
        j.LowAngularXLimit = -20f; j.HighAngularXLimit = 20f; j.AngularYLimit = 15f; j.AngularZLimit = 15f;
        var start = piece.Position;
        var startRotation = piece.Rotation;
        // A spin about all three axes and a sideways push, with gravity acting on y, load the
        // locked axes, so that they are not found still merely because nothing moved them.
        piece.AngularVelocity = new Vector3(1, 2, 3);
        piece.Velocity = new Vector3(0.5f, 0, -0.5f);
        Seconds(1.5f);
        var p = piece.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{config}: {p}");
        var d = p - start;
        for (int axis = 0; axis < 3; axis++)
        {
            // Measured along world axes from the starting position. A limited axis may overshoot
            // its 0.1 m by 0.03.
            float moved = MathF.Abs(axis == 0 ? d.X : axis == 1 ? d.Y : d.Z);
            if (config[axis] == 'L') Assert.True(moved < 0.02f, $"{config}: locked axis {axis} moved {moved}");
            if (config[axis] == 'M') Assert.True(moved < 0.13f, $"{config}: limited axis {axis} moved {moved}");
        }
        // A free fall of 1.5 s covers about 11 m, so 5 m leaves a wide margin.
        if (config[..3] == "FFF") Assert.True(d.Y < -5f, "a free piece falls");
        // A quaternion and its negative are the same rotation, hence the absolute value. 0.9999
        // allows a turn of about 1.6 degrees.
        if (config[4..] == "LLL")
            Assert.True(MathF.Abs(Quaternion.Dot(startRotation, piece.Rotation)) > 0.9999f, $"{config}: locked rotation turned");
        Assert.Empty(Host.Engine.Errors);
    }
}

public sealed class CentreShiftTests : PhysicsFixture
{
    [Fact]
    public void JointHoldsWhenItsBodysCentreOfMassMovesBecauseAColliderTurnsTrigger()
    {
        var claw = Box(new Vector3(0, 3, 0), new Vector3(0.4f, 0.2f, 0.4f), name: "Claw");
        claw.IsKinematic = true;
        var leg = new SceneObject("Leg");
        leg.Transform.Position = new Vector3(0.3f, 2.7f, 0);
        // Two colliders: a tip far down the leg moves the centre when it stops being solid.
        leg.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 0.1f);
        var tip = leg.AddComponent<SphereCollider>();
        tip.Center = new Vector3(0, -0.4f, 0);
        tip.Radius = 0.1f;
        var legBody = leg.AddComponent<RigidBody>();
        var j = leg.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = claw;
        j.Anchor = new Vector3(0, 0.2f, 0);
        j.Axis = Vector3.UnitZ;
        j.AngularXMotion = JointMotion.Limited;
        j.LowAngularXLimit = j.HighAngularXLimit = 20f;
        Seconds(1f);
        var before = legBody.CenterOfMass;
        tip.IsTrigger = true;
        Seconds(1f);
        // Without a real shift of the centre the checks below would prove nothing.
        Assert.NotEqual(before, legBody.CenterOfMass);
        // The hinge point worked out from each side. Anchors are offsets from a body's Position,
        // not from its centre of mass, so the two points must still meet after the shift.
        var onLeg = legBody.Position + Vector3.Transform(j.Anchor, legBody.Rotation);
        var onClaw = claw.Position + Vector3.Transform(j.ConnectedAnchor, claw.Rotation);
        Assert.True(Vector3.Distance(onLeg, onClaw) < 0.01f, $"hinge moved by {Vector3.Distance(onLeg, onClaw)}");
        Assert.InRange(j.AngleX, 18.5f, 21.5f);
        // Turning the tip solid again shifts the centre back, and the angle must hold through that
        // too.
        tip.IsTrigger = false;
        Seconds(1f);
        Assert.InRange(j.AngleX, 18.5f, 21.5f);
    }
}
