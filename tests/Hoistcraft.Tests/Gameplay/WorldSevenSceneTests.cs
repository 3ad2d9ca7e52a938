using System.Numerics;
using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>The shipped World 7 (digging) scenes: they load clean with their pieces held fast, and the scripted player digs each one free and wins it, with the claw and with the hose.</summary>
public sealed class WorldSevenSceneTests
{
    /// <summary>
    /// The level number that plays <c>Level_7_n</c> in the default list; with <paramref name="hose"/>, the first
    /// such number that offers the power-up (the list repeats while the numbers count on).
    /// </summary>
    private static int LevelNumber(int n, bool hose = false)
    {
        using var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.AssetsPath, "config", "levels", "Default.json")));
        var names = list.RootElement.GetProperty("levelNames").EnumerateArray().Select(e => e.GetString()).ToList();
        int i = names.IndexOf($"Level_7_{n}");
        Assert.True(i >= 0, $"Level_7_{n} is not in the default list");
        int level = i + 1;
        while (hose && !Hoistcraft.Meta.UIManager.LevelOffersVacuum(level)) level += names.Count;
        return level;
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void LoadsCleanWithItsPiecesHeldFastAndItsToolsSpare(int n)
    {
        using var host = new HeadlessHost();
        var problems = new WarningLines();
        Log.AddSink(problems);
        try
        {
            StoredSettings.SetInt(LevelManager.CurrentLevelKey, LevelNumber(n));
            Assert.True(GameEntry.Boot(host.Engine));
            Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == $"Level_7_{n}" && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f));
            host.Tap(270, 480);
            Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 6f));
            var gm = GameplayManager.Instance!;
            var start = gm.pickables.ToDictionary(p => p, p => p.Transform.Position);
            host.StepSeconds(2f);
            Assert.Empty(host.Engine.Errors);
            Assert.Empty(problems.Lines);
            foreach (var p in gm.pickables)
                Assert.True(Vector3.Distance(start[p], p.Transform.Position) < 0.05f, $"{p.Name} moved from {start[p]} to {p.Transform.Position}");
            // What is to be placed cannot be taken yet; what is not (the tools) may be lost without losing the level.
            var goals = gm.currentStagePickables;
            Assert.NotEmpty(goals);
            foreach (var p in goals)
            {
                bool held = p.IsSnapped || p.colliders.All(c => !c.Enabled) || SceneObject.FindAll<Engine.Physics.Collider>()
                    .Any(c => c.Name.Contains(DirtTags.SoilSurfaceName) && c.Bounds.Min.Y > p.Transform.Position.Y);
                Assert.True(held, $"{p.Name} is free before any digging");
                Assert.True(p.isNecessary);
            }
            var tools = gm.pickables.Except(goals).ToList();
            Assert.NotEmpty(tools);
            // The anvil alone stays necessary while its object is stuck.
            Assert.All(tools.Where(t => !t.CompareTag(DirtTags.Anvil)), t => Assert.False(t.isNecessary, $"{t.Name} is necessary"));
            var drops = SceneObject.Find("VacuumDrops")!.Transform;
            foreach (var p in goals) Assert.NotNull(drops.Find("Drop_" + p.Name));
        }
        finally { Log.RemoveSink(problems); }
    }

    private static AutoPlayer Play(int n, bool hose, out string log)
    {
        using var host = new HeadlessHost();
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, LevelNumber(n, hose));
        Assert.True(GameEntry.Boot(host.Engine));
        var bot = AutoPlayer.Attach();
        if (hose) bot.UseHose();
        host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f);
        Assert.Empty(host.Engine.Errors);
        log = string.Join("\n", host.LogLines.Where(l => l.Contains("Autoplay") || l.Contains("rror")));
        return bot;
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void TheScriptedPlayerTakesTheToolDigsThePieceFreeAndWins(int n)
    {
        var bot = Play(n, hose: false, out var log);
        Assert.True(bot.Outcome == AutoPlayOutcome.Won, $"Level_7_{n}: {bot.Outcome} — {bot.Report}\n{log}");
        Assert.Contains("is free after", log);
        Assert.Contains("putting the", log);
        Assert.True(bot.Grabs >= 2, $"{bot.Grabs} grab(s)");
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void TheHoseClearsTheDirtOrTheShellAtOnceAndWins(int n)
    {
        var bot = Play(n, hose: true, out var log);
        Assert.True(bot.Outcome == AutoPlayOutcome.Won, $"Level_7_{n} with the hose: {bot.Outcome} — {bot.Report}\n{log}");
        Assert.Equal(0, bot.Grabs);
    }
}
