/*
 * Loads the World 4 levels in a headless engine and checks how clearing the pieces lets the
 * vehicles move: cars that wait for their own lane, cars that stop for people, plates that become
 * road, and a ship that leaves with its cargo. Start boots a level and waits for play. Put then
 * teleports a piece anywhere, while Place sets it on its marker and waits for it to be accepted.
 * Vehicles drive by themselves, so the tests step the engine and watch their position along Z.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Tests.levels;

/// <summary>The shipped World 4 scenes (road, people and port) load clean and hold the rule each is built around.</summary>
public sealed class WorldFourSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Fills from the constructor on, so problems during boot are seen as well.
    /// </summary>
    private readonly WarningLines problems = new();

    public WorldFourSceneTests() => Log.AddSink(problems);
    public void Dispose() { Log.RemoveSink(problems); host.Dispose(); }

    /// <summary>The level number of a scene in the default variant's list.</summary>
    public static int LevelNumberOf(string scene)
    {
        var names = GameConfigFiles.LoadVariant("Test_A_false")!.levels!.levelNames;
        int i = names.IndexOf(scene);
        // Stops a missing name, whose index of -1 would otherwise come back as level 0; the first
        // name in the list is level 1.
        Assert.True(i >= 0, $"{scene} is not in the default level list");
        return i + 1;
    }

    /// <summary>Boots into World 4's level <paramref name="n"/> and, unless told not to, waits for its play to start.</summary>
    private GameplayManager Start(int n, bool skipIntro = false)
    {
        string scene = $"Level_4_{n}";
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, LevelNumberOf(scene));
        // A static flag that outlives a test, so it is written on each start, also when false, to
        // keep one test's choice from reaching the next.
        GameplayManager.skipIntro = skipIntro;
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == scene && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f),
            $"'{scene}' not loaded; active '{host.Engine.ActiveScene.Name}'. Problems:\n{string.Join("\n", problems.Lines)}");
        host.Tap(270, 480);
        // Leaves time for an intro to play out before the start.
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 6f));
        return GameplayManager.Instance!;
    }

    private static Pickable Piece(GameplayManager gm, string name) => gm.pickables.Single(p => p.Name == name);
    private static Car Vehicle(string name) => SceneObject.Find(name)!.GetComponent<Car>()!;

    private static void Put(Pickable piece, Vector3 position)
    {
        // Motion is cleared before the move so that the piece does not drift from its new place.
        // The position goes through the rigid body, so a piece that has lost its body cannot be
        // moved this way.
        piece.rb!.Velocity = Vector3.Zero;
        piece.rb.AngularVelocity = Vector3.Zero;
        piece.rb.Position = position;
        piece.Transform.Rotation = Quaternion.Identity;
    }

    private Vector3 MarkerOf(GameplayManager gm, string name) => gm.objectsInShape![name].Transform.Position;

    /// <summary>Places the piece on its marker of the current stage and waits until it has settled there.</summary>
    private void Place(GameplayManager gm, string name)
    {
        var piece = Piece(gm, name);
        // Set just above the marker, then waited for until its puff effect has played, which
        // serves as the sign that it was accepted. A piece that never settles fails after three
        // seconds with its name.
        Put(piece, MarkerOf(gm, name) + new Vector3(0, 0.05f, 0));
        Assert.True(host.StepUntil(() => piece.playedPuffVfx, 3f), $"{name} not placed");
    }

    /// <summary>
    /// Besides a quiet load, compares the manager's count of cars with those in the scene and finds
    /// for each piece the zone that lets it out.
    /// </summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void LoadsCleanWithVehiclesRegisteredAndADropPointForEveryPiece(int n)
    {
        var gm = Start(n);
        var start = gm.pickables.ToDictionary(p => p, p => p.Transform.Position);
        host.StepSeconds(2f);
        Assert.Empty(host.Engine.Errors);
        Assert.Empty(problems.Lines);
        Assert.NotEmpty(gm.cars);
        Assert.Equal(SceneObject.FindAll<Car>().Count, gm.cars.Count);
        foreach (var p in gm.pickables)
            Assert.True(Vector3.Distance(start[p], p.Transform.Position) < 0.05f, $"{p.Name} moved from {start[p]} to {p.Transform.Position}");
        var zones = SceneObject.FindAll<VacuumColliderHandler>();
        foreach (var p in gm.pickables)
        {
            // A scene may have several zones, but a piece may be listed in only one: two matches
            // throw, and none gives null, which the next line reports.
            var zone = zones.SingleOrDefault(z => z.lstRightObject.Contains(p.Transform));
            Assert.True(zone != null, $"no drop zone lets {p.Name} out");
            // The lists are parallel, so the index of the piece is also the index of its drop
            // point.
            var point = zone!.lstStaticPlace[zone.lstRightObject.IndexOf(p.Transform)];
            var box = zone.GetComponent<BoxCollider>()!.Bounds;
            Assert.InRange(point.Transform.Position.X, box.Min.X, box.Max.X);
            Assert.NotNull(p.GetComponent<VacuumDistanceCalculator>());
        }
    }

    [Fact]
    public void Level1VehiclesWaitAngryUntilTheirOwnLaneIsClear()
    {
        var gm = Start(1);
        var car = Vehicle("Car");
        var truck = Vehicle("Truck");
        host.StepSeconds(1f);
        Assert.True(car.IsWaitingForWay && truck.IsWaitingForWay);
        Assert.True(car.AngryBubbles >= 1 && truck.AngryBubbles >= 1);
        // Kept to show later that the truck has not moved while the car drove off.
        float truckZ = truck.Transform.Position.Z;
        // The car's lane is cleared: it sets off with a happy bubble while the truck still waits.
        Place(gm, "Crate_2");
        Place(gm, "Crate_1");
        Assert.True(host.StepUntil(() => !car.IsWaitingForWay && car.Transform.Position.Z < -3f, 6f), $"car at {car.Transform.Position}");
        Assert.True(car.HappyBubbles >= 1);
        Assert.True(truck.IsWaitingForWay);
        Assert.Equal(truckZ, truck.Transform.Position.Z, 2);
        Assert.False(gm.isWinCalled);
        Assert.True(host.StepUntil(() => car.HasArrived, 6f));
    }

    /// <summary>
    /// Clears the lane of pieces first, so that the only thing left to stop the car is a person on
    /// the crossing.
    /// </summary>
    [Fact]
    public void Level2CarsStopForPeopleOnTheCrossing()
    {
        var gm = Start(2);
        var walkers = Person.Walking;
        Assert.Equal(5, walkers.Count);
        Assert.All(walkers, w => Assert.Equal("Walking", w.animator!.CurrentStateName));
        // The lane is cleared, the pieces set down on the verges.
        Put(Piece(gm, "Cone_2"), new Vector3(-3.2f, 1f, 0f));
        Put(Piece(gm, "Cone_1"), new Vector3(2.6f, 1f, 0f));
        Put(Piece(gm, "Crate_1"), new Vector3(3.5f, 1f, 0f));
        // Someone stands on the crossing in the first car's lane.
        var car = Vehicle("Car_1");
        var walker = walkers[0];
        bool waitedForWalker = false;
        // The condition also does the work: before each check it puts the walker back in front of
        // the car, who would otherwise walk on. A wait counts only once the car is below z 2.5, so
        // a stop further back is not taken for the one at the crossing.
        host.StepUntil(() =>
        {
            walker.Transform.Position = new Vector3(car.Transform.Position.X, 0f, -1.7f);
            waitedForWalker |= car.IsWaitingForWay && car.Transform.Position.Z < 2.5f;
            return waitedForWalker;
        }, 6f);
        Assert.True(waitedForWalker, $"car at {car.Transform.Position} never waited");
        walker.SceneObject.SetActive(false);
        // Looped over a copy, because switching people off may change the list of walkers. With
        // nobody left, the car has to get beyond the crossing.
        foreach (var w in Person.Walking.ToList()) w.SceneObject.SetActive(false);
        Assert.True(host.StepUntil(() => car.Transform.Position.Z < -4f, 6f), $"car at {car.Transform.Position}");
    }

    /// <summary>
    /// A placed plate must stop being an obstacle without falling: its rigid body goes, and its
    /// collider turns into a trigger that vehicles can pass.
    /// </summary>
    [Fact]
    public void Level3APlacedPlateLosesItsBodyAndIsDrivenOver()
    {
        var gm = Start(3);
        var plate = Piece(gm, "Plate_1");
        var cube = plate.Transform.Find("Cube")!.SceneObject.GetComponent<BoxCollider>()!;
        Assert.False(cube.IsTrigger);
        Place(gm, "Plate_1");
        host.Step();
        Assert.Null(plate.GetComponent<RigidBody>());
        Assert.True(cube.IsTrigger);
        // It stays where it was placed, over the trench.
        var at = plate.Transform.Position;
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(at, plate.Transform.Position) < 0.01f);
        Place(gm, "Plate_2");
        Assert.True(host.StepUntil(() => gm.isWinCalled, 3f));
        var car = Vehicle("Car");
        Assert.True(host.StepUntil(() => car.Transform.Position.Z < -3f, 6f), $"car at {car.Transform.Position}");
        Assert.False(car.IsWaitingForWay);
    }

    /// <summary>
    /// Takes the ship through berthing, loading and leaving, and shows that full cargo is not
    /// enough while a foreign piece lies on board.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void PortShipBerthsThenLeavesOnlyWithItsCargoAndNothingForeign(int n)
    {
        var gm = Start(n);
        var ship = Vehicle("Ship");
        var volume = SceneObject.FindFirst<PortShipHandler>()!;
        Assert.Same(ship, gm.mainCar);
        Assert.True(host.StepUntil(() => ship.HasArrived, 2f));
        // Once the ship has berthed, its cargo volume no longer hangs on it.
        Assert.Null(volume.Transform.Parent);
        // All the cargo but the last goes on board, then a barrel is put down on it, then the last crate.
        var cargo = volume.shipPickables;
        foreach (var c in cargo.Take(cargo.Count - 1)) Place(gm, c.Name);
        var barrel = Piece(gm, "Barrel_1");
        // Placed 0.95 above the first crate's marker, so the barrel comes down on top of the
        // cargo.
        Put(barrel, MarkerOf(gm, cargo[0].Name) + new Vector3(0, 0.95f, 0));
        host.StepSeconds(0.5f);
        Assert.False(volume.thereAreNoIncorrectPickables);
        Place(gm, cargo[^1].Name);
        // The cargo is complete and allows leaving, yet after another second the ship must still
        // stand, held by the barrel.
        Assert.True(volume.canLeave);
        host.StepSeconds(1f);
        Assert.False(ship.IsDriving);
        // Stage 2: the barrel goes to its own place ashore, and the ship sails off with its cargo.
        Assert.Equal(1, gm.currentStage);
        Place(gm, "Barrel_1");
        Assert.True(host.StepUntil(() => ship.IsDriving, 1f));
        // Sailing off means a growing Z: more than 2 units in two seconds, with the cargo now
        // parented to the ship so that it goes along.
        float z = ship.Transform.Position.Z;
        host.StepSeconds(2f);
        Assert.True(ship.Transform.Position.Z > z + 2f);
        Assert.All(volume.shipPickables, c => Assert.Same(ship.Transform, c.Transform.Parent));
        Assert.True(gm.isWinCalled);
    }

    /// <summary>
    /// With the intro skipped, the ship must be at its berth and the volume detached as soon as
    /// play starts, the same state the full intro leads to.
    /// </summary>
    [Fact]
    public void PortRestartSkipsTheIntroWithTheShipAtItsBerth()
    {
        Start(4, skipIntro: true);
        var ship = Vehicle("Ship");
        var volume = SceneObject.FindFirst<PortShipHandler>()!;
        Assert.False(ship.IsDriving);
        // Compared without tolerance, so the ship has to be set to this height and depth directly.
        Assert.Equal(new Vector2(-2.745972f, 6.079605f), new Vector2(ship.Transform.Position.Y, ship.Transform.Position.Z));
        Assert.Null(volume.Transform.Parent);
        Assert.Equal(0f, volume.Transform.Position.Z, 2);
    }
}
