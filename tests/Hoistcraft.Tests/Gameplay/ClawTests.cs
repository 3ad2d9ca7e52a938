/*
 * Drives the drone's claw through closing, opening, reversing and gripping in a simulated level,
 * and checks leg states, colliders, haptic cues and angular damping. Each test builds a
 * LevelFixture, usually through Drone(), fetches the claw with Claw(), gives it an order and steps
 * the host before reading timed results. The step lengths are chosen to fall just before or after
 * a known delay, so changing a delay in the claw means changing them too.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Meta;
using Hoistcraft.Services.Haptics;

namespace Hoistcraft.Tests.Gameplay;

public sealed class ClawTests
{
    // The claw opens half a second after the drone starts.
    private static LevelFixture Drone()
    {
        // The caller owns the fixture and disposes it with using.
        var f = new LevelFixture(l => l.Drone(new Vector3(0, 4, 0)));
        f.Host.StepSeconds(0.5f);
        return f;
    }

    /// <summary>
    /// Works only on a level built with a drone; without a player or grapple this throws.
    /// </summary>
    private static Grapple Claw(LevelFixture f) => f.Manager.player!.grapple!;

    [Fact]
    public void ClawOpensAfterSetUpAndClosesInItsGrappleTime()
    {
        using var f = Drone();
        var claw = Claw(f);
        Assert.All(claw.grappleLegsComponent, l => Assert.Equal(GrappleClaw.ClawState.opened, l.clawState));
        Assert.All(claw.grappleLegsComponent, l => Assert.Equal(0.3f, l.grappleTime, 4));

        // No step follows before the next checks, so Close itself must turn the leg and body
        // colliders into triggers.
        claw.Close();
        Assert.All(claw.grappleLegsComponent, l => Assert.All(l.colliders, c => Assert.True(c.IsTrigger)));
        Assert.True(claw.grappleBodyCollider!.IsTrigger);
        // 0.2 s is short of the 0.3 s grapple time; the next 0.15 s brings the total to 0.35 s,
        // just past it.
        f.Host.StepSeconds(0.2f);
        Assert.False(claw.IsClosed);
        f.Host.StepSeconds(0.15f);
        Assert.True(claw.IsClosed);

        claw.Open();
        // The body collider turns solid within Open itself, while the legs get 0.4 s before theirs
        // are checked.
        Assert.False(claw.grappleBodyCollider.IsTrigger);
        f.Host.StepSeconds(0.4f);
        Assert.All(claw.grappleLegsComponent, l => Assert.All(l.colliders, c => Assert.False(c.IsTrigger)));

        // A doubled strength doubles a leg's time.
        var leg = claw.grappleLegsComponent[0];
        leg.SetGrappleStrength(10f);
        Assert.Equal(0.6f, leg.grappleTime, 4);
    }

    [Fact]
    public void ClosingPlaysALightHapticAFifthOfASecondLater()
    {
        using var f = Drone();
        var device = new LocalHaptics();
        // The device is a static setting, so it has to be in place before Close for the cues to be
        // counted.
        HapticFeedbackManager.Device = device;
        var claw = Claw(f);
        claw.Close();
        f.Host.StepSeconds(0.15f);
        Assert.Equal(0, device.CountOf(HapticPreset.LightImpact));
        f.Host.StepSeconds(0.1f);
        int legs = claw.grappleLegsComponent.Length;   // each closing leg gives its cue once per grab
        Assert.Equal(legs, device.CountOf(HapticPreset.LightImpact));
        // This runs to 0.55 s after Close, past the end of closing, to catch a cue repeated while
        // the legs finish or stay shut.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(legs, device.CountOf(HapticPreset.LightImpact));
        claw.Open();
        f.Host.StepSeconds(0.5f);
        claw.Close();
        f.Host.StepSeconds(0.3f);
        Assert.Equal(2 * legs, device.CountOf(HapticPreset.LightImpact));
    }

    [Fact]
    public void CloseDuringOpeningNeverPassesThroughOpened()
    {
        using var f = Drone();
        var claw = Claw(f);
        claw.Close();
        // 0.4 s lets the legs close fully; the 0.1 s after Open then leaves them partway when
        // Close comes again.
        f.Host.StepSeconds(0.4f);
        claw.Open();
        f.Host.StepSeconds(0.1f);
        claw.Close();
        var seen = new HashSet<GrappleClaw.ClawState>();
        // States are sampled after every frame, since a leg that was opened for a single frame
        // would not show in a check at the end.
        for (int i = 0; i < 30; i++) { f.Host.Step(); foreach (var l in claw.grappleLegsComponent) seen.Add(l.clawState); }
        Assert.DoesNotContain(GrappleClaw.ClawState.opened, seen);
        Assert.True(claw.IsClosed);
    }

    [Fact]
    public void InactiveLegIgnoresCloseSoTheClawNeverCountsAsClosed()
    {
        using var f = Drone();
        var claw = Claw(f);
        var leg2 = claw.grappleLegsComponent[1];
        leg2.SceneObject.SetActive(false);
        claw.Close();
        // Over three times the grapple time, so a claw still not closed cannot just be late.
        f.Host.StepSeconds(1f);
        Assert.Equal(GrappleClaw.ClawState.closed, claw.grappleLegsComponent[0].clawState);
        Assert.Equal(GrappleClaw.ClawState.opened, leg2.clawState);
        Assert.False(claw.IsClosed);
    }

    // The world-one pieces run from a half-unit post to a one-unit cube; the claw takes all of them by their sides.
    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.7f)]
    [InlineData(0.5f)]
    public void OpenLegsClearAPieceAndCloseAgainstItsSides(float width)
    {
        // Assigned inside the fixture's build callback, which has to run before the first use
        // below.
        Pickable piece = null!;
        using var f = new LevelFixture(l =>
        {
            l.Drone(new Vector3(0, 3.5f, 0));
            l.Floor();
            // A height of 1 centred at 0.5 puts the top at 1, so the claw target of 1.7 is 0.7
            // above it.
            piece = l.Piece("Piece", new Vector3(0, 0.5f, 0), gravity: true, size: new Vector3(width, 1f, 0.8f));
        });
        // Flown to hang 0.7 above the top of the piece, the height it grabs from.
        var pilot = new DronePilot(f);
        pilot.Press();
        pilot.Lift();
        Assert.True(pilot.FlyClawTo(new Vector3(0, 1.7f, 0), tolerance: 0.05f));
        var claw = Claw(f);
        // Taken before the grab; all later heights and gaps are measured against this box, which
        // holds only while the piece stays put.
        var box = piece.GetComponent<Collider>()!.Bounds;
        // Joins the bounds of a leg's colliders as they are at the call, so it must be called
        // again after the legs move.
        Bounds Leg(int i)
        {
            var b = claw.grappleLegsComponent[i].colliders[0].Bounds;
            foreach (var c in claw.grappleLegsComponent[i].colliders) b.Encapsulate(c.Bounds);
            return b;
        }

        // Each leg's hinge point, where the template puts it on the claw body.
        var hinges = claw.grappleLegsComponent.Select(l => claw.Transform.InverseTransformPoint(l.Transform.Position)).ToArray();
        void OnHinges()
        {
            for (int i = 0; i < hinges.Length; i++)
            {
                float off = Vector3.Distance(claw.grappleLegsComponent[i].Transform.Position, claw.Transform.TransformPoint(hinges[i]));
                Assert.True(off < 0.03f, $"leg {i} is {off} off its hinge");
            }
        }

        Assert.All(claw.grappleLegsComponent, l => Assert.Equal(GrappleClaw.ClawState.opened, l.clawState));
        var (left, right) = (Leg(0), Leg(1));
        Assert.True(left.Min.Y > box.Max.Y && right.Min.Y > box.Max.Y, $"open legs reach down to {MathF.Min(left.Min.Y, right.Min.Y)}, the top is at {box.Max.Y}");
        // For the one-unit piece, with sides at -0.5 and 0.5, the open legs must reach beyond -0.7
        // and 0.7.
        Assert.True(left.Min.X < box.Min.X - 0.2f && right.Max.X > box.Max.X + 0.2f, $"open legs span {left.Min.X}..{right.Max.X} over a piece {box.Min.X}..{box.Max.X}");

        f.Manager.player!.lastPickableHighlighted = piece;
        claw.Close();
        f.Host.StepSeconds(0.5f);
        Assert.True(claw.IsClosed);
        OnHinges();
        (left, right) = (Leg(0), Leg(1));
        // The parts of a leg that reach below the top, and how far the nearest of them is from the side.
        float Gap(GrappleClaw leg, bool leftSide) => leg.colliders.Where(c => c.Bounds.Min.Y < box.Max.Y)
            .Select(c => leftSide ? box.Min.X - c.Bounds.Max.X : c.Bounds.Min.X - box.Max.X).DefaultIfEmpty(float.NaN).Min();
        for (int i = 0; i < 2; i++)
        {
            var leg = claw.grappleLegsComponent[i];
            // Stopped where it touched, short of a full close, and against the side rather than beside it
            // (the touch is seen a physics step late, so a little inside).
            Assert.True(leg.joint!.LowAngularXLimit < claw.minGrappleLegsAngle - 5f, $"{leg.Name} closed to {leg.joint.LowAngularXLimit}");
            // A negative gap means the leg is inside the piece: a right leg starting at 0.45
            // against a side at 0.5 gives -0.05 and passes. If no part reaches below the top the
            // gap is NaN, which fails the range.
            Assert.InRange(Gap(leg, leftSide: i == 0), -0.15f, 0.1f);
        }
        Assert.True(left.Min.Y < box.Max.Y - 0.15f && right.Min.Y < box.Max.Y - 0.15f,
            $"closed legs reach down to {MathF.Max(left.Min.Y, right.Min.Y)}, the top is at {box.Max.Y}, the claw at {claw.Transform.Position.Y}");
        Assert.InRange(piece.Transform.Position.X, -0.05f, 0.05f);   // passing through it, not pushing it

        claw.Open();
        f.Host.StepSeconds(0.6f);
        Assert.All(claw.grappleLegsComponent, l => Assert.Equal(GrappleClaw.ClawState.opened, l.clawState));
        // Measured afresh, because left and right still hold the closed bounds.
        Assert.True(Leg(0).Min.Y > box.Max.Y && Leg(1).Min.Y > box.Max.Y, "the opened legs rose clear of the piece");
        OnHinges();
        Assert.Empty(f.Host.Engine.Errors);
    }

    [Fact]
    public void UpsideDownClawGetsStrongAngularDampingWithinHalfASecond()
    {
        using var f = Drone();
        var claw = Claw(f);
        float normal = claw.normalAngularDrag;
        // A kinematic body is not turned by forces, so the rotation set by hand lasts through the
        // wait.
        claw.SetRigidbodyKinematic(true);
        claw.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // Just over the half second allowed, so a check made at that interval has run at least
        // once.
        f.Host.StepSeconds(0.55f);
        Assert.Equal(5f, claw.rigidBody!.AngularDrag);
        claw.Transform.Rotation = Quaternion.Identity;
        f.Host.StepSeconds(0.55f);
        Assert.Equal(normal, claw.rigidBody.AngularDrag);
    }
}
