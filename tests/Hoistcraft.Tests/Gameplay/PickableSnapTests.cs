/*
 * Covers what happens to a Pickable when it is picked up, fixed in place and settled. Snap
 * switches the body between kinematic and free, PlayPuffVfx runs the settle effect and raises its
 * event, and TryAnchorToAndNotify announces the pick-up and then joints the piece to a claw body.
 * The tests call these methods directly and step the host only to bring the scene to life or to
 * see whether a result lasts.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>Anchoring to the claw, snapping (kinematic) and the one-time settle effect.</summary>
public sealed class PickableSnapTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static Pickable Piece(Vector3 at)
    {
        var o = new SceneObject("Piece") { Layer = Layers.NameToLayer("Pickable") };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>();
        var puff = new SceneObject("Puff");
        puff.Transform.SetParent(o.Transform, false);
        var p = o.AddComponent<Pickable>();
        p.puffVfx = puff.AddComponent<ParticleEffect>();
        // Turned off so that a playing effect can only be the result of PlayPuffVfx.
        p.puffVfx.PlayOnAwake = false;
        return p;
    }

    [Fact]
    public void SnapTogglesKinematicExceptInsideTheVacuumHose()
    {
        var piece = Piece(new Vector3(0, 3, 0));
        host.Step();
        piece.Snap(true);
        Assert.True(piece.IsSnapped);
        piece.Snap(false);
        Assert.False(piece.IsSnapped);

        // The exception depends on the parent's name alone, as this object has no component. The
        // piece is free before the call, so staying free means the request was ignored.
        var hose = new SceneObject(Pickable.VacuumHoseName);
        piece.Transform.SetParent(hose.Transform);
        piece.Snap(true);
        Assert.False(piece.IsSnapped);
    }

    [Fact]
    public void SettleEffectPlaysOnceOnTheGroundBelow()
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);  // top at y = 0.5
        var zone = new SceneObject("DropZone");                            // a trigger between piece and floor
        zone.Transform.Position = new Vector3(1, 1.5f, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        // The zone sits at y = 1.5, between the piece at 3 and the floor's top at 0.5. A downward
        // search that stopped at triggers would leave the puff too high.
        zoneBox.IsTrigger = true;
        var piece = Piece(new Vector3(1, 3, 0));
        piece.rb = null;
        host.Step();
        piece.Snap(true);
        int raised = 0;
        piece.OnPickableFinishedSnapping += () => raised++;

        piece.PlayPuffVfx();
        piece.PlayPuffVfx();
        // The second call finds playedPuffVfx already set, so the event is not raised again.
        Assert.Equal(1, raised);
        Assert.True(piece.playedPuffVfx && piece.isGoalAchieved);
        Assert.True(piece.puffVfx!.IsPlaying);
        // The x comes from the piece, and the height is the floor's top at 0.5 plus a lift of
        // 0.25.
        Assert.Equal(new Vector3(1, 0.75f, 0), piece.puffVfx.Transform.Position);
    }

    [Fact]
    public void WithNothingBelowThePuffStaysPut()
    {
        var piece = Piece(new Vector3(4, 30, 0));
        host.Step();
        // Read right before the call with no step in between, so movement of the piece cannot be
        // mistaken for the puff being moved.
        var before = piece.puffVfx!.Transform.Position;
        piece.PlayPuffVfx();
        Assert.Equal(before, piece.puffVfx.Transform.Position);
        Assert.True(piece.puffVfx.IsPlaying);
    }

    [Theory]
    [InlineData(GrappleStrategyType.Control)]   // the default variant's group: the piece must stay on the claw
    [InlineData(GrappleStrategyType.A1)]
    public void AnchorJointsThePieceToTheClawUntilRelease(GrappleStrategyType groupA)
    {
        // Both groups go through the same checks, so the anchoring must not depend on groupA.
        ABTestAsset.Shared.currentConfig = new GameConfig { groupA = groupA };
        var manager = new SceneObject("GameplayManager").AddComponent<GameplayManager>();
        var drone = new SceneObject("Drone").AddComponent<Player>();
        manager.player = drone;
        var claw = new SceneObject("Claw");
        claw.Transform.Position = new Vector3(0, 4, 0);
        claw.AddComponent<BoxCollider>();
        var clawBody = claw.AddComponent<RigidBody>();
        // Kinematic, so the claw hangs still at y = 4 and the joint has a fixed end.
        clawBody.IsKinematic = true;
        var piece = Piece(new Vector3(0, 3, 0));
        host.Step();
        drone.lastPickableHighlighted = piece;

        RigidBody? notified = null;
        piece.OnPickUpBeforeAnchor += b => notified = b;
        piece.TryAnchorToAndNotify(clawBody);
        var joint = piece.GetComponent<ConfigurableJoint>();
        Assert.Same(clawBody, notified);
        Assert.NotNull(joint);
        Assert.Same(clawBody, joint!.ConnectedBody);
        // The piece can shift a little in X and Y and swing about Z, while depth and the other two
        // rotations are locked.
        Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Limited), (joint.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion));
        Assert.Equal((JointMotion.Limited, JointMotion.Limited, JointMotion.Locked), (joint.XMotion, joint.YMotion, joint.ZMotion));
        Assert.Equal(Pickable.FreeRotationConstraints, piece.rb!.Constraints);

        // The joint is checked again after half a second because later updates could still remove
        // it or change the constraints.
        host.StepSeconds(0.5f);
        Assert.NotNull(piece.GetComponent<ConfigurableJoint>());
        Assert.Equal(Pickable.FreeRotationConstraints, piece.rb.Constraints);

        // A listener that anchors the piece itself: notified, no joint.
        var hoseHead = Piece(new Vector3(3, 3, 0));
        hoseHead.ignoreAutoAnchor = true;
        host.Step();
        hoseHead.TryAnchorToAndNotify(clawBody);
        Assert.Null(hoseHead.GetComponent<ConfigurableJoint>());
    }
}
