using System.Numerics;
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
        var f = new LevelFixture(l => l.Drone(new Vector3(0, 4, 0)));
        f.Host.StepSeconds(0.5f);
        return f;
    }

    private static Grapple Claw(LevelFixture f) => f.Manager.player!.grapple!;

    [Fact]
    public void ClawOpensAfterSetUpAndClosesInItsGrappleTime()
    {
        using var f = Drone();
        var claw = Claw(f);
        Assert.All(claw.grappleLegsComponent, l => Assert.Equal(GrappleClaw.ClawState.opened, l.clawState));
        Assert.All(claw.grappleLegsComponent, l => Assert.Equal(0.3f, l.grappleTime, 4));

        claw.Close();
        Assert.All(claw.grappleLegsComponent, l => Assert.All(l.colliders, c => Assert.True(c.IsTrigger)));
        Assert.True(claw.grappleBodyCollider!.IsTrigger);
        f.Host.StepSeconds(0.2f);
        Assert.False(claw.IsClosed);
        f.Host.StepSeconds(0.15f);
        Assert.True(claw.IsClosed);

        claw.Open();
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
        var previous = HapticFeedbackManager.Device;
        var device = new LocalHaptics();
        HapticFeedbackManager.Device = device;
        try
        {
            using var f = Drone();
            var claw = Claw(f);
            claw.Close();
            f.Host.StepSeconds(0.15f);
            Assert.Equal(0, device.CountOf(HapticPreset.LightImpact));
            f.Host.StepSeconds(0.1f);
            int legs = claw.grappleLegsComponent.Length;   // each closing leg gives its cue once per grab
            Assert.Equal(legs, device.CountOf(HapticPreset.LightImpact));
            f.Host.StepSeconds(0.3f);
            Assert.Equal(legs, device.CountOf(HapticPreset.LightImpact));
            claw.Open();
            f.Host.StepSeconds(0.5f);
            claw.Close();
            f.Host.StepSeconds(0.3f);
            Assert.Equal(2 * legs, device.CountOf(HapticPreset.LightImpact));
        }
        finally { HapticFeedbackManager.Device = previous; }
    }

    [Fact]
    public void CloseDuringOpeningNeverPassesThroughOpened()
    {
        using var f = Drone();
        var claw = Claw(f);
        claw.Close();
        f.Host.StepSeconds(0.4f);
        claw.Open();
        f.Host.StepSeconds(0.1f);
        claw.Close();
        var seen = new HashSet<GrappleClaw.ClawState>();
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
        f.Host.StepSeconds(1f);
        Assert.Equal(GrappleClaw.ClawState.closed, claw.grappleLegsComponent[0].clawState);
        Assert.Equal(GrappleClaw.ClawState.opened, leg2.clawState);
        Assert.False(claw.IsClosed);
    }

    [Fact]
    public void UpsideDownClawGetsStrongAngularDampingWithinHalfASecond()
    {
        using var f = Drone();
        var claw = Claw(f);
        float normal = claw.normalAngularDrag;
        claw.SetRigidbodyKinematic(true);
        claw.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        f.Host.StepSeconds(0.55f);
        Assert.Equal(5f, claw.rigidBody!.AngularDrag);
        claw.Transform.Rotation = Quaternion.Identity;
        f.Host.StepSeconds(0.55f);
        Assert.Equal(normal, claw.rigidBody.AngularDrag);
    }
}
