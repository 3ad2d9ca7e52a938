/*
 * Runs the five World 5 landmark levels in a headless engine, a new one for each test case. Load
 * boots a level and returns right after the tap, so the intro can be watched; Start goes on until
 * play has begun and serves the tests that need live rules. Those tests teleport pieces to markers
 * or lose triggers and step the engine until the scene's manager reacts. The last test hands whole
 * levels to the autoplayer under several control variants.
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

/// <summary>The shipped World 5 landmark scenes load clean, hold the rule each is built around, and are won by the autoplayer.</summary>
public sealed class WorldFiveSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Receives logged problems from before the boot, both for the clean-load check and for the
    /// message of a failed load.
    /// </summary>
    private readonly WarningLines problems = new();

    public WorldFiveSceneTests() => Log.AddSink(problems);
    /// <summary>
    /// Removing the sink first keeps it from outliving its test in the static log.
    /// </summary>
    public void Dispose() { Log.RemoveSink(problems); host.Dispose(); }

    /// <summary>The level number of World 5's level <paramref name="n"/>: its place in the default list.</summary>
    private static int LevelNumber(int n)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.AssetsPath, "config", "levels", "Default.json")));
        var names = file.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString()).ToList();
        // The position counts from 0 and the stored level from 1, hence the added one on return. A
        // missing name is caught before it could become level 0.
        int index = names.IndexOf($"Level_5_{n}");
        Assert.True(index >= 0, $"Level_5_{n} is not in the default list");
        return index + 1;
    }

    /// <summary>Boots into World 5's level <paramref name="n"/> and taps it; returns once the tap was taken (the level may still be in its intro).</summary>
    private GameplayManager Load(int n)
    {
        // Has to be stored before the boot, which opens the level it names.
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, LevelNumber(n));
        Assert.True(GameEntry.Boot(host.Engine));
        string scene = $"Level_5_{n}";
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == scene && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f),
            $"'{scene}' not loaded; active '{host.Engine.ActiveScene.Name}'. Problems:\n{string.Join("\n", problems.Lines)}");
        // Sent only after the scene is active and the fade is over.
        host.Tap(270, 480);
        return GameplayManager.Instance!;
    }

    /// <summary>
    /// Waits out any intro on top of Load. Tests that look at the intro itself must call Load,
    /// because by the time this returns it has already ended.
    /// </summary>
    private GameplayManager Start(int n)
    {
        var gm = Load(n);
        Assert.True(host.StepUntil(() => gm.started, 10f));
        return gm;
    }

    private static Pickable Piece(GameplayManager gm, string name) => gm.pickables.Single(p => p.Name == name);

    /// <summary>
    /// Markers carry the names of their pieces, and each name may occur only once over all stages,
    /// or the lookup throws.
    /// </summary>
    private static Vector3 MarkerOf(GameplayManager gm, string name) =>
        gm.shapesToMatch.SelectMany(s => s.Transform.Children).Single(m => m.Name == name).Position;

    private static void DropAt(Pickable piece, Vector3 position)
    {
        // Clears old motion, then sets the piece upright and slightly above the point, so it comes
        // to rest there instead of carrying its speed along.
        piece.rb!.Velocity = Vector3.Zero;
        piece.rb.AngularVelocity = Vector3.Zero;
        piece.Transform.SetPositionAndRotation(position + new Vector3(0, 0.05f, 0), Quaternion.Identity);
    }

    /// <summary>
    /// Checks per piece what the hose needs (a drop point, a distance calculator) and what the
    /// player sees (a marker with a ghost), after two seconds in which nothing may move or log a
    /// problem.
    /// </summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void LoadsCleanWithEveryPieceAtRestAGhostAndAVacuumDrop(int n)
    {
        var gm = Start(n);
        var start = gm.pickables.ToDictionary(p => p, p => p.Transform.Position);
        host.StepSeconds(2f);
        Assert.Empty(host.Engine.Errors);
        Assert.Empty(problems.Lines);
        Assert.InRange(gm.pickables.Count, 4, 5);   // the hose has five slots
        foreach (var p in gm.pickables)
            Assert.True(Vector3.Distance(start[p], p.Transform.Position) < 0.05f, $"{p.Name} moved from {start[p]} to {p.Transform.Position}");
        var zone = SceneObject.Find("VacuumDrops")!.Transform.Find("DropZone")!.SceneObject.GetComponent<BoxCollider>()!.Bounds;
        var markers = gm.shapesToMatch.SelectMany(s => s.Transform.Children).ToList();
        Assert.Equal(gm.pickables.Select(p => p.Name).Order(), markers.Select(m => m.Name).Order());
        foreach (var p in gm.pickables)
        {
            // Drop points are found by name: "Drop_" followed by the name of the piece.
            var drop = SceneObject.Find("VacuumDrops")!.Transform.Find("Drop_" + p.Name);
            Assert.True(drop != null, $"no drop point for {p.Name}");
            Assert.InRange(drop!.Position.X, zone.Min.X, zone.Max.X);
            Assert.True(Vector3.Distance(drop.Position, MarkerOf(gm, p.Name)) < 0.5f, $"{p.Name} drops far from its place");
            Assert.NotNull(p.GetComponent<VacuumDistanceCalculator>());
            // The whole monument shows as a faint ghost from the start, stage by stage.
            var ghost = markers.Single(m => m.Name == p.Name).Find("model")!.SceneObject.GetComponent<MeshRenderer>()!;
            Assert.True(ghost.SceneObject.ActiveInHierarchy && ghost.Material.Color.A < 0.5f, $"{p.Name}'s ghost is missing or not faint");
        }
        // Nothing the hose carries while it collects reaches the drop zone: it lies well above the pieces.
        Assert.True(zone.Min.Y > gm.pickables.Max(p => p.Transform.Position.Y) + 3.5f);
    }

    /// <summary>
    /// Follows a wrong move through its phases: the third piece is accepted in second place and
    /// counted as snapped, then it blinks, and only later is the level lost and the popup shown.
    /// </summary>
    [Fact]
    public void Level1TowerIsNumberedInItsOrderAndAPieceOutOfTurnBlinksThenLoses()
    {
        var gm = Start(1);
        var tower = SceneObject.FindAll<EiffelOrderManager>().Single();
        Assert.Equal(gm.pickables.Count, tower.allPickablesOrder.Count);
        // The order counts from 0 and the painted number from 1, so order 0 must read "1".
        foreach (var entry in tower.allPickablesOrder)
            Assert.Equal($"{entry.order + 1}", entry.pickable!.Transform.Find("Number")!.SceneObject.GetComponent<TextMesh>()!.Text);
        var first = tower.allPickablesOrder.Single(e => e.order == 0).pickable!;
        var third = tower.allPickablesOrder.Single(e => e.order == 2).pickable!;
        DropAt(first, MarkerOf(gm, first.Name));
        Assert.True(host.StepUntil(() => tower.pickablesSnapped == 1, 2f));
        DropAt(third, MarkerOf(gm, third.Name));
        Assert.True(host.StepUntil(() => tower.pickablesSnapped == 2, 2f));
        // One more step lets the blinking begin, and the level must not be lost yet at that point.
        host.Step();
        Assert.True(third.GetComponent<PieceFlash>()?.IsOn, "the piece out of turn blinks");
        Assert.False(gm.isFailedCalled);
        Assert.True(host.StepUntil(() => gm.isFailedCalled, 2f));
        Assert.Equal(PopupType.LostPopup, UIService.Instance!.CurrentActivePopup?.type);
    }

    /// <summary>
    /// The two lose triggers belong to one manager, and a stone in one of them must end the level
    /// once, not once per trigger.
    /// </summary>
    [Fact]
    public void Level2StoneCircleWantsItsFirstStoneAndLosesOnceInTheBog()
    {
        var gm = Start(2);
        var circle = SceneObject.FindAll<StonehengeManager>().Single();
        Assert.Contains(circle.firstToPositionPickable!, gm.currentStagePickables);
        Assert.Equal(gm.pickables.Select(p => p.Name).Order(), circle.allPickables.Select(p => p.Name).Order());
        Assert.Equal(2, circle.loseTriggers.Count);
        var bog = circle.loseTriggers[0].GetComponent<BoxCollider>()!.Bounds;
        // A stone other than the required first one, dropped into the bog instead of onto a
        // marker.
        var stone = gm.pickables.First(p => p != circle.firstToPositionPickable);
        // Counts the loss events. Two more seconds are stepped after both triggers have switched
        // off, so a second event would still be caught.
        int lost = 0;
        gm.OnGameLost += () => lost++;
        DropAt(stone, bog.Center + new Vector3(0, 1f, 0));
        Assert.True(host.StepUntil(() => circle.loseTriggers.All(t => !t.SceneObject.ActiveSelf), 3f));
        host.StepSeconds(2f);
        Assert.Equal(1, lost);
        Assert.Equal(stone, circle.BrokenBy);
    }

    /// <summary>
    /// Each level names its intro method in its start event. The test follows that intro in order:
    /// camera to the site, start of play, camera back to the drone, hint shown, hint gone.
    /// </summary>
    [Theory]
    [InlineData(3, nameof(GameplayManager.StartOperaTutorial))]
    [InlineData(4, nameof(GameplayManager.StartLibertyStatueTutorial))]
    public void TheOperaAndTheStatueOpenWithTheCameraOnTheBuildSite(int n, string intro)
    {
        var gm = Load(n);
        Assert.Equal(intro, gm.OnStartGame!.Calls.Single().Method);
        var camera = gm.camera!;
        float startX = camera.Transform.Position.X;
        // The camera travels to the site before the level starts, then follows the drone again.
        Assert.True(host.StepUntil(() => camera.Transform.Position.X == 58.5f, 10f), $"the camera stayed at x {camera.Transform.Position.X}");
        Assert.False(gm.started);
        // Makes sure the camera had at least one unit to travel; otherwise the wait above could
        // succeed without any movement.
        Assert.True(startX < 57.5f, $"the camera started at x {startX}, already on the site");
        Assert.True(Math.Abs(SceneObject.Find("BuildSite")!.Transform.Position.X - 58.5f) < 0.01f);
        Assert.False(gm.tutorial!.ActiveSelf);
        Assert.True(host.StepUntil(() => gm.started, 3f));
        Assert.True(host.StepUntil(() => camera.IsFollowing, 1f));
        // Then the hint over the site says what to build, for a moment.
        Assert.True(gm.tutorial.ActiveSelf);
        // The hint has to be gone after this time, though it was visible when the camera began to
        // follow.
        host.StepSeconds(3.1f);
        Assert.False(gm.tutorial.ActiveSelf);
    }

    /// <summary>
    /// Runs on the two levels whose three stages are placed as a whole while the hose is active.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void UnderTheHoseAWholeStageGoesIntoPlaceAtOnce(int n)
    {
        var gm = Start(n);
        Assert.True(gm.CheckPickableDistance);
        Assert.Equal(3, gm.shapesToMatch.Length);
        UIManager.Instance!.InvokeVacuumActivation();
        Assert.True(host.StepUntil(() => UIManager.Instance.isVacuumActive, 2f));
        // A copy, so the loops keep to the pieces of the first stage even when the stage changes.
        var stage = gm.currentStagePickables.ToList();
        Assert.Equal(2, stage.Count);
        // Let out near their places, as the drop zone does (which also widens their placing distance).
        foreach (var p in stage)
        {
            // With the offset below and the small lift in DropAt, each piece starts about 0.76
            // from its marker, well inside this distance. The first step must snap them both, and
            // the second must advance the stage.
            p.distanceToAutoPlaceShape = 5f;
            DropAt(p, MarkerOf(gm, p.Name) + new Vector3(0.4f, 0.6f, 0));
        }
        host.Step();
        foreach (var p in stage)
            Assert.True(Vector3.Distance(p.Transform.Position, MarkerOf(gm, p.Name)) < 1e-4f, $"{p.Name} is at {p.Transform.Position}");
        host.Step();
        Assert.Equal(1, gm.currentStage);
    }

    // Each landmark is built with the claw, every control scheme on one of them, and with the hose.
    [Theory]
    [InlineData(1, "Test_Magnet", false)]
    [InlineData(2, "Test_Magnet_ReleasePress", false)]
    [InlineData(3, "Test_Magnet_ButtonView", false)]
    [InlineData(4, "Test_E_Control", false)]
    [InlineData(5, "Test_A_false", false)]
    [InlineData(1, "Test_A_false", true)]
    [InlineData(2, "Test_A_false", true)]
    [InlineData(3, "Test_A_false", true)]
    [InlineData(4, "Test_A_false", true)]
    [InlineData(5, "Test_A_false", true)]
    public void TheAutoplayerBuildsEachLandmark(int n, string variant, bool hose)
    {
        int level = LevelNumber(n);
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        // Boot comes first because the initializer is looked up in the booted engine; the variant
        // is then put in before any stepping begins.
        host.FindComponent<ManagerInitializer>()!.gameConfigs = [GameConfigFiles.LoadVariant(variant)!];
        var bot = AutoPlayer.Attach();
        if (hose) bot.UseHose();
        // A timeout shows as an outcome that is still Playing and is reported by the next line.
        host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f);
        Assert.True(bot.Outcome == AutoPlayOutcome.Won, $"Level_5_{n} ({variant}{(hose ? ", hose" : "")}): {bot.Outcome} — {bot.Report}");
        Assert.Empty(host.Engine.Errors);
        Assert.Equal(level + 1, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
        // With the hose the claw must stay unused. With the claw at least four grabs are expected,
        // matching the smallest number of pieces in these levels.
        if (hose) Assert.Equal(0, bot.Grabs);
        else Assert.True(bot.Grabs >= 4);
    }
}
