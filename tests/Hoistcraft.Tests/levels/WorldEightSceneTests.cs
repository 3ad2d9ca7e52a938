/*
 * Boots one World 8 level per test case in a fresh headless engine and checks it at three depths:
 * how the scene is wired, how its single rules decide, and whether the autoplayer can finish it.
 * Start stores the level number, boots, taps and waits for play. The rule tests then leave the
 * crane alone and teleport pieces onto markers, pallets or lose triggers, stepping until the
 * gameplay manager reports a result. Pieces and markers are paired by name, so renaming one in a
 * scene without the other breaks these lookups.
 */
using System.Numerics;
using System.Text.Json;
using Hoistcraft.Debug;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Hoistcraft.Meta;

namespace Hoistcraft.Tests.levels;

/// <summary>
/// The World 8 finale scenes load clean, each holds the mix of rules it is built around (and those rules
/// still decide the level together), every one is ready for the hose, and the autoplayer wins each with the
/// claw and with the hose.
/// </summary>
public sealed class WorldEightSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Collects logged problems from the constructor on, so those raised during boot and loading
    /// are included. The clean-load test wants it empty, and a failed load prints its lines.
    /// </summary>
    private readonly WarningLines problems = new();

    public WorldEightSceneTests() => Log.AddSink(problems);
    /// <summary>
    /// The sink goes first, so it does not stay in the static log after its test and does not
    /// gather what is logged while the host shuts down.
    /// </summary>
    public void Dispose() { Log.RemoveSink(problems); host.Dispose(); }

    /// <summary>The level number of World 8's level <paramref name="n"/>: its place in the default list.</summary>
    private static int LevelNumber(int n)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.AssetsPath, "config", "levels", "Default.json")));
        var names = file.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString()).ToList();
        // Stored level numbers count from 1 and list positions from 0, so the first name gives
        // level 1. A missing name gives -1, which the next check stops before it can turn into
        // level 0.
        int index = names.IndexOf($"Level_8_{n}");
        Assert.True(index >= 0, $"Level_8_{n} is not in the default list");
        return index + 1;
    }

    private GameplayManager Start(int n)
    {
        // The level is chosen through this setting, so it has to be written before the boot.
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, LevelNumber(n));
        Assert.True(GameEntry.Boot(host.Engine));
        string scene = $"Level_8_{n}";
        // The scene name alone is not enough: the tap is sent only after the fade has ended as
        // well.
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == scene && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f),
            $"'{scene}' not loaded; active '{host.Engine.ActiveScene.Name}'. Problems:\n{string.Join("\n", problems.Lines)}");
        host.Tap(270, 480);
        var gm = GameplayManager.Instance!;
        // Play may begin some time after the tap, so the start is waited for instead of assumed.
        Assert.True(host.StepUntil(() => gm.started, 10f));
        return gm;
    }

    /// <summary>
    /// Throws when the name is missing or used twice, so a wrong scene stops the test here.
    /// </summary>
    private static Pickable Piece(GameplayManager gm, string name) => gm.pickables.Single(p => p.Name == name);

    /// <summary>
    /// Searches the shapes of every stage, including those not open yet, and gives the world
    /// position at the moment of the call. For a moving shape it has to be read again after
    /// stepping.
    /// </summary>
    private static Vector3 MarkerOf(GameplayManager gm, string name) =>
        gm.shapesToMatch.SelectMany(s => s.Transform.Children).Single(m => m.Name == name).Position;

    /// <summary>Where the marker was at the start: a shape on a shuttle has moved on since.</summary>
    private static Vector3 MarkerAtStart(GameplayManager gm, string name)
    {
        // Takes the shape's travel since its origin off the marker's present position: with the
        // origin at x 1 and the shape now at x 1.4, a marker at x 5.4 started at x 5. Local travel
        // is subtracted from a world position, which fits a parent without rotation or scale.
        var shape = gm.shapesToMatch.Single(s => s.Transform.Children.Any(m => m.Name == name));
        var moved = shape.GetComponent<PingPongMotion>() is { } motion ? shape.Transform.LocalPosition - motion.Origin : Vector3.Zero;
        return MarkerOf(gm, name) - moved;
    }

    private static void DropAt(Pickable piece, Vector3 position)
    {
        // Old motion is cleared so that the piece does not fly off from its new place. It then
        // starts upright, 0.05 above the given point, and settles by itself. The piece must still
        // have its rigid body.
        piece.rb!.Velocity = Vector3.Zero;
        piece.rb.AngularVelocity = Vector3.Zero;
        piece.Transform.SetPositionAndRotation(position + new Vector3(0, 0.05f, 0), Quaternion.Identity);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void LoadsCleanAtRestWithItsOwnLookAndAHoseDropForEveryPiece(int n)
    {
        var gm = Start(n);
        // Resting positions are kept per piece and compared after two seconds, so a piece that
        // slides or topples into place shows up as moved.
        var start = gm.pickables.ToDictionary(p => p, p => p.Transform.Position);
        host.StepSeconds(2f);
        Assert.Empty(host.Engine.Errors);
        Assert.Empty(problems.Lines);
        foreach (var p in gm.pickables)
            Assert.True(Vector3.Distance(start[p], p.Transform.Position) < 0.05f, $"{p.Name} moved from {start[p]} to {p.Transform.Position}");
        Assert.NotNull(SceneObject.FindFirst<SceneLighting>());
        var hose = gm.Player!.Transform.Find(vacuum_hose.HoseObjectName)!.GetComponent<vacuum_hose>()!;
        var zone = SceneObject.FindAll<VacuumColliderHandler>().Single();
        var box = zone.GetComponent<BoxCollider>()!.Bounds;
        // Both name lists are sorted, so the order in the scene does not matter but a missing,
        // extra or doubled piece does.
        Assert.Equal(gm.pickables.Select(p => p.Name).Order(), zone.lstRightObject.Select(o => o.Name).Order());
        foreach (var p in gm.pickables)
        {
            var calc = p.GetComponent<VacuumDistanceCalculator>();
            Assert.NotNull(calc);
            // cubeID has to be a valid index into the hose's slots. Two pieces may share one, as
            // they must where there are more pieces than slots.
            Assert.InRange(calc!.cubeID, 0, hose.cubeTargetPosition.Length - 1);
            // The two lists of the zone run in parallel: the drop point at an index belongs to the
            // piece at the same index.
            int i = zone.lstRightObject.FindIndex(o => o.Name == p.Name);
            var drop = zone.lstStaticPlace[i].Transform.Position;
            // The drop point has to lie within the zone's width. Its distance to the marker is
            // then measured from where the marker started, because a shuttle has been moving for
            // two seconds by now.
            Assert.InRange(drop.X, box.Min.X, box.Max.X);
            // Shapes: each piece falls onto its marker; goal surfaces: onto a surface that takes it.
            if (gm.shapesToMatch.Length > 0)
                Assert.True(Vector3.Distance(drop, MarkerAtStart(gm, p.Name)) < 0.5f, $"{p.Name} drops far from its place");
            else
                Assert.Contains(SceneObject.FindAll<SelectiveGoal>(), g => g.SelectionTag == p.Tag
                    && MathF.Abs(g.GetComponent<Collider>()!.Bounds.Center.X - drop.X) < 0.3f);
        }
        // Nothing the hose carries while it collects reaches the drop zone.
        Assert.True(box.Min.Y > gm.pickables.Max(p => p.Transform.Position.Y) + 3.5f);
    }

    /// <summary>
    /// Checks that the single order rule covers the current stage, then breaks it by placing the
    /// piece at index 1 while the one at index 0 is still out. The loss must name that piece as the
    /// one that broke the order.
    /// </summary>
    [Fact]
    public void Level1CrossingPiersGoInTheirOrderAndTheRavineLoses()
    {
        var gm = Start(1);
        Assert.Equal(2, gm.shapesToMatch.Length);
        var order = gm.pickablesOrder.Single();
        Assert.True(order.loseLevel);
        Assert.Equal(gm.currentStagePickables.Select(p => p.Name).Order(), order.pickablesOrder.Select(p => p.Name).Order());
        Assert.Single(gm.GetComponent<LoseTriggersManager>()!.loseTriggers);
        // The second pier first: it settles, blinks and loses.
        var second = order.pickablesOrder[1];
        DropAt(second, MarkerOf(gm, second.Name));
        Assert.True(host.StepUntil(() => gm.isFailedCalled, 3f));
        Assert.Equal(second, order.BrokenBy);
    }

    /// <summary>
    /// Shows that the lose trigger works apart from the order rule: the beacon is let go one unit
    /// above the trigger's centre, falls in, and is recorded as the piece that lost the level.
    /// </summary>
    [Fact]
    public void Level1BeaconIntoTheRavineLoses()
    {
        var gm = Start(1);
        var ravine = gm.GetComponent<LoseTriggersManager>()!;
        var beacon = Piece(gm, "Beacon");
        DropAt(beacon, ravine.loseTriggers[0].GetComponent<Collider>()!.Bounds.Center + new Vector3(0, 1f, 0));
        Assert.True(host.StepUntil(() => gm.isFailedCalled, 4f));
        Assert.Equal(beacon, ravine.LostBy);
    }

    /// <summary>
    /// This level has no shapes to match, so winning rests on goal surfaces that accept a piece by
    /// its tag. The wrong colour is tried first, then all crates are stacked on their own pallets.
    /// </summary>
    [Fact]
    public void Level2QuayTakesEachColourOnlyOnItsPalletAndAllOnTheirsWins()
    {
        var gm = Start(2);
        Assert.Empty(gm.shapesToMatch);
        var pallets = SceneObject.FindAll<SelectiveGoal>().ToList();
        Assert.Equal(3, pallets.Count);
        Assert.All(gm.pickables, p => Assert.Contains(pallets, g => g.SelectionTag == p.Tag));
        Assert.Single(gm.GetComponent<LoseTriggersManager>()!.loseTriggers);
        // A blue crate on the orange pallet does not count.
        var blue = gm.pickables.First(p => p.Tag == "Blue");
        var orange = pallets.Single(g => g.SelectionTag == "Orange").GetComponent<Collider>()!.Bounds;
        // Let go 0.4 above the pallet's top, then given time to land before the goal flag is read.
        DropAt(blue, new Vector3(orange.Center.X, orange.Max.Y + 0.4f, 0));
        host.StepSeconds(1.5f);
        Assert.False(blue.isOnGoal);
        // Every crate on its own pallet, one above the other, wins.
        var height = new Dictionary<string, float>();
        foreach (var p in gm.pickables)
        {
            var b = pallets.Single(g => g.SelectionTag == p.Tag).GetComponent<Collider>()!.Bounds;
            float y = height.GetValueOrDefault(p.Tag!, b.Max.Y + 0.4f);
            DropAt(p, new Vector3(b.Center.X, y, 0));
            height[p.Tag!] = y + 0.75f;
        }
        Assert.True(host.StepUntil(() => gm.isWinCalled, 4f), $"{gm.pickablesInGoal.Count}/{gm.pickables.Count} on goals");
    }

    /// <summary>
    /// Links three things by piece: the numbered order, the stage markers and the pegs. Each piece
    /// has one peg, and placing the piece must switch that peg off.
    /// </summary>
    [Fact]
    public void Level3TowerIsNumberedOverTwoStagesWithAPegForEachPiece()
    {
        var gm = Start(3);
        Assert.Equal(2, gm.shapesToMatch.Length);
        var tower = SceneObject.FindAll<EiffelOrderManager>().Single();
        Assert.Equal(gm.pickables.Count, tower.allPickablesOrder.Count);
        var pegs = SceneObject.FindAll<PiecePeg>().ToList();
        Assert.Equal(gm.pickables.Select(p => p.Name).Order(), pegs.Select(g => g.pickable!.Name).Order());
        Assert.NotNull(SceneObject.FindFirst<HighlightToggle>());
        // The first number goes in place, and its peg goes away.
        var first = tower.allPickablesOrder.Single(e => e.order == 0).pickable!;
        DropAt(first, MarkerOf(gm, first.Name));
        Assert.True(host.StepUntil(() => tower.pickablesSnapped == 1, 2f));
        Assert.False(pegs.Single(g => g.pickable == first).SceneObject.ActiveSelf);
        // A number of the second stage, set down while the first stage is open, is not placed and breaks nothing.
        var spire = tower.allPickablesOrder.Single(e => e.order == 4).pickable!;
        // The marker can be found although its stage is closed, so the piece is dropped right at
        // its place and only the stage keeps it from snapping.
        DropAt(spire, MarkerOf(gm, spire.Name));
        host.StepSeconds(1.5f);
        Assert.False(spire.IsSnapped);
        Assert.False(gm.isFailedCalled);
    }

    /// <summary>
    /// Both shapes move, and the names in followShapes must cover all the pieces, so that placed
    /// cargo travels with its ferry.
    /// </summary>
    [Fact]
    public void Level4CargoFollowsTheMovingFerryOnceInPlace()
    {
        var gm = Start(4);
        Assert.Equal(2, gm.shapesToMatch.Length);
        Assert.All(gm.shapesToMatch, s => Assert.NotNull(s.GetComponent<PingPongMotion>()));
        Assert.Equal(gm.pickables.Select(p => p.Name).Order(), gm.followShapes.Order());
        var crate = gm.currentStagePickables[0];
        // Read just before the drop. The marker must then move over 0.3 while the crate ends
        // within 0.05 of it, so a crate that snapped but stayed behind would fail.
        var before = MarkerOf(gm, crate.Name);
        DropAt(crate, before);
        host.StepSeconds(1.5f);
        var after = MarkerOf(gm, crate.Name);
        Assert.True(after.X - before.X > 0.3f, $"the ferry did not move: {before} -> {after}");
        Assert.True(crate.IsSnapped);
        Assert.True(Vector3.Distance(crate.Transform.Position, after) < 0.05f, $"{crate.Name} at {crate.Transform.Position}, its marker at {after}");
        // A crate in the harbour water loses.
        var water = gm.GetComponent<LoseTriggersManager>()!;
        var other = gm.currentStagePickables[1];
        // Only the depth comes from the trigger; x and height are set by hand to pick the spot
        // where the crate falls.
        DropAt(other, water.loseTriggers[0].GetComponent<Collider>()!.Bounds.Center with { X = 4.2f, Y = 1f });
        Assert.True(host.StepUntil(() => gm.isFailedCalled, 4f));
    }

    /// <summary>
    /// Covers the rule that, under the hose, a whole stage is placed together. The hose must be
    /// active before the pieces are let go.
    /// </summary>
    [Fact]
    public void Level5MosaicHasMorePiecesThanHoseSlotsAndTheHosePlacesARowAtOnce()
    {
        var gm = Start(5);
        Assert.True(SceneRules.Current.VacuumPlacesWholeStage);
        var hose = gm.Player!.Transform.Find(vacuum_hose.HoseObjectName)!.GetComponent<vacuum_hose>()!;
        Assert.True(gm.pickables.Count > hose.cubeTargetPosition.Length);
        UIManager.Instance!.InvokeVacuumActivation();
        Assert.True(host.StepUntil(() => UIManager.Instance.isVacuumActive, 2f));
        var stage = gm.currentStagePickables.ToList();
        // All pieces are set near their markers before the engine steps, since the stage has to go
        // in as a whole. Each is about 0.63 away, and the widened placing distance is the one the
        // drop zone uses. One step must put them exactly in place and the next must open stage 1.
        foreach (var p in stage)
        {
            p.distanceToAutoPlaceShape = VacuumColliderHandler.DroppedPlacingDistance;
            DropAt(p, MarkerOf(gm, p.Name) + new Vector3(0.3f, 0.5f, 0));
        }
        host.Step();
        foreach (var p in stage)
            Assert.True(Vector3.Distance(p.Transform.Position, MarkerOf(gm, p.Name)) < 1e-4f, $"{p.Name} is at {p.Transform.Position}");
        host.Step();
        Assert.Equal(1, gm.currentStage);
    }

    /// <summary>
    /// Start is not used here: the bot is attached straight after the boot and plays from there,
    /// with no tap from the test.
    /// </summary>
    [Theory]
    [InlineData(1, false)] [InlineData(2, false)] [InlineData(3, false)] [InlineData(4, false)] [InlineData(5, false)]
    [InlineData(1, true)] [InlineData(2, true)] [InlineData(3, true)] [InlineData(4, true)] [InlineData(5, true)]
    public void TheAutoplayerWinsEachFinaleLevel(int n, bool hose)
    {
        int level = LevelNumber(n);
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        var bot = AutoPlayer.Attach();
        if (hose) bot.UseHose();
        // The result is not checked here, because running out of time leaves the outcome at
        // Playing and the next line then fails with the bot's own report.
        host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f);
        Assert.True(bot.Outcome == AutoPlayOutcome.Won, $"Level_8_{n}{(hose ? " (hose)" : "")}: {bot.Outcome} — {bot.Report}");
        Assert.Empty(host.Engine.Errors);
        // A win moves the stored level on by one. The fallback of 1 cannot pass by accident, as
        // the expected number is at least 2.
        Assert.Equal(level + 1, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
        // No grabs shows that the hose did all the work; the claw has to make at least three.
        if (hose) Assert.Equal(0, bot.Grabs);
        else Assert.True(bot.Grabs >= 3);
    }
}
