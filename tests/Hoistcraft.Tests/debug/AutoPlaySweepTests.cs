/*
 * Plays levels 1 to 10 with each variant file found in the assets and gathers the runs that were
 * not won, so one lost run does not hide the others. Every run boots a new host, which is disposed
 * before the next one is built.
 */
using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Tests.debug;

/// <summary>Every World 1 and World 2 level with every control scheme, one after another in this one process.</summary>
public sealed class AutoPlaySweepTests
{
    [Fact]
    public void EveryLevelIsWonWithEverySchemeWhenPlayedInOneSession()
    {
        // GetFiles promises no order, so the ordinal sort keeps the sequence of runs the same on
        // every machine.
        var variants = Directory.GetFiles(Path.Combine(Application.AssetsPath, "config", "variants"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        // With no variants the loops would do nothing and the test would pass.
        Assert.NotEmpty(variants);
        var notWon = new List<string>();
        for (int level = 1; level <= 10; level++)
        {
            foreach (var variant in variants)
            {
                using var host = new HeadlessHost();
                StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
                Assert.True(GameEntry.Boot(host.Engine));
                host.FindComponent<ManagerInitializer>()!.gameConfigs = [GameConfigFiles.LoadVariant(variant!)!];
                var bot = AutoPlayer.Attach();
                host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f);
                if (bot.Outcome != AutoPlayOutcome.Won) notWon.Add($"level {level} {variant}: {bot.Outcome} — {bot.Report}");
            }
        }
        Assert.True(notWon.Count == 0, string.Join("\n", notWon));
    }
}
