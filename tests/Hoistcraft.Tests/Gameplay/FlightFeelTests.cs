using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>How the drone and its load feel in a shipped level: it holds its height, and a carried piece stops swinging.</summary>
public sealed class FlightFeelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private GameplayManager Boot(int level)
    {
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == $"Level_1_{level}" && UIService.Instance is { IsFading: false }, 3f));
        FirstLevelLesson.Dismiss(host);
        host.Tap(270, 480);
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 2f));
        return GameplayManager.Instance!;
    }

    [Fact]
    public void IdleDroneHoldsItsHeightWithTheClawAndWithAPiece()
    {
        var manager = Boot(1);
        var player = manager.player!;
        var drone = player.rigidBody!;
        host.StepSeconds(2f);
        float y0 = drone.Position.Y;
        host.StepSeconds(10f);
        Assert.True(MathF.Abs(drone.Position.Y - y0) < 0.05f, $"idle drone moved {drone.Position.Y - y0} in 10 s");

        // Grab a piece, fly off with it, then hold the finger still at its start point.
        var piece = manager.pickables[0];
        var pilot = new DronePilot(host);
        Assert.True(pilot.DescendTo(DronePilot.Above(piece)));
        pilot.Lift();
        Assert.True(host.StepUntil(() => player.grapple!.IsClosed && player.lastPickableHighlighted == piece, 1.5f));
        Assert.True(pilot.FlyClawTo(player.grappleTransform!.Position + new Vector3(0f, 2.5f, 0), 0.3f, stillSpeed: 0.3f));
        // A brisk sideways dash, then the finger goes back to its start point.
        pilot.Hold();
        host.PointerMove(Screen.Width / 2f + 120f, Screen.Height * 0.7f);
        host.StepSeconds(0.8f);
        pilot.Hold();
        Assert.Same(piece, player.lastPickableHighlighted);

        // The swing dies down within a few seconds (the pieces' own air drag), and the drone then stays where it is.
        Assert.True(host.StepUntil(() => piece.rb!.Velocity.Length() < 0.05f && drone.Velocity.Length() < 0.05f, 5f),
            $"piece still moving at {piece.rb!.Velocity.Length()} after 5 s");
        y0 = drone.Position.Y;
        host.StepSeconds(5f);
        Assert.True(MathF.Abs(drone.Position.Y - y0) < 0.05f, $"drone holding a piece moved {drone.Position.Y - y0} in 5 s");
        Assert.Same(piece, player.lastPickableHighlighted);

        // Let go: the piece drops straight down out of the claw; the claw neither holds on to it nor kicks it aside.
        float x0 = piece.Transform.Position.X;
        pilot.Lift();
        Assert.Null(player.lastPickableHighlighted);
        Assert.True(host.StepUntil(() => piece.rb!.Velocity.Length() < 0.05f && piece.Transform.Position.Y < 0.6f, 3f), $"piece at {piece.Transform.Position}");
        Assert.True(MathF.Abs(piece.Transform.Position.X - x0) < 0.3f, $"released piece landed {piece.Transform.Position.X - x0} aside");
        Assert.All(player.grapple!.grappleLegsComponent, leg => Assert.Empty(leg.pickablesOnTrigger));
    }

    [Fact]
    public void SlammingIntoTheEdgeNeverLeavesThePieceLodgedOnTheDrone()
    {
        // A full-speed dash into the play area's edge stops the drone dead and whips the load up over it.
        var manager = Boot(1);
        var player = manager.player!;
        var piece = manager.pickables[0];
        var pilot = new DronePilot(host);
        Assert.True(pilot.DescendTo(DronePilot.Above(piece)));
        pilot.Lift();
        Assert.True(host.StepUntil(() => player.grapple!.IsClosed && player.lastPickableHighlighted == piece, 1.5f));
        Assert.True(pilot.FlyClawTo(player.grappleTransform!.Position + new Vector3(2f, 3f, 0), 0.3f, stillSpeed: 0.3f));
        pilot.Hold();
        host.PointerMove(Screen.Width / 2f - 300f, Screen.Height * 0.7f);
        host.StepSeconds(1.2f);
        pilot.Hold();
        host.StepSeconds(5f);

        // It swings back down and hangs under the claw again, upright.
        Assert.Same(piece, player.lastPickableHighlighted);
        Assert.True(piece.Transform.Position.Y < player.grappleTransform.Position.Y - 0.5f,
            $"piece at {piece.Transform.Position}, claw at {player.grappleTransform.Position}, drone at {player.rigidBody!.Position}");
        Assert.True(Motion.Angle(Quaternion.Identity, piece.Transform.Rotation) < 20f, $"piece turned to {piece.Transform.EulerAngles}");
    }

    [Fact]
    public void ARopeSwitchedOffLiftsNothing()
    {
        var player = Boot(1).player!;
        host.StepSeconds(1f);
        var rope = player.GetComponent<Hoistcraft.Engine.Ropes.Rope>()!;
        Assert.True(rope.Tension > 0f);
        rope.Enabled = false;   // as when the vacuum hose takes the claw's place
        float y0 = player.rigidBody!.Position.Y;
        host.StepSeconds(3f);
        Assert.True(MathF.Abs(player.rigidBody.Position.Y - y0) < 0.01f, $"drone drifted {player.rigidBody.Position.Y - y0} with no load on its rope");
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void PiecesDroppedFromTheTopOfThePlayAreaLandOnTheGround(int level)
    {
        var manager = Boot(level);
        var ground = SceneObject.FindWithTag("Ground").Single().GetComponent<BoxCollider>()!;
        float floor = ground.Bounds.Max.Y;
        float x = -3f;
        foreach (var piece in manager.pickables)
        {
            // Tumbling and thrown down at twice the speed of a fall from the top of the play area, each in a clear column of its own.
            piece.Transform.Position = new Vector3(x, 9.5f, 0);
            piece.Transform.EulerAngles = new Vector3(0, 0, 37f);
            piece.rb!.Velocity = new Vector3(0, -30f, 0);
            piece.rb.AngularVelocity = new Vector3(0, 0, 6f);
            x += 2.2f;
        }
        host.StepSeconds(4f);
        foreach (var piece in manager.pickables)
        {
            var box = piece.GetComponent<BoxCollider>()!;
            Assert.True(box.Bounds.Min.Y > floor - 0.05f, $"Level_1_{level}: {piece.Name} sank to {box.Bounds.Min.Y}, floor at {floor}");
            Assert.True(piece.rb!.Velocity.Length() < 0.1f, $"Level_1_{level}: {piece.Name} still moving at {piece.rb.Velocity}");
        }
    }
}
