/*
 * Tests components that watch positions in the scene: two trigger volumes that report pieces, and
 * bounds that hold a target inside a box. Volume builds a trigger of two units a side around a
 * component, and Piece builds a kinematic piece to be moved by assigning its position. After each
 * move the host is stepped, so that overlaps are found and the components react before anything is
 * asserted.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>Trigger volumes that watch pieces, and the bounds that keep the drone over the level.</summary>
public sealed class PickableVolumeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Hud.Current is static, so a FakeHud left there would still be seen by the tests that follow.
    /// </summary>
    public void Dispose() { Hud.Current = null; host.Dispose(); }

    private sealed class FakeHud : IGameplayHud
    {
        public bool IsVacuumActive { get; set; }
        public void UpdateButtonsForGameplay() { }
        public void EnableVacuumButton() { }
        public void ShowMoveCloser() { }
    }

    private static T Volume<T>(Vector3 at) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        // The collider is complete before the component is added, so the component finds its
        // trigger from the start. The box reaches one unit from its centre on each side.
        box.IsTrigger = true;
        return o.AddComponent<T>();
    }

    /// <summary>A piece whose collider sits on a child, as multi-part pieces are built.</summary>
    private static Pickable Piece(string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer("Pickable") };
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        // Kinematic pieces do not fall, so a piece stays in or out of a volume until the test
        // moves it.
        body.IsKinematic = true;
        var part = new SceneObject("Part") { Layer = o.Layer };
        part.Transform.SetParent(o.Transform, false);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return o.AddComponent<Pickable>();
    }

    [Fact]
    public void GathererListsPiecesInsideOnce()
    {
        var gatherer = Volume<PickableGatherer>(Vector3.Zero);
        int changes = 0;
        gatherer.OnChanged += () => changes++;
        var piece = Piece("Crate", new Vector3(0, 5, 0));
        host.Step(3);
        Assert.Empty(gatherer.pickables);

        piece.Transform.Position = Vector3.Zero;
        // Three steps inside must still give one entry and one change, so continued contact may
        // not list the piece again.
        host.Step(3);
        Assert.Equal(new[] { piece }, gatherer.pickables);
        Assert.Equal(1, changes);

        piece.Transform.Position = new Vector3(0, 5, 0);
        host.Step(3);
        Assert.Empty(gatherer.pickables);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void NotifierReportsFreePiecesAndSwitchesOffUnderTheVacuum()
    {
        var notifier = Volume<PickableTriggerNotifier>(Vector3.Zero);
        var entered = new List<Pickable>();
        notifier.OnPickableEntered += entered.Add;
        var held = Piece("Held", new Vector3(0.5f, 0, 0));
        held.isGrabbed = true;
        var stray = new SceneObject("Stray") { Layer = Layers.NameToLayer("Pickable") };  // a collider without a piece
        stray.AddComponent<BoxCollider>();
        host.Step(3);
        Assert.Empty(entered);

        // The piece has been inside all along, so its release alone must make the notifier report
        // it; no new crossing of the edge is needed.
        held.isGrabbed = false;
        host.Step(2);
        Assert.NotEmpty(entered);
        // The event may come more than once for a piece that stays, so the check is on who was
        // reported and not on how often. It also rules out the stray collider.
        Assert.All(entered, p => Assert.Same(held, p));

        var hud = new FakeHud { IsVacuumActive = true };
        Hud.Current = hud;
        entered.Clear();
        host.Step(3);
        Assert.Empty(entered);
        // With the vacuum active the notifier disables its own collider, which ends the reports.
        Assert.False(notifier.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void MovementBoundsPullTheTargetBackInside()
    {
        var area = new SceneObject("PlayArea") { Layer = Layers.NameToLayer("UI") };
        area.Transform.Position = new Vector3(0, 5, 0);
        var box = area.AddComponent<BoxCollider>();
        // Centred on (0, 5), this box spans x from -4 to 4 and y from 2 to 8. The point (9, 0) is
        // therefore pulled to the nearest corner, (4, 2), while (1, 4) stays as it is.
        box.Size = new Vector3(8, 6, 2);
        box.IsTrigger = true;
        var bounds = area.AddComponent<MovementBounds>();
        var drone = new SceneObject("Drone");
        bounds.target = drone;
        drone.Transform.Position = new Vector3(1, 4, 0);
        host.Step();
        Assert.Equal(new Vector3(1, 4, 0), drone.Transform.Position);

        drone.Transform.Position = new Vector3(9, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(4, 2, 0), drone.Transform.Position);
    }
}
