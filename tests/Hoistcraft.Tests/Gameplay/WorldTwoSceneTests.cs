/*
 * Boots the Level_2_n scenes in a headless game and checks what each level accepts, refuses or
 * loses on. A test calls Start, which stores the level number, boots, waits for the scene to show
 * and taps it started; then it teleports pieces with DropAt and steps the host until the game
 * reacts. The GameplayManager that Start returns leads to the pieces, their markers and the win
 * and loss flags. Host and warning list are instance fields, and xUnit builds a new instance for
 * each case, so each boots its own game.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>The shipped World 2 scenes load clean, hold the rule each is built around, and enforce it.</summary>
public sealed class WorldTwoSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly WarningLines problems = new();

    /// <summary>
    /// The sink goes on before any test body runs, so warnings logged while the level loads are
    /// collected too.
    /// </summary>
    public WorldTwoSceneTests() => Log.AddSink(problems);
    public void Dispose() { Log.RemoveSink(problems); host.Dispose(); }

    /// <summary>Boots into World 2's level <paramref name="n"/> (level number 5 + n) and taps it started.</summary>
    private GameplayManager Start(int n)
    {
        // The stored number picks the level, so it has to be written before Boot; n = 3 stores 8
        // and expects Level_2_3.
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 5 + n);
        Assert.True(GameEntry.Boot(host.Engine));
        string scene = $"Level_2_{n}";
        // The scene's name alone is not enough: the wait also lasts until the fade is over, so the
        // tap lands on a shown level. Arguments are evaluated left to right, so the failure
        // message lists warnings logged during the wait.
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == scene && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f),
            $"'{scene}' not loaded; active '{host.Engine.ActiveScene.Name}'. Problems:\n{string.Join("\n", problems.Lines)}");
        host.Tap(270, 480);
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 2f));
        return GameplayManager.Instance!;
    }

    /// <summary>
    /// Throws unless the scene holds exactly one match, so a lookup doubles as a check on the
    /// scene's content.
    /// </summary>
    private static T Single<T>() where T : class => SceneObject.FindAll<T>().Single();
    private static Pickable Piece(GameplayManager gm, string name) => gm.pickables.Single(p => p.Name == name);

    /// <summary>
    /// Teleports a piece upright to just above the position, with its motion cleared so no earlier
    /// speed carries over. Nothing reacts until the caller steps the host.
    /// </summary>
    private static void DropAt(Pickable piece, Vector3 position)
    {
        piece.rb!.Velocity = Vector3.Zero;
        piece.rb.AngularVelocity = Vector3.Zero;
        piece.Transform.SetPositionAndRotation(position + new Vector3(0, 0.05f, 0), Quaternion.Identity);
    }

    /// <summary>
    /// Markers are keyed by piece name; a name without a marker throws here.
    /// </summary>
    private Vector3 MarkerOf(GameplayManager gm, string name) => gm.objectsInShape![name].Transform.Position;

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void LoadsCleanWithEveryPieceAtRestAndVacuumDrops(int n)
    {
        var gm = Start(n);
        var start = gm.pickables.ToDictionary(p => p, p => p.Transform.Position);
        host.StepSeconds(2f);
        Assert.Empty(host.Engine.Errors);
        Assert.Empty(problems.Lines);
        Assert.NotEmpty(gm.pickables);
        foreach (var p in gm.pickables)
            Assert.True(Vector3.Distance(start[p], p.Transform.Position) < 0.05f, $"{p.Name} moved from {start[p]} to {p.Transform.Position}");
        // Every necessary piece has a drop point for the vacuum hose, under the drop zone.
        var drops = SceneObject.Find("VacuumDrops")!.Transform;
        var zone = drops.Find("DropZone")!.SceneObject.GetComponent<Engine.Physics.BoxCollider>()!.Bounds;
        foreach (var p in gm.pickables.Where(p => p.isNecessary))
        {
            var point = drops.Find("Drop_" + p.Name);
            Assert.True(point != null, $"no drop point for {p.Name}");
            // Being under the zone is judged on X alone, strictly between its two edges.
            Assert.True(point!.Position.X > zone.Min.X && point.Position.X < zone.Max.X, $"drop point of {p.Name} not under the drop zone");
        }
    }

    [Fact]
    public void Level1RefusesABlockOutOfTurnAndShowsItRed()
    {
        var gm = Start(1);
        var order = Single<PickablesOrder>();
        Assert.True(gm.avoidPlaceInvalidPiecesOrder);
        Assert.Contains(order, gm.pickablesOrder);
        var second = Piece(gm, "Block_2");
        // The block goes onto its own marker, so only its turn can be the reason it does not snap.
        DropAt(second, MarkerOf(gm, "Block_2"));
        host.StepSeconds(1f);
        Assert.False(second.IsSnapped);
        var model = second.Transform.Find("model")!.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!;
        // The refused colour is checked while the grapple holds the block, which must be released
        // before it is placed again below.
        second.TryAnchorToAndNotify(gm.player!.grapple!.rigidBody!);
        Assert.Equal(HighlightPickablesOrder.Refused, model.Material.Color);
        second.NotifyReleased();
        foreach (var name in new[] { "Block_1", "Block_2", "Block_3" })
        {
            // Each block has to snap before the next is dropped, because the order only accepts a
            // piece whose turn has come.
            DropAt(Piece(gm, name), MarkerOf(gm, name));
            Assert.True(host.StepUntil(() => Piece(gm, name).IsSnapped, 2f), $"{name} not placed in its turn");
        }
        Assert.True(host.StepUntil(() => gm.isWinCalled, 3f));
    }

    [Fact]
    public void Level2PegsGoAsTheirPiecesSettle()
    {
        var gm = Start(2);
        // Taken before the drop, so a peg that goes inactive is still in the list and the active
        // count can fall from 3 to 2.
        var pegs = SceneObject.FindAll<PiecePeg>();
        Assert.Equal(3, pegs.Count);
        var leg = Piece(gm, "Leg_L");
        DropAt(leg, MarkerOf(gm, "Leg_L"));
        Assert.True(host.StepUntil(() => leg.playedPuffVfx, 2f));
        Assert.Equal(2, pegs.Count(p => p.SceneObject.ActiveSelf));
        Assert.NotNull(Single<HighlightToggle>());
    }

    [Fact]
    public void Level3CountsOnlyCratesOnThePalletOfTheirColour()
    {
        var gm = Start(3);
        Assert.Empty(gm.shapesToMatch);
        // Keyed by the tag a pallet accepts; two pallets with the same tag would throw here.
        var pallets = SceneObject.FindAll<SelectiveGoal>().ToDictionary(g => g.SelectionTag, g => g.SceneObject);
        Assert.Equal(new[] { "Blue", "Orange" }, pallets.Keys.Order());
        // The swap mixed the piles: each holds both colours.
        var left = gm.pickables.Where(p => p.Transform.Position.X < -2.5f).Select(p => p.Tag).Order();
        Assert.Equal(new[] { "Blue", "Orange" }, left);

        // The same crate tries both pallets, so the pallet's tag alone decides the result. It gets
        // a full second on the wrong one, since a refusal gives no event to wait for.
        var blue = Piece(gm, "Blue_1");
        DropAt(blue, pallets["Orange"].Transform.Position + new Vector3(0, 0.75f, 0));
        host.StepSeconds(1f);
        Assert.False(blue.isOnGoal);
        DropAt(blue, pallets["Blue"].Transform.Position + new Vector3(0, 0.75f, 0));
        Assert.True(host.StepUntil(() => blue.isOnGoal, 2f));
    }

    [Fact]
    public void Level4LosesWhenAWagonGoesOnTheTrackOutOfTurn()
    {
        var gm = Start(4);
        Assert.True(Single<PickablesOrder>().loseLevel);
        var third = Piece(gm, "Wagon_3");
        DropAt(third, MarkerOf(gm, "Wagon_3"));
        Assert.True(host.StepUntil(() => third.playedPuffVfx, 2f));
        Assert.NotNull(third.GetComponent<PieceFlash>());
        // The wait above ends on the first step where the puff has played, so this catches the gap
        // in which the wagon flashes but the level is not yet lost.
        Assert.False(gm.isFailedCalled);
        Assert.True(host.StepUntil(() => gm.isFailedCalled, 2f));
        Assert.Equal(PopupType.LostPopup, UIService.Instance!.CurrentActivePopup?.type);
    }

    [Fact]
    public void Level5LosesAPieceInThePitButNotTheBarrel()
    {
        var gm = Start(5);
        var lose = gm.GetComponent<LoseTriggersManager>()!;
        var pit = lose.loseTriggers.Single().SceneObject.GetComponent<Engine.Physics.BoxCollider>()!.Bounds;
        var barrel = Piece(gm, "Barrel");
        Assert.False(barrel.isNecessary);
        // The barrel goes first, because once the roof has lost the level the flag could no longer
        // show that the barrel is harmless.
        DropAt(barrel, pit.Center + new Vector3(0, 1.5f, 0));
        host.StepSeconds(2f);
        Assert.False(gm.isFailedCalled);
        var roof = Piece(gm, "Roof");
        DropAt(roof, pit.Center + new Vector3(0, 1.5f, 0));
        Assert.True(host.StepUntil(() => gm.isFailedCalled, 3f));
        Assert.Equal(roof, lose.LostBy);
    }

    [Fact]
    public void Level5SendsBackWhatIsLeftInTheHousesDoorway()
    {
        var gm = Start(5);
        var guard = Single<MoveOverlappingPiecesOnSnap>();
        var barrel = Piece(gm, "Barrel");
        // Remembered before anything moves, as the place the barrel must return to.
        var barrelStart = barrel.Transform.Position;
        var house = Piece(gm, "House");
        DropAt(house, MarkerOf(gm, "House"));
        Assert.True(host.StepUntil(() => house.IsSnapped, 2f));
        // Read only after the house has snapped, so the box is measured with the house in its
        // final place.
        var door = guard.gatherer!.GetComponent<Engine.Physics.BoxCollider>()!.Bounds;
        // Height 0.4 replaces the box centre's own, and DropAt adds 0.05, so the barrel starts at
        // 0.45 inside the doorway.
        DropAt(barrel, door.Center with { Y = 0.4f });
        Assert.True(host.StepUntil(() => guard.MovedBack > 0, 2f));
        Assert.True(Vector3.Distance(barrel.Transform.Position, barrelStart) < 0.1f);
    }
}
