using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Hoistcraft.Tests.levels;

namespace Hoistcraft.Tests.debug;

/// <summary>The road, people and port levels played to a win by the scripted player, with the claw and with the hose.</summary>
public sealed class WorldFourAutoPlayTests
{
    private sealed record Played(AutoPlayer Bot, int Level, bool WinCalled, int StoredLevel, bool VehiclesWent, bool ForeignOnBoard, string Log);

    private static Played Play(string scene, string variant, bool hose)
    {
        int level = WorldFourSceneTests.LevelNumberOf(scene);
        // Every 27th level offers no hose; the list repeats, so the same scene comes again a round later.
        if (hose && !Hoistcraft.Meta.UIManager.LevelOffersVacuum(level)) level += GameConfigFiles.LoadVariant("Test_A_false")!.levels!.levelNames.Count;
        using var host = new HeadlessHost();
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        host.FindComponent<ManagerInitializer>()!.gameConfigs = [GameConfigFiles.LoadVariant(variant)!];
        var bot = AutoPlayer.Attach();
        if (hose) bot.UseHose();
        bool won = false, went = false, foreign = false;
        bot.Finished += _ =>
        {
            var gm = GameplayManager.Instance;
            won = gm != null && gm.isWinCalled;
            // Every vehicle sent off got moving (or waits for people on the crossing); the ship took nothing foreign.
            went = gm != null && (gm.cars.OfType<Car>().All(c => !c.IsWaitingForWay) || Person.Walking.Count > 0);
            foreign = Hoistcraft.Engine.Scenes.SceneObject.FindAll<PortShipHandler>().Any(p => p.incorrectPickablesCount > 0);
        };
        host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f);
        Assert.Empty(host.Engine.Errors);
        return new Played(bot, level, won, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1), went, foreign,
            string.Join("\n", host.LogLines.Where(l => l.Contains("Autoplay") || l.Contains("rror"))));
    }

    [Theory]
    [InlineData("Level_4_1", "Test_Magnet", false)]             // two lanes, each vehicle off as its lane clears
    [InlineData("Level_4_2", "Test_Magnet_ButtonView", false)]  // people on the crossing
    [InlineData("Level_4_3", "Test_Magnet_ReleasePress", false)]// plates that turn into scenery
    [InlineData("Level_4_4", "Test_A_false", false)]            // the port: cargo on board, the barrel ashore
    [InlineData("Level_4_5", "Test_E_Control", false)]          // the port with its left intro
    [InlineData("Level_4_1", "Test_A_false", true)]
    [InlineData("Level_4_2", "Test_A_false", true)]
    [InlineData("Level_4_3", "Test_A_false", true)]
    [InlineData("Level_4_4", "Test_A_false", true)]
    [InlineData("Level_4_5", "Test_A_false", true)]
    public void EachRoadAndPortLevelIsWon(string scene, string variant, bool hose)
    {
        var played = Play(scene, variant, hose);
        Assert.True(played.Bot.Outcome == AutoPlayOutcome.Won, $"{scene} ({variant}{(hose ? ", hose" : "")}): {played.Bot.Outcome} — {played.Bot.Report}\n{played.Log}");
        Assert.True(played.WinCalled);
        Assert.Equal(played.Level + 1, played.StoredLevel);
        Assert.True(played.VehiclesWent, "a vehicle was still waiting for its way");
        Assert.False(played.ForeignOnBoard);
        if (hose) Assert.True(played.Bot.HoseTrips >= 1);
        else Assert.True(played.Bot.Grabs >= 2);
    }
}
