/*
 * Tests ropes between bodies: hanging length, tension, swing, slack, changes of length and how the
 * ends follow their objects. RopeTests builds its drone and claw through Rig, while the later
 * classes set up their own links for waking, for ropes started on objects without a body, and for
 * a shifted centre of mass. Each test lets the rig settle or moves it step by step, then compares
 * positions with values derived from the anchors and the rope length.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Ropes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class RopeTests : PhysicsFixture
{
    /// <summary>
    /// Hangs a claw from a drone by a 1.5 rope. The start anchor is at y 4.9 and the end anchor is
    /// the claw's top, so a taut rope puts the claw's centre at 4.9 - 1.5 - 0.15 = 3.25. It starts
    /// at 3.5 with 0.25 of slack and drops into place. A drone that isn't kinematic has gravity
    /// off, so it can be flown by velocity without sinking.
    /// </summary>
    private (RigidBody drone, RigidBody claw, Rope rope) Rig(bool kinematicDrone = true)
    {
        var drone = Box(new Vector3(0, 5, 0), new Vector3(0.6f, 0.2f, 0.6f), mass: 10f, name: "Drone");
        if (kinematicDrone) drone.IsKinematic = true;
        else drone.UseGravity = false;
        var claw = Box(new Vector3(0, 3.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 1f, name: "Claw");
        var rope = drone.SceneObject.AddComponent<Rope>();
        rope.EndBody = claw;
        rope.StartAnchor = new Vector3(0, -0.1f, 0);
        rope.EndAnchor = new Vector3(0, 0.15f, 0);
        rope.Length = 1.5f;
        return (drone, claw, rope);
    }

    [Fact]
    public void ClawHangsAtTheRopeLengthAndPointsRunBetweenTheEnds()
    {
        var (drone, claw, rope) = Rig();
        Seconds(2f);
        Assert.InRange(rope.CurrentDistance, 1.47f, 1.53f);
        Assert.InRange(claw.Position.Y, 5f - 0.1f - 1.5f - 0.15f - 0.04f, 5f - 0.1f - 1.5f - 0.15f + 0.04f);
        // At rest the tension carries the claw's weight, about 9.8 for a mass of 1.
        Assert.InRange(rope.Tension, 8f, 12f);
        Assert.Equal(rope.Segments + 1, rope.Points.Count);
        // The drawn ends must meet the anchors as the transforms show them, not just the bodies'
        // positions.
        Assert.True(Vector3.Distance(rope.Points[0], drone.Transform.TransformPoint(rope.StartAnchor)) < 1e-3f);
        Assert.True(Vector3.Distance(rope.Points[^1], claw.Transform.TransformPoint(rope.EndAnchor)) < 1e-3f);
        Assert.Empty(Host.Engine.Errors);
    }

    [Fact]
    public void ClawSwingsBackUnderAMovedDrone()
    {
        var (drone, claw, _) = Rig();
        claw.Drag = 0.5f;
        Seconds(1f);
        // Moves the drone 25 * 0.08 = 2 units, fast enough to leave the claw behind.
        for (int i = 0; i < 25; i++)
        {
            drone.MovePosition(drone.Position + new Vector3(0.08f, 0, 0));
            Steps(1);
        }
        float lag = drone.Position.X - claw.Position.X;
        Assert.True(lag > 0.3f, $"claw should trail the drone, lag {lag}");
        float furthest = float.MinValue;
        // Samples after every single step, because the peak of the swing would be missed by
        // looking only at the end.
        for (int i = 0; i < 100; i++) { Steps(1); furthest = MathF.Max(furthest, claw.Position.X - drone.Position.X); }
        Assert.True(furthest > 0.2f, "claw should swing past the drone");
        // The claw's drag needs this time to damp the swing until it hangs below the drone again.
        Seconds(8f);
        Assert.InRange(claw.Position.X - drone.Position.X, -0.1f, 0.1f);
    }

    [Fact]
    public void RopeGoesSlackWhenTheEndsComeCloserAndSags()
    {
        // A floor 0.3 m below the drone's reach: the claw sits on it with 0.3 m of rope to spare.
        Ground(top: 3.4f);
        // The claw starts with its underside at 3.35, 0.05 inside the floor, and has to be pushed
        // up to rest at 3.55. Its top is then at 3.7, 1.2 below the start anchor.
        var (_, claw, rope) = Rig();
        Seconds(2f);
        Assert.InRange(rope.Tension, 0f, 0.5f);
        Assert.InRange(rope.CurrentDistance, 1.15f, 1.25f);
        var a = rope.Points[0]; var b = rope.Points[^1];
        var mid = rope.Points[rope.Points.Count / 2];
        var straight = Vector3.Lerp(a, b, 0.5f);
        Assert.True(Vector3.Distance(mid, straight) > 0.1f, "a slack rope sags or bows");
        float drawnLength = 0f;
        for (int i = 1; i < rope.Points.Count; i++) drawnLength += Vector3.Distance(rope.Points[i - 1], rope.Points[i]);
        // The drawn curve keeps roughly the full length of 1.5 although its ends are only 1.2
        // apart; this is what makes the sag visible.
        Assert.InRange(drawnLength, 1.4f, 1.6f);
        var smooth = new List<Vector3>();
        rope.GetSmoothPoints(smooth, 4);
        // Four pieces per segment plus the final point. The smooth line passes through the rope's
        // own points, so point 3 is found at index 3 * 4 = 12.
        Assert.Equal((rope.Points.Count - 1) * 4 + 1, smooth.Count);
        Assert.Equal(rope.Points[0], smooth[0]);
        Assert.Equal(rope.Points[^1], smooth[^1]);
        Assert.Equal(rope.Points[3], smooth[12]);
        Assert.InRange(claw.Position.Y, 3.52f, 3.57f);
    }

    [Fact]
    public void ShorteningTheRopeLiftsTheClaw()
    {
        var (_, claw, rope) = Rig();
        Seconds(1f);
        rope.Length = 0.8f;
        Seconds(2f);
        // The new resting height is 4.9 - 0.8 - 0.15 = 3.95, a lift of 0.7.
        Assert.InRange(claw.Position.Y, 5f - 0.1f - 0.8f - 0.15f - 0.04f, 5f - 0.1f - 0.8f - 0.15f + 0.04f);
    }

    /// <summary>
    /// Flies the drone on a weaving path for 300 steps and keeps the greatest distance seen, so a
    /// brief stretch in mid-flight fails too. The limit is 3 % over the length, 1.545.
    /// </summary>
    [Fact]
    public void VelocityDrivenDroneCarriesTheClawWithoutStretchingTheRope()
    {
        var (drone, claw, rope) = Rig(kinematicDrone: false);
        float worst = 0f;
        for (int i = 0; i < 300; i++)
        {
            float t = i * 0.02f;
            drone.Velocity = new Vector3(3f * MathF.Sin(t * 2f), 1.5f * MathF.Cos(t * 3f), 0);
            Steps(1);
            worst = MathF.Max(worst, rope.CurrentDistance);
        }
        Assert.True(worst < 1.5f * 1.03f, $"rope stretched to {worst}");
        Assert.True(claw.Position.Y < drone.Position.Y);
        Assert.True(PhysicsMathOk(claw.Position));
    }

    /// <summary>
    /// Rejects NaN and infinity, the marks of a solver that has blown up.
    /// </summary>
    private static bool PhysicsMathOk(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

public sealed class SleepingLinkTests : PhysicsFixture
{
    /// <summary>
    /// Covers both kinds of link, a rope and a fixed joint. The bodies are put to sleep by hand and
    /// must stay so for two steps while their holders are still, which shows that the later waking
    /// comes from the movement.
    /// </summary>
    [Fact]
    public void SleepingBodiesWakeWhenTheKinematicBodyTheyHangOnMoves()
    {
        var drone = Box(new Vector3(0, 5, 0), new Vector3(0.6f, 0.2f, 0.6f), name: "Drone");
        drone.IsKinematic = true;
        var claw = Box(new Vector3(0, 3.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "Claw");
        var rope = drone.SceneObject.AddComponent<Rope>();
        rope.EndBody = claw;
        var carrier = Box(new Vector3(3, 5, 0), new Vector3(0.5f, 0.2f, 0.5f), name: "Carrier");
        carrier.IsKinematic = true;
        var piece = Box(new Vector3(3, 4.6f, 0), new Vector3(0.4f, 0.4f, 0.4f), name: "Piece");
        piece.SceneObject.AddComponent<FixedJoint>().ConnectedBody = carrier;
        Seconds(1f);
        claw.Sleep();
        piece.Sleep();
        Steps(2);
        Assert.True(claw.IsSleeping && piece.IsSleeping);
        for (int i = 0; i < 25; i++)
        {
            drone.MovePosition(drone.Position + new Vector3(0.04f, 0, 0));
            carrier.MovePosition(carrier.Position + new Vector3(0.04f, 0, 0));
            Steps(1);
        }
        Assert.True(claw.Position.X > 0.1f, $"claw stayed at {claw.Position.X}");
        Assert.False(claw.IsSleeping);
        // The joint is rigid, so the piece follows the carrier's full 25 * 0.04 = 1 from x 3 to 4.
        // The claw on its rope may lag, so it only has to pass 0.1.
        Assert.InRange(piece.Position.X, 3.95f, 4.05f);
    }
}

public sealed class RopeStartTests : PhysicsFixture
{
    [Fact]
    public void RopeOnAChildOfTheDroneOrOnAMovedPointFollowsIt()
    {
        var drone = Box(new Vector3(0, 5, 0), new Vector3(0.6f, 0.2f, 0.6f), name: "Drone");
        drone.IsKinematic = true;
        // The mount has no body of its own; the rope has to find the drone through the parent.
        var mount = new SceneObject("HoseMount");
        mount.Transform.SetParent(drone.Transform, false);
        mount.Transform.LocalPosition = new Vector3(0.2f, -0.1f, 0);
        var nozzle = Box(new Vector3(0.2f, 4f, 0), new Vector3(0.2f, 0.2f, 0.2f), name: "Nozzle");
        nozzle.Drag = 2f;
        var hose = mount.AddComponent<Rope>();
        hose.EndBody = nozzle;
        Assert.True(hose.IsAttachedTo(drone.SceneObject));

        // The post has no body at all and is moved through its transform, so the rope must follow
        // the object's position itself.
        var post = new SceneObject("Post");
        post.Transform.Position = new Vector3(4, 5, 0);
        var weight = Box(new Vector3(4, 4, 0), new Vector3(0.2f, 0.2f, 0.2f), name: "Weight");
        weight.Drag = 2f;
        var line = post.AddComponent<Rope>();
        line.EndBody = weight;

        Seconds(1f);
        for (int i = 0; i < 50; i++)
        {
            drone.MovePosition(drone.Position + new Vector3(0.04f, 0, 0));
            post.Transform.Position += new Vector3(0.04f, 0, 0);
            Steps(1);
        }
        Seconds(4f);
        // Both starts moved 50 * 0.04 = 2, from 0.2 to 2.2 and from 4 to 6. The drag on the hung
        // bodies lets them come to rest beneath within the 4 s.
        Assert.InRange(nozzle.Position.X - 2.2f, -0.15f, 0.15f);
        Assert.InRange(weight.Position.X - 6f, -0.15f, 0.15f);
        Assert.True(hose.CurrentDistance <= hose.Length * 1.03f);
        Assert.True(Vector3.Distance(hose.Points[0], mount.Transform.Position) < 1e-3f);
    }
}

public sealed class RopeCentreTests : PhysicsFixture
{
    [Fact]
    public void RopeKeepsItsPointsWhenTheHungBodysCentreMoves()
    {
        var drone = Box(new Vector3(0, 5, 0), new Vector3(0.6f, 0.2f, 0.6f), name: "Drone");
        drone.IsKinematic = true;
        var claw = Box(new Vector3(0, 3.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "Claw");
        claw.AngularDrag = 5f;
        // This low sphere pulls the claw's centre of mass below the box.
        var extra = claw.SceneObject.AddComponent<SphereCollider>();
        extra.Center = new Vector3(0, -0.6f, 0);
        extra.Radius = 0.2f;
        var rope = drone.SceneObject.AddComponent<Rope>();
        rope.EndBody = claw;
        rope.EndAnchor = new Vector3(0, 0.15f, 0);
        rope.Length = 1.2f;
        Seconds(2f);
        // As a trigger the sphere no longer counts towards the mass, so the centre shifts while
        // the rope is loaded. An end held as an offset from the old centre would now sit elsewhere
        // on the claw.
        extra.IsTrigger = true;
        Seconds(2f);
        // The rope still ends at the claw's top: the claw hangs 1.2 below the drone's centre, plus its half-height.
        Assert.InRange(claw.Transform.Position.Y, 5f - 1.2f - 0.15f - 0.03f, 5f - 1.2f - 0.15f + 0.03f);
    }
}
