using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class ClawAimRingTests
{
    [Fact]
    public void TheRingLiesStraightBelowTheClawOnWhateverIsThereAndSaysWhenAGrabWouldTake()
    {
        Pickable piece = null!;
        using var f = new LevelFixture(l =>
        {
            l.Floor();
            l.Drone(new Vector3(-3f, 4f, 0));
            piece = l.Piece("Cube", new Vector3(0, 0.5f, 0), gravity: true);
        });
        var aim = f.Manager.player!.grapple!.GetComponent<ClawAimRing>()!;
        var ring = SceneObject.Find("ClawAimRing")!;
        var pilot = new DronePilot(f);
        pilot.Press();
        pilot.Lift();
        Vector3 Claw() => f.Manager.player.grappleTransform!.Position;

        // Over open ground, high up: on the floor, not ready.
        Assert.True(pilot.FlyClawTo(new Vector3(-2f, 2.5f, 0), 0.08f));
        Assert.True(ring.ActiveSelf);
        Assert.InRange(aim.RingPoint.Y, -0.01f, 0.01f);
        Assert.InRange(aim.RingPoint.X - Claw().X, -0.01f, 0.01f);
        Assert.False(aim.OverReachablePiece);

        // Over the piece, too high to grab: on its top, still not ready.
        Assert.True(pilot.FlyClawTo(new Vector3(0f, 2.5f, 0), 0.06f));
        Assert.InRange(aim.RingPoint.Y, 0.99f, 1.01f);
        Assert.False(aim.OverReachablePiece);

        // At grab height over it: ready, and the grab then takes it.
        Assert.True(pilot.FlyClawTo(new Vector3(0f, 1.7f, 0), 0.06f));
        Assert.True(aim.OverReachablePiece);
        pilot.Lift();
        Assert.True(f.Host.StepUntil(() => f.Manager.player.grapple!.IsClosed, 1f));
        Assert.Same(piece, f.Manager.player.lastPickableHighlighted);

        // Holding it, the ring looks past the piece to the ground below.
        f.Host.StepSeconds(0.2f);
        Assert.InRange(aim.RingPoint.Y, -0.01f, 0.01f);
        Assert.False(aim.OverReachablePiece);

        // Just let go, the piece below is not up for a grab until the claw may grab again.
        pilot.Press();
        pilot.Lift();
        Assert.Null(f.Manager.player.lastPickableHighlighted);
        f.Host.StepSeconds(0.4f);
        Assert.False(aim.OverReachablePiece);
    }
}
