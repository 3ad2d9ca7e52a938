/*
 * Builds linked rigs of bodies, joints and ropes inside one transform hierarchy, moves them for
 * several seconds and checks that the connections hold. Here a body's parent is itself a moving
 * body, so the parent's motion must not be added to the child's simulated motion. Hinge error is
 * measured by computing the same hinge point from both connected bodies and taking the distance,
 * which is zero for a perfect joint. Worst values are gathered over the run, so a brief separation
 * also fails.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Ropes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

/// <summary>The whole rig the game flies: a velocity-driven drone, a rope, a claw body and hinged legs, all in one hierarchy.</summary>
public sealed class ClawRigTests : PhysicsFixture
{
    /// <summary>
    /// Flies the rig for ten seconds while its legs open and close, then checks rope stretch, leg
    /// angles, hinge gaps and the frozen axis.
    /// </summary>
    [Fact]
    public void ClawRigStaysTogetherWhileFlownAndItsLegsOpenAndClose()
    {
        Ground();
        var drone = new SceneObject("Drone");
        drone.Transform.Position = new Vector3(0, 4, 0);
        drone.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 0.3f, 0.8f);
        var droneBody = drone.AddComponent<RigidBody>();
        droneBody.Mass = 10f;
        droneBody.UseGravity = false;
        droneBody.Drag = 20f;
        // Keeps the drone upright and in the plane z = 0, so the flight is two-dimensional.
        droneBody.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotation;

        var claw = new SceneObject("Claw");
        claw.Transform.SetParent(drone.Transform, false);
        claw.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
        claw.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.2f, 0.5f);
        var clawBody = claw.AddComponent<RigidBody>();
        clawBody.AngularDrag = 40f;
        // Rotation about z stays free, so the claw can swing in the plane of flight but cannot
        // turn out of it.
        clawBody.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;

        var joints = new List<ConfigurableJoint>();
        foreach (var (name, x, sign) in new[] { ("Leg1", -0.3f, -1f), ("Leg2", 0.3f, 1f) })
        {
            var leg = new SceneObject(name);
            leg.Transform.SetParent(claw.Transform, false);
            leg.Transform.LocalPosition = new Vector3(x, -0.3f, 0);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.5f, 0.3f);
            var legBody = leg.AddComponent<RigidBody>();
            legBody.Mass = 0.1f;
            var j = leg.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = clawBody;
            // The top of the 0.5 high leg. With the leg at -0.3, the hinge lies 0.05 below the
            // claw's centre, inside the claw's box.
            j.Anchor = new Vector3(0, 0.25f, 0);
            // The axes are opposite for the two legs, so one shared angle swings them in mirrored
            // directions and the loop can give both the same limits.
            j.Axis = new Vector3(0, 0, sign);
            j.AngularXMotion = JointMotion.Limited;
            joints.Add(j);
        }
        var rope = drone.AddComponent<Rope>();
        rope.EndBody = clawBody;
        // The underside of the 0.3 high drone. The other end is the top of the 0.2 high claw, so
        // the anchors start 1.5 - 0.15 - 0.1 = 1.25 apart.
        rope.StartAnchor = new Vector3(0, -0.15f, 0);
        rope.EndAnchor = new Vector3(0, 0.1f, 0);
        rope.BendCompliance = 0.1f;
        rope.Iterations = 50;

        float worstStretch = 0f, worstLeg = 0f;
        for (int i = 0; i < 500; i++)
        {
            float t = i * 0.02f;
            // Set again before every step, because drag and the pull of the rope would otherwise
            // change it. The two rates differ, so the path keeps varying.
            droneBody.Velocity = new Vector3(4f * MathF.Sin(t * 1.7f), 1.2f * MathF.Sin(t * 2.3f), 0);
            // Legs swing between open (-35) and closed (10) every two seconds, moving their band each step.
            float angle = -12.5f + 22.5f * MathF.Sin(t * MathF.PI);
            // Equal limits leave a band of no width, which forces the leg to the angle. The angle
            // moves by at most about 1.4 degrees a step, so the 4 degree tolerance allows a lag of
            // under three steps.
            foreach (var j in joints) { j.LowAngularXLimit = angle; j.HighAngularXLimit = angle; }
            Steps(1);
            worstStretch = MathF.Max(worstStretch, rope.CurrentDistance / rope.Length);
            // The first steps are left out because the legs start straight, while the first band
            // is already at -12.5 degrees.
            if (i > 10) foreach (var j in joints) worstLeg = MathF.Max(worstLeg, MathF.Abs(j.AngleX - angle));
        }
        Assert.True(worstStretch < 1.05f, $"rope stretched {worstStretch}");
        Assert.True(worstLeg < 4f, $"a leg strayed {worstLeg} degrees from its band");
        foreach (var j in joints)
        {
            var body = j.GetComponent<RigidBody>()!;
            // Uses the body's simulated pose and not the transform. Rotation and translation are
            // enough here, since the objects are unscaled.
            var anchor = body.Position + Vector3.Transform(j.Anchor, body.Rotation);
            var onClaw = clawBody.Position + Vector3.Transform(j.ConnectedAnchor, clawBody.Rotation);
            Assert.True(Vector3.Distance(anchor, onClaw) < 0.02f, $"{j.Name} came off its hinge by {Vector3.Distance(anchor, onClaw)}");
        }
        Assert.True(clawBody.Position.Y < droneBody.Position.Y);
        // The claw's frozen z must survive ten seconds of pulling by the rope and legs.
        Assert.Equal(0f, clawBody.Position.Z, 4);
        Assert.Empty(Host.Engine.Errors);
    }
}

/// <summary>
/// The hand's body sits on a child of the arm's object, so its drawn pose depends on the arm's
/// drawn pose as well as on its own.
/// </summary>
public sealed class BlendedHierarchyTests : PhysicsFixture
{
    [Fact]
    public void BodiesInsideMovingBodiesBlendTogetherAndKeepTheirSimulatedPoses()
    {
        var arm = Box(new Vector3(0, 3, 0), new Vector3(1f, 0.2f, 0.2f), mass: 2f, name: "Arm");
        arm.UseGravity = false;
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.5f, -0.5f, 0);
        hand.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.8f, 0.1f);
        var handBody = hand.AddComponent<RigidBody>();
        var joint = hand.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = arm;
        // The top of the hand, which puts the hinge at (0.5, -0.1) in the arm's space, the lower
        // corner of its end.
        joint.Anchor = new Vector3(0, 0.4f, 0);
        joint.AngularXMotion = JointMotion.Free;
        joint.Axis = Vector3.UnitZ;

        // Frames of 1/60 s do not line up with 0.02 s physics steps, so drawn poses fall between
        // simulated ones and blending comes into play.
        Host.FrameDelta = 1f / 60f;
        float worstDrawn = 0f, worstSimulated = 0f;
        for (int f = 0; f < 240; f++)
        {
            float t = f / 60f;
            arm.Velocity = new Vector3(3f * MathF.Cos(t * 2f), 0, 0);
            arm.AngularVelocity = new Vector3(0, 0, 1.5f * MathF.Sin(t * 3f));
            Host.Step();
            // Until the joint is built there is no hinge to measure.
            if (!joint.IsBuilt) continue;
            // Where the hinge is on each body, drawn and simulated.
            var drawnOnHand = hand.Transform.TransformPoint(joint.Anchor);
            var drawnOnArm = arm.Transform.TransformPoint(joint.ConnectedAnchor);
            worstDrawn = MathF.Max(worstDrawn, Vector3.Distance(drawnOnHand, drawnOnArm));
            var simOnHand = handBody.Position + Vector3.Transform(joint.Anchor, handBody.Rotation);
            var simOnArm = arm.Position + Vector3.Transform(joint.ConnectedAnchor, arm.Rotation);
            worstSimulated = MathF.Max(worstSimulated, Vector3.Distance(simOnHand, simOnArm));
        }
        Assert.True(worstSimulated < 0.02f, $"hinge opened to {worstSimulated} in the simulation");
        Assert.True(worstDrawn < 0.03f, $"hinge opened to {worstDrawn} on screen");
        Assert.Empty(Host.Engine.Errors);
    }
}

/// <summary>
/// References between parts of a copied hierarchy must point to the copied parts, or the second rig
/// would pull on the first.
/// </summary>
public sealed class RigCopyTests : PhysicsFixture
{
    [Fact]
    public void CopiedRigHangsFromItsOwnDroneAndHingesOnItsOwnClaw()
    {
        var drone = new SceneObject("Drone");
        drone.Transform.Position = new Vector3(0, 4, 0);
        drone.AddComponent<BoxCollider>();
        var droneBody = drone.AddComponent<RigidBody>();
        // A kinematic drone holds its place, so a claw's x position shows which drone it hangs
        // from.
        droneBody.IsKinematic = true;
        var claw = new SceneObject("Claw");
        claw.Transform.SetParent(drone.Transform, false);
        claw.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
        claw.AddComponent<SphereCollider>().Radius = 0.2f;
        var clawBody = claw.AddComponent<RigidBody>();
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(claw.Transform, false);
        leg.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0);
        leg.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 0.1f);
        leg.AddComponent<RigidBody>().Mass = 0.1f;
        var joint = leg.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = clawBody;
        joint.AngularXMotion = JointMotion.Limited;
        joint.Axis = Vector3.UnitZ;
        var rope = drone.AddComponent<Rope>();
        rope.EndBody = clawBody;
        // The original is already being simulated when it is copied, so the copy has to build its
        // own bodies, joint and rope.
        Steps(2);

        var copy = EngineObject.Instantiate(drone);
        copy.Transform.Position = new Vector3(5, 4, 0);
        var copyClaw = copy.Transform.Find("Claw")!.SceneObject.GetComponent<RigidBody>()!;
        Assert.Same(copyClaw, copy.GetComponent<Rope>()!.EndBody);
        Assert.Same(copyClaw, copy.Transform.Find("Claw/Leg")!.SceneObject.GetComponent<ConfigurableJoint>()!.ConnectedBody);
        // Time for a wrong link to show: a claw tied to the other drone would be drawn away from x
        // = 5 or x = 0.
        Seconds(2f);
        Assert.InRange(copyClaw.Position.X, 4.9f, 5.1f);
        Assert.InRange(clawBody.Position.X, -0.1f, 0.1f);
        var copyLeg = copy.Transform.Find("Claw/Leg")!.SceneObject.GetComponent<RigidBody>()!;
        // The leg starts about 0.36 from the claw's centre, so 0.6 leaves room to swing but not to
        // fall away.
        Assert.True(Vector3.Distance(copyLeg.Position, copyClaw.Position) < 0.6f, "the copied leg stays on the copied claw");
        Assert.Empty(Host.Engine.Errors);
    }
}
