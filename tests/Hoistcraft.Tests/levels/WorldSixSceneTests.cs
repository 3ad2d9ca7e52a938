/*
 * Boots the five Level_6 scenes in a headless host, steps the frames by hand and checks what the
 * game reports. Play hands a level to an AutoPlayer and returns it once the run has ended or its
 * time is up, while Start taps the level open and returns the GameplayManager for tests that place
 * or watch pieces themselves. Both create nothing of their own to dispose: the test owns the host,
 * which has to exist before the level number is stored and GameEntry.Boot reads the game in.
 */
using System.Numerics;
using System.Text.Json;
using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Tests.levels;

/// <summary>The grocery store's five scenes as shipped: played to a win, and the rules each one is built around.</summary>
public sealed class WorldSixSceneTests
{
    /// <summary>The level number of a scene in the default variant's list.</summary>
    private static int LevelOf(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.AssetsPath, "config", "levels", "Default.json")));
        var names = doc.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString()).ToList();
        // Stored level numbers count from one, so index 0 becomes level 1. IndexOf gives -1 for a
        // missing name, and the assert stops that before it could pass as level 0.
        int i = names.IndexOf(scene);
        Assert.True(i >= 0, $"{scene} is not in the default level list");
        return i + 1;
    }

    /// <summary>
    /// Length of one round of the level list, which Play adds to reach the same scene again: in a
    /// list of 30, levels 28 and 58 would be the same scene.
    /// </summary>
    private static int LevelCount
    {
        get
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.AssetsPath, "config", "levels", "Default.json")));
            return doc.RootElement.GetProperty("levelNames").GetArrayLength();
        }
    }

    /// <summary>
    /// The result of StepUntil is not asserted here, so a run that uses up its 150 seconds comes
    /// back with Outcome still Playing and the caller decides what that means. Engine errors fail
    /// the run first.
    /// </summary>
    private static AutoPlayer Play(HeadlessHost host, int n, bool hose)
    {
        int level = LevelOf($"Level_6_{n}");
        // Every 27th level offers no hose; the list repeats, so the same scene comes again a round later.
        if (hose && !Hoistcraft.Meta.UIManager.LevelOffersVacuum(level)) level += LevelCount;
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        var bot = AutoPlayer.Attach();
        // Chosen before the first frame is stepped, so the whole run goes by hose and the caller
        // can demand zero grabs.
        if (hose) bot.UseHose();
        host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f);
        Assert.Empty(host.Engine.Errors);
        return bot;
    }

    [Theory]
    [InlineData(1, false)] [InlineData(2, false)] [InlineData(3, false)] [InlineData(4, false)] [InlineData(5, false)]
    [InlineData(1, true)] [InlineData(2, true)] [InlineData(3, true)] [InlineData(4, true)] [InlineData(5, true)]
    public void EachGroceryLevelIsWonThroughPointerInputWithTheClawAndWithTheHose(int n, bool hose)
    {
        using var host = new HeadlessHost();
        var bot = Play(host, n, hose);
        // Anything but Won fails here, a timeout included, and the message carries the bot's own
        // report of how far it came.
        Assert.True(bot.Outcome == AutoPlayOutcome.Won, $"Level_6_{n}{(hose ? " with the hose" : "")}: {bot.Outcome} — {bot.Report}");
        if (hose) Assert.Equal(0, bot.Grabs);
        // Indoors the win rains the store's own particles.
        var particles = Engine.Rendering.Camera.Main!.GetComponent<CameraFollow>()!.winParticles!;
        Assert.True(particles.ActiveInHierarchy);
        Assert.True(particles.Transform.Find("InDoor")!.SceneObject.ActiveSelf);
        Assert.False(particles.Transform.Find("OutDoor")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Waits until the scene is active and its fade has fully cleared before tapping, so the tap
    /// falls on a visible level; play must then begin within two seconds. Pieces are untouched when
    /// this returns.
    /// </summary>
    private static GameplayManager Start(HeadlessHost host, int n)
    {
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, LevelOf($"Level_6_{n}"));
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == $"Level_6_{n}" && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 5f));
        host.Tap(270, 480);
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 2f));
        return GameplayManager.Instance!;
    }

    /// <summary>
    /// Single throws when the name is missing or shared by two pieces, so a test can rely on having
    /// the one it named.
    /// </summary>
    private static Pickable Piece(GameplayManager gm, string name) => gm.pickables.Single(p => p.Name == name);

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void EveryPieceRestsWhereItStartsAndHasADropZoneForTheHose(int n)
    {
        using var host = new HeadlessHost();
        var gm = Start(host, n);
        // Vector3 is a value type, so these starting positions stay put while the pieces go
        // through three seconds of physics. Drift below 0.05 units passes.
        var start = gm.pickables.ToDictionary(p => p, p => p.Transform.Position);
        host.StepSeconds(3f);
        Assert.Empty(host.Engine.Errors);
        foreach (var p in gm.pickables)
            Assert.True(Vector3.Distance(start[p], p.Transform.Position) < 0.05f, $"{p.Name} moved from {start[p]} to {p.Transform.Position}");
        // Every piece the hose may take is one its drop zone lets out.
        var dropped = SceneObject.FindAll<VacuumColliderHandler>().SelectMany(z => z.lstRightObject)
            .Concat(SceneObject.FindAll<VacuumColliderHandler_6_5>().SelectMany(z => z.lstRightObject)).ToHashSet();
        // Only pieces with a VacuumDistanceCalculator are for the hose. The lists of both handler
        // types were merged into one set, so the check holds whichever of them a scene uses.
        foreach (var p in gm.pickables.Where(p => p.GetComponent<VacuumDistanceCalculator>() != null))
            Assert.Contains(p.Transform, dropped);
    }

    [Fact]
    public void GoodsRestStillOnTheScaleAndTheDialSettlesOnTheirWeightWithoutFlickering()
    {
        using var host = new HeadlessHost();
        var gm = Start(host, 1);
        var scale = SceneObject.FindFirst<GroceryStoreScale>()!;
        var pan = SceneObject.Find("Scale")!.Transform.Find("Pan")!;
        var melon = Piece(gm, "Melon");
        var box = Piece(gm, "Box_3kg");
        // Offsets are taken from the pan, so the test follows it if the scene moves it. The two
        // pieces start 1.15 units apart and about half a unit up, then drop and settle during the
        // next second.
        melon.Transform.Position = pan.Position + new Vector3(-0.6f, 0.5f, 0);
        box.Transform.Position = pan.Position + new Vector3(0.55f, 0.45f, 0);
        host.StepSeconds(1f);
        Assert.Equal(7f, scale.CurrentWeightInScale);
        var rest = new[] { melon.Transform.Position, box.Transform.Position };
        int reached = 0;
        // Attached when the reading is already 7, so only events from the following 240 frames
        // count, and exactly one must arrive among them.
        scale.OnTargetWeightReached += () => reached++;
        // The extremes start reversed so that the first frame replaces both. When both end at
        // exactly 7, no frame in between read anything else.
        float minWeight = float.MaxValue, maxWeight = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            minWeight = MathF.Min(minWeight, scale.CurrentWeightInScale);
            maxWeight = MathF.Max(maxWeight, scale.CurrentWeightInScale);
        }
        Assert.Equal(7f, minWeight);
        Assert.Equal(7f, maxWeight);
        Assert.True(Vector3.Distance(rest[0], melon.Transform.Position) < 0.01f, $"the melon crept from {rest[0]} to {melon.Transform.Position}");
        Assert.True(Vector3.Distance(rest[1], box.Transform.Position) < 0.01f, $"the box crept from {rest[1]} to {box.Transform.Position}");
        Assert.Equal(1, reached);
        Assert.True(gm.isWinCalled);
        // Placed fruit no longer bumps the drone in this level; a box has neither sphere nor capsule to let through.
        Assert.True(melon.isCollisionIgnored);
        Assert.False(box.isCollisionIgnored);
    }
}
