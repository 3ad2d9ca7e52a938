/*
 * Puts a ship and its cargo volume on a headless engine and checks when the ship may sail and
 * where the volume ends up. The constructor builds the shared scene: services, the ship, two cargo
 * crates and two foreign barrels parked ashore, and a trigger box around the origin. The first two
 * tests move pieces in and out with Put, raise the snap event through PlayPuffVfx, and step the
 * host so that the port has seen the change before its counters are read. The last test works on a
 * host of its own, with a second car as carrier.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Tests.levels;

/// <summary>The port's cargo rule on a bare quay: the ship leaves once all its cargo is placed and nothing foreign lies on board.</summary>
public sealed class PortShipTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Car ship;
    private readonly PortShipHandler port;
    private readonly Pickable[] cargo;
    private readonly Pickable[] foreign;
    private static readonly Vector3 OnBoard = new(0, 1f, 0);
    private static readonly Vector3 Ashore = new(8, 1f, 0);

    public PortShipTests()
    {
        new SceneObject("Services").AddComponent<UpdateService>();
        new SceneObject("GameplayManager").AddComponent<GameplayManager>();
        ship = SceneSetup.Make<Car>(c => c.acceleration = 2f, "Ship");
        cargo = [Piece("Crate_1", Ashore), Piece("Crate_2", Ashore + Vector3.UnitX * 2)];
        foreign = [Piece("Barrel_1", Ashore + Vector3.UnitX * 4), Piece("Barrel_2", Ashore + Vector3.UnitX * 6)];
        port = SceneSetup.Make<PortShipHandler>(p =>
        {
            p.car = ship;
            p.shipPickables = [.. cargo];
            var box = p.SceneObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 3, 3);
            // With its size of 4 × 3 × 3 centred here, the box spans x from -2 to 2 and y from 0
            // to 3. OnBoard and the spot one unit to its right lie inside, while Ashore at x = 8
            // is well outside.
            p.Transform.Position = new Vector3(0, 1.5f, 0);
        }, "CargoVolume");
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    private static Pickable Piece(string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer("Pickable") };
        o.Transform.Position = at;
        // The scene has no ground, so with gravity on the pieces would fall out of the volume
        // between steps.
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = Vector3.One * 0.8f;
        return o.AddComponent<Pickable>();
    }

    private void Put(Pickable piece, Vector3 at)
    {
        // The piece is moved through its body, and the 0.1 s afterwards lets physics report the
        // overlap. Reading the port's counters without that wait would show the state before the
        // move.
        piece.rb!.Position = at;
        host.StepSeconds(0.1f);
    }

    private void LoadCargo()
    {
        foreach (var c in cargo)
        {
            // Both crates go to the same spot, which does no harm here because the count comes
            // from the event raised by PlayPuffVfx and not from where a crate lies.
            Put(c, OnBoard);
            c.Snap(true);
            c.PlayPuffVfx();
        }
        host.Step();
    }

    [Fact]
    public void TheShipWaitsUntilTheLastForeignItemIsTakenOff()
    {
        Put(foreign[0], OnBoard);
        Put(foreign[1], OnBoard + Vector3.UnitX);
        Assert.Equal(2, port.incorrectPickablesCount);
        LoadCargo();
        // The port's canLeave looks at the cargo alone: it is already true with two barrels on
        // board. The ship sets off only when thereAreNoIncorrectPickables holds as well.
        Assert.True(port.canLeave);
        host.StepSeconds(0.5f);
        Assert.False(ship.IsDriving);

        Put(foreign[0], Ashore);
        Assert.Equal(1, port.incorrectPickablesCount);
        host.StepSeconds(0.5f);
        Assert.False(ship.IsDriving);

        Put(foreign[1], Ashore + Vector3.UnitX * 3);
        host.Step();
        Assert.True(port.thereAreNoIncorrectPickables);
        Assert.True(ship.IsDriving);
        Assert.True(ship.ignoreDestination);
        host.StepSeconds(1f);
        // In reverse: along the ship's back, the cargo with it and the foreign items left ashore.
        Assert.True(ship.Transform.Position.Z < -0.1f, $"ship at {ship.Transform.Position}");
        Assert.All(cargo, c => Assert.Equal(ship.Transform.Position.Z, c.Transform.Position.Z, 2));
        Assert.All(foreign, f => Assert.Null(f.Transform.Parent));
    }

    [Fact]
    public void TheShipStaysWhileCargoIsMissingAndCargoOnBoardIsNotForeign()
    {
        // Lying in the volume is not enough to be counted as placed. Both crates are on board from
        // here on, yet canLeave stays false until each has raised its snap event.
        Put(cargo[0], OnBoard);
        Put(cargo[1], OnBoard + Vector3.UnitX);
        Assert.Equal(0, port.incorrectPickablesCount);
        cargo[0].PlayPuffVfx();
        cargo[0].PlayPuffVfx();   // the snap event comes once per piece
        host.StepSeconds(0.5f);
        Assert.Equal(1, port.alreadySnappedCount);
        Assert.False(port.canLeave);
        Assert.False(ship.IsDriving);
        cargo[1].PlayPuffVfx();
        host.Step();
        Assert.True(ship.IsDriving);
    }

    [Fact]
    public void TheVolumeStaysWhereTheCarrierBroughtIt()
    {
        // This host needs its own UpdateService, as the one from the constructor belongs to the
        // other scene.
        using var quay = new HeadlessHost();
        new SceneObject("Services").AddComponent<UpdateService>();
        var goal = new SceneObject("Berth");
        goal.Transform.Position = new Vector3(0, 0, 4);
        var carrier = SceneSetup.Make<Car>(c => { c.destination = goal.Transform; c.acceleration = 4f; c.maxSpeed = 4f; }, "Carrier");
        var volume = SceneSetup.Make<PortShipHandler>(p =>
        {
            p.Transform.SetParent(carrier.Transform, false);
            p.mainCar = carrier;
        }, "Volume");
        var skipped = SceneSetup.Make<PortShipHandler>(p =>
        {
            p.Transform.SetParent(carrier.Transform, false);
            p.Transform.LocalPosition = new Vector3(1, 0, 0);
            p.mainCar = carrier;
        }, "Skipped");
        quay.Step();
        // Skipping the intro detaches the volume at once. The carrier still stands at the origin,
        // so the local offset (1, 0, 0) is also the world position that must be kept.
        skipped.SkipIntro();
        Assert.Null(skipped.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), skipped.Transform.Position);

        carrier.GoForward();
        Assert.True(quay.StepUntil(() => carrier.HasArrived, 10f));
        // Here nobody calls SkipIntro: the arrival of mainCar is what detaches the volume.
        Assert.Null(volume.Transform.Parent);
        var where = volume.Transform.Position;
        Assert.True(where.Z > 2.5f, $"volume left at {where}");
        // The carrier backs away from the berth. A volume still parented to it would be dragged
        // along and fail the exact comparison below.
        carrier.GoBackwards();
        quay.StepSeconds(1f);
        Assert.Equal(where, volume.Transform.Position);
    }
}
