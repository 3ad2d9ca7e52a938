/*
 * Checks how LevelManager turns the stored level number into a scene, advances it and loads scenes
 * behind the fade. CompleteLevel only raises and stores the number, LoadLevel then loads the
 * matching scene, and RestartLevel loads the current one again. Tests that need a particular
 * starting level write "clvl" before booting, and game.Loaded records every scene load in order.
 * The later tests cover loads that overlap, fail or must clear handlers, and progress kept in a
 * data folder.
 */
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Tests.core;

public sealed class LevelManagerTests
{
    /// <summary>
    /// The index is (level - 1) modulo count: level 9 of 7 gives 8 % 7 = 1, and level 15 gives 14 %
    /// 7 = 0. Levels below 1 need their own handling because C# keeps the sign, so -3 would give -4
    /// % 7 = -4.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 0)]
    [InlineData(20, 20, 19)]
    [InlineData(21, 20, 0)]
    [InlineData(15, 7, 0)]
    [InlineData(9, 7, 1)]
    [InlineData(0, 7, 0)]   // a damaged store plays level 1's scene
    [InlineData(-3, 7, 0)]
    public void LevelNumbersMapOntoTheListCyclically(int level, int count, int index) =>
        Assert.Equal(index, LevelManager.LevelIndex(level, count));

    [Fact]
    public void CompleteThenLoadPlaysTheNextLevel()
    {
        using var game = new BootFixture();
        game.Boot();
        game.StepUntilShown("Level_1_1");
        var ends = new List<(int, bool)>();
        LevelManager.Instance.OnLevelEnd += (l, c) => ends.Add((l, c));

        LevelManager.Instance.CompleteLevel();
        Assert.Equal("Level_1_1", game.ActiveScene);   // completing loads nothing by itself
        LevelManager.Instance.LoadLevel();
        game.StepUntilShown("Level_1_2");
        Assert.Equal(2, StoredSettings.GetInt("clvl"));

        LevelManager.Instance.RestartLevel();
        game.StepUntilShown("Level_1_2");
        // Completing level 1 reports true and restarting level 2 reports false. LoadLevel after a
        // completion adds no event of its own.
        Assert.Equal(new[] { (1, true), (2, false) }, ends);
        // The restart shows the same scene name as before, so the second Level_1_2 entry is the
        // proof that it was loaded again.
        Assert.Equal(new[] { "Boot", "Level_1_1", "Level_1_2", "Level_1_2" }, game.Loaded);

        // Two completions without a load between them both count, taking the number from 2 to 4.
        LevelManager.Instance.CompleteLevel();
        LevelManager.Instance.CompleteLevel();
        Assert.Equal(4, LevelManager.Instance.CurrentLevel);
    }

    [Fact]
    public void LevelBeyondTheListWrapsWhileTheNumberKeepsCounting()
    {
        var scenes = Enumerable.Range(1, 7).Select(i => "S" + i).ToArray();
        using var game = new BootFixture(levelScenes: scenes);
        StoredSettings.SetInt("clvl", 15);
        game.Boot(new() { BootFixture.Variant("Test_A_false", scenes) });
        // With seven scenes, level 15 maps to index 14 % 7 = 0, which is S1, while CurrentLevel
        // stays 15.
        game.StepUntilShown("S1");
        Assert.Equal(1, LevelManager.Instance.CurrentLevelOneBaseClamped);
        Assert.Equal(15, LevelManager.Instance.CurrentLevel);
    }

    [Fact]
    public void WinningTheLastLevelNumberThereIsKeepsItInsteadOfTurningNegative()
    {
        using var game = new BootFixture();
        // The first completion reaches int.MaxValue. The second would overflow to a negative
        // number, so it has to leave the value alone.
        StoredSettings.SetInt("clvl", int.MaxValue - 1);
        game.Boot();
        // The manager must exist before it can be asked for the scene name, which is not written
        // out here because it depends on the length of the level list.
        Assert.True(game.Host.StepUntil(() => LevelManager.HasInstance, 5f));
        game.StepUntilShown(LevelManager.Instance.CurrentSceneNameForLevel()!);
        LevelManager.Instance.CompleteLevel();
        LevelManager.Instance.CompleteLevel();
        Assert.Equal(int.MaxValue, StoredSettings.GetInt("clvl"));
        LevelManager.Instance.LoadLevel();
        game.StepUntilShown(LevelManager.Instance.CurrentSceneNameForLevel()!);
        Assert.Empty(game.Host.Engine.Errors);
    }

