using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class DroneTests
{
    // A drone without claw or damping, so a drag's velocity change adds up exactly.
    private static LevelFixture BareDrone(bool keepPlaying = false) => new(l =>
    {
        var o = new SceneObject("Drone");
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotation;
        o.AddComponent<SphereCollider>();
        var model = new SceneObject("model");
        model.Transform.SetParent(o.Transform, false);
        var player = o.AddComponent<Player>();
        player.model = model;
        player.keepPlayingOnEndgame = keepPlaying;
        l.Manager.player = player;
        l.Piece("Crate", new Vector3(-400, 0, 0));   // keeps the level from being won at once
    });

    [Theory]
    [InlineData(500f, 0f, 3f, 0f)]     // 5 before clamping
    [InlineData(5f, 0f, 0.1f, 0f)]     // 0.05 raised to the minimum
    [InlineData(0f, -40f, 0f, 0.4f)]   // up the screen is up in the world
    [InlineData(0f, 0f, 0f, 0f)]       // finger held at its start point
    public void HeldDragAddsItsClampedVelocityEveryStep(float dx, float dy, float perStepX, float perStepY)
    {
        using var f = BareDrone();
        var rb = f.Manager.player!.rigidBody!;
        f.Tap();
        f.Host.PointerDown(270, 480);
        f.Host.Step();
        f.Host.PointerMove(270 + dx, 480 + dy);
        f.Host.Step();
        rb.Velocity = Vector3.Zero;
        f.Host.StepSeconds(1f);   // 50 fixed steps
        Assert.Equal(50 * perStepX, rb.Velocity.X, 1);
        Assert.Equal(50 * perStepY, rb.Velocity.Y, 1);

        f.Host.PointerUp(270 + dx, 480 + dy);
        f.Host.Step();
        var v = rb.Velocity;
        f.Host.StepSeconds(0.5f);
        Assert.Equal(v, rb.Velocity);   // finger up: no more velocity changes
    }

    [Fact]
    public void ModelTiltsAgainstTheSidewaysSpeed()
    {
        using var f = BareDrone();
        var player = f.Manager.player!;
        player.rigidBody!.Velocity = new Vector3(2, 0, 0);
        f.Host.StepSeconds(3f);
        Assert.Equal(-8f, Angle180(player.model!.Transform.EulerAngles.Z), 1);
    }

    private static float Angle180(float a) => a > 180f ? a - 360f : a;

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]   // a loss always stops steering
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]     // a win keeps steering when the level asks for it
    public void LevelEndStopsSteeringUnlessTheLevelKeepsPlaying(bool won, bool keepPlaying, bool steersAfter)
    {
        using var f = BareDrone(keepPlaying);
        var rb = f.Manager.player!.rigidBody!;
        f.Tap();
        if (won) f.Manager.Win(); else f.Manager.Lost();
        // The end popup covers the screen; the finger's events are handed to the input manager directly.
        f.Host.PointerDown(270, 480);
        f.Host.Step();
        InputManager.Instance!.HandlePointerDown(new Vector2(270, 480), new Vector2(270, 480));
        f.Host.PointerMove(370, 480);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(steersAfter, rb.Velocity.X > 1f);
    }

    [Theory]
    [InlineData(null, "Drone")]
    [InlineData("Patrol", "Patrol")]
    [InlineData("RetiredSkin", "Drone")]   // a name the table does not know shows the first skin, not nothing
    public void DroneWearsTheSelectedSkin(string? stored, string shown)
    {
        using var f = new LevelFixture(l =>
        {
            if (stored != null) StoredSettings.SetString("SelectedDroneFromShop", stored);
            l.Drone(new Vector3(0, 4, 0));
        });
        var player = f.Manager.player!;
        var model = player.Transform.Find("model")!;
        Assert.Equal(new[] { shown }, model.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Name));
        var skin = CustomDroneSkins.Shipped.Find(shown)!;
        Assert.Equal(skin.lstGerraMaterials[0].Color, player.gerraBody!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.All(player.lstClaw, part => Assert.Equal(skin.lstClawMaterials[0].Color, part.GetComponent<MeshRenderer>()!.SharedMaterial!.Color));
        Assert.True(CustomDroneSkins.Shipped.lstDroneSkinDetails.Count >= 4);
        Assert.All(CustomDroneSkins.Shipped.lstDroneSkinDetails, s => Assert.NotNull(model.Find(s.droneName)));
    }
}
