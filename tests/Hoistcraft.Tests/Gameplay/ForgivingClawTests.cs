using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>The claw forgives a rough approach: open legs pass clear of pieces, off-centre grabs hold, misses are shown.</summary>
public sealed class ForgivingClawTests
{
    private static Pickable? Held(LevelFixture f) => f.Manager.player!.lastPickableHighlighted;

    private static bool Standing(Pickable piece, Vector3 start) =>
        Vector3.Dot(piece.Transform.Up, Vector3.UnitY) > 0.97f && Vector3.Distance(piece.Transform.Position, start) < 0.1f;

    // A tall pillar (the World 1 piece that tips most easily) swept over by the open claw, the claw's origin
    // above the pillar's top by `clearance`: the claw body passes above it, the open legs (reaching 0.75 down)
    // through its upper part.
    [Theory]
    [InlineData(0.45f, 1.5f)]
    [InlineData(0.45f, 3f)]
    [InlineData(0.6f, 1.5f)]
    [InlineData(0.6f, 3f)]
    public void OpenLegsSweptAcrossAStandingPieceLeaveItStanding(float clearance, float speed)
    {
        Pickable pillar = null!;
        using var f = new LevelFixture(l =>
        {
            l.Floor();
            l.Drone(new Vector3(-3f, 4.5f, 0));
            pillar = l.Piece("Pillar", new Vector3(0, 0.8f, 0), gravity: true, size: new Vector3(0.6f, 1.6f, 0.6f));
        });
        var pilot = new DronePilot(f);
        pilot.Press();
        pilot.Lift();
        var start = pillar.Transform.Position;
        float height = 1.6f + clearance;
        Assert.True(pilot.FlyClawTo(new Vector3(-2f, height, 0), 0.08f));
        var legs = f.Manager.player!.grapple!.grappleLegsComponent;
        Assert.All(legs, l => Assert.Equal(GrappleClaw.ClawState.opened, l.clawState));

        float lowest = float.MaxValue;
        bool crossed = pilot.FlyClawTo(new Vector3(2f, height, 0), 0.2f, 8f, stillSpeed: 10f, maxSpeed: speed,
            until: () =>
            {
                foreach (var leg in legs) foreach (var c in leg.colliders)
                    if (MathF.Abs(c.Bounds.Center.X) < 0.4f) lowest = MathF.Min(lowest, c.Bounds.Min.Y);
                return f.Manager.player.grappleTransform!.Position.X > 1.5f;
            });
        Assert.True(crossed, "the claw did not get across");
        Assert.True(lowest < 1.6f - 0.1f, $"the legs passed above the pillar (lowest {lowest})");
        f.Host.StepSeconds(1.5f);
        Assert.True(Standing(pillar, start), $"the pillar was knocked to {pillar.Transform.Position}, up {pillar.Transform.Up}");
        Assert.Empty(f.Host.Engine.Errors);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    public void OpenLegsComingDownOffCentreOntoAPieceLeaveItStandingAndTheGrabTakesIt(float offset)
    {
        Pickable pillar = null!;
        using var f = new LevelFixture(l =>
        {
            l.Floor();
            l.Drone(new Vector3(offset, 5f, 0));
            pillar = l.Piece("Pillar", new Vector3(0, 0.8f, 0), gravity: true, size: new Vector3(0.6f, 1.6f, 0.6f));
        });
        var pilot = new DronePilot(f);
        pilot.Press();
        pilot.Lift();
        var start = pillar.Transform.Position;
        // Down from high above, the legs closing in around the top before the grab height.
        Assert.True(pilot.FlyClawTo(new Vector3(offset, 2.3f, 0), 0.06f));
        Assert.True(Standing(pillar, start), $"the pillar was pushed to {pillar.Transform.Position}");
        pilot.Lift();
        Assert.True(f.Host.StepUntil(() => f.Manager.player!.grapple!.IsClosed, 1f));
        Assert.Same(pillar, Held(f));
        Assert.True(pilot.FlyClawTo(f.Manager.player!.grappleTransform!.Position + new Vector3(0, 1.5f, 0), 0.2f, stillSpeed: 1f));
        Assert.True(pillar.Transform.Position.Y > start.Y + 1f, $"the pillar was not lifted ({pillar.Transform.Position})");
    }

    // The claw hangs 0.7 above the top of a piece, its centre off the piece's by `offset`: within the claw's
    // width (its body is 0.72 wide) the grab takes the piece; further out the claw shakes and tells its listeners.
    [Theory]
    [InlineData(1.0f, 0.35f, true)]
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(0.5f, 0.35f, true)]
    [InlineData(0.5f, 0.9f, false)]
    public void AnOffCentreGrabWithinTheClawsWidthTakesThePiece(float width, float offset, bool takes)
    {
        Pickable piece = null!;
        using var f = new LevelFixture(l =>
        {
            l.Drone(new Vector3(offset, 3.3f, 0));
            piece = l.Piece("Piece", new Vector3(0, 0.5f, 0), size: new Vector3(width, 1f, 0.8f));
        });
        int misses = 0;
        f.Manager.player!.GrabMissed += () => misses++;
        var claw = f.Manager.player.grapple!;
        f.Host.StepSeconds(0.6f);
        f.Tap();   // the starting tap's finger up only arms the grab
        f.Tap();
        float turn = 0f;
        for (int i = 0; i < 40; i++) { f.Host.Step(); turn = MathF.Max(turn, MathF.Abs(Vector3.Dot(claw.Transform.Right, Vector3.UnitY))); }

        Assert.Equal(takes, Held(f) == piece);
        Assert.Equal(takes ? 0 : 1, misses);
        if (takes)
        {
            Assert.True(claw.IsClosed);
            Assert.NotNull(piece.GetComponent<ConfigurableJoint>());
        }
        else Assert.True(turn > 0.05f, $"the claw did not shake (tilt {turn})");
    }

    [Fact]
    public void AFingerUpInOpenAirIsNotAMiss()
    {
        using var f = new LevelFixture(l =>
        {
            l.Drone(new Vector3(0, 6f, 0));
            l.Piece("FarAway", new Vector3(20, 0.5f, 0));
        });
        int misses = 0;
        f.Manager.player!.GrabMissed += () => misses++;
        f.Host.StepSeconds(0.6f);
        f.Tap();
        f.Tap();
        Assert.Equal(0, misses);
    }
}