    [Fact]
    public void StoredLevelOfZeroPlaysTheFirstScene()
    {
        using var game = new BootFixture();
        StoredSettings.SetInt("clvl", 0);
        game.Boot();
        game.StepUntilShown("Level_1_1");
        Assert.Equal(1, LevelManager.Instance.CurrentLevelOneBaseClamped);
    }

    [Fact]
    public void SecondLoadDuringTheFadeOutLoadsTheLevelOnce()
    {
        using var game = new BootFixture();
        game.Boot();
        game.StepUntilShown("Level_1_1");
        LevelManager.Instance.LoadLevel();
        // After 0.2 s the mask is still closing, so the second LoadLevel arrives while the first
        // is under way.
        game.Host.StepSeconds(0.2f);
        LevelManager.Instance.LoadLevel();
        game.StepUntilShown("Level_1_1");
        // The extra second gives a duplicate load time to appear in Loaded.
        game.Host.StepSeconds(1f);
        Assert.Equal(new[] { "Boot", "Level_1_1", "Level_1_1" }, game.Loaded);
        Assert.Equal(0f, game.UI.FadeAlpha);
    }

    [Fact]
    public void LevelLoadDropsLevelBoundHandlersAndKeepsPersistentOnes()
    {
        using var game = new BootFixture();
        game.Boot();
        game.StepUntilShown("Level_1_1");
        int levelBound = 0, persistent = 0, delayed = 0;
        var updates = UpdateService.Instance!;
        // The second argument decides the handler's life: false ties it to the level, true keeps
        // it across loads.
        updates.AddOnUpdateHandler(() => levelBound++, false);
        updates.AddOnUpdateHandler(() => persistent++, true);
        updates.AddActionToExecuteInSeconds(() => delayed++, 5f);

        LevelManager.Instance.CompleteLevel();
        LevelManager.Instance.LoadLevel();
        game.StepUntilShown("Level_1_2");
        // The counts are taken after the load because the level-bound handler may run until then.
        // From here ten frames must add ten to one and nothing to the other.
        int before = persistent, boundBefore = levelBound;
        game.Host.Step(10);
        Assert.Equal(before + 10, persistent);
        Assert.Equal(boundBefore, levelBound);
        // These five seconds carry the clock past the moment the delayed action was due, so a
        // count of 0 means it was dropped and not merely late.
        game.Host.StepSeconds(5f);
        Assert.Equal(0, delayed);
    }

    [Fact]
    public void MissingLevelSceneIsLoggedAndTheScreenFadesBackIn()
    {
        using var game = new BootFixture(levelScenes: new[] { "Level_1_1" });
        game.Boot([BootFixture.Variant("Test_Missing", "Level_1_1", "Level_9_9")]);   // no scene file for level 2
        game.StepUntilShown("Level_1_1");
        LevelManager.Instance.CompleteLevel();
        LevelManager.Instance.LoadLevel();
        // The failed load leaves the old scene in place, so the game must return to showing
        // Level_1_1 instead of staying dark.
        game.StepUntilShown("Level_1_1");
        Assert.Contains(game.Host.LogLines, l => l.Contains("Level 2") && l.Contains("'Level_9_9'"));
        Assert.Empty(game.Host.Engine.Errors);
    }

    [Fact]
    public void SwitchingToAVariantWithoutLevelsIsLoggedAndLoadsNothing()
    {
        using var game = new BootFixture();
        game.Boot();
        game.StepUntilShown("Level_1_1");
        // The variant is swapped while a level is running, so the missing level list is only
        // noticed when RestartLevel asks for a scene.
        GameManager.Instance.OverrideConfig(BootFixture.Variant("Test_E_1"));
        LevelManager.Instance.RestartLevel();
        game.StepUntilShown("Level_1_1");
        Assert.Contains(game.Host.LogLines, l => l.Contains("'Test_E_1' has no level scenes"));
        Assert.Equal(new[] { "Boot", "Level_1_1" }, game.Loaded);
        Assert.Empty(game.Host.Engine.Errors);
    }

    [Fact]
    public void ProgressSurvivesARestartWithTheSameDataFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "hoistcraft-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first game before the second opens the same folder, so
            // the level can only come from what was stored.
            using (var first = new BootFixture(folder))
            {
                first.Boot();
                first.StepUntilShown("Level_1_1");
                LevelManager.Instance.CompleteLevel();
                LevelManager.Instance.CompleteLevel();
            }
            // This is disposed at the end of the try block, before the finally clause deletes the
            // folder. Two completions from level 1 make it start at level 3.
            using var second = new BootFixture(folder);
            second.Boot();
            second.StepUntilShown("Level_1_3");
            Assert.Equal(3, LevelManager.Instance.CurrentLevel);
        }
        finally { Directory.Delete(folder, true); }
    }
}
