using System.Numerics;
using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.debug;

/// <summary>The shipped levels of the first worlds played to the end by the scripted player, through pointer input only.</summary>
public sealed class AutoPlayTests
{
    private sealed record Played(AutoPlayer Bot, bool WinPopupOpen, int StoredLevel, bool WinCalled, string Log, Vector3[] Pieces);

    /// <summary>Boots into <paramref name="level"/> with only the named variant, plays it and records how it ended.</summary>
    private static Played Play(int level, string variant, bool hose = false)
    {
        using var host = new HeadlessHost();
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        var config = GameConfigFiles.LoadVariant(variant);
        Assert.NotNull(config);
        host.FindComponent<ManagerInitializer>()!.gameConfigs = [config!];
        var bot = AutoPlayer.Attach();
        if (hose) bot.UseHose();
        bool popup = false, won = false;
        Vector3[] pieces = [];
        bot.Finished += _ =>
        {
            var gm = GameplayManager.Instance;
            won = gm != null && gm.isWinCalled;
            popup = UIService.Instance?.CurrentActivePopup is Hoistcraft.Meta.WinPopup;
            pieces = gm?.pickables.OrderBy(p => p.Name).Select(p => p.Transform.Position).ToArray() ?? [];
        };
        host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f);
        Assert.Empty(host.Engine.Errors);
        return new Played(bot, popup, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1), won,
            string.Join("\n", host.LogLines.Where(l => l.Contains("Autoplay") || l.Contains("rror"))), pieces);
    }

    // Each level once, and every control scheme on at least one level of each world.
    [Theory]
    [InlineData(1, "Test_Magnet_ButtonView")]  // the on-screen grab button grabs and releases
    [InlineData(2, "Test_Magnet")]             // grabs by itself, finger up releases
    [InlineData(3, "Test_Magnet_ReleasePress")]// finger up grabs what is below, the next one releases
    [InlineData(4, "Test_A_false")]            // the same by finger up; the moving marker
    [InlineData(5, "Test_E_Control")]          // goal surfaces and a stack
    [InlineData(6, "Test_Magnet")]             // a placing order: only the next block in turn
    [InlineData(7, "Test_Magnet_ButtonView")]  // pegs and the held piece's ghost
    [InlineData(8, "Test_E_Control")]          // pallets that take one colour each
    [InlineData(9, "Test_Magnet_ReleasePress")]// a placing order that loses the level when broken
    [InlineData(10, "Test_A_false")]           // a pit beside the build and a doorway kept clear
    [InlineData(11, "Test_Magnet_ButtonView")] // a first rescue onto one boat
    [InlineData(12, "Test_Magnet")]            // two colours of boat
    [InlineData(13, "Test_Magnet_ReleasePress")]// three colours
    [InlineData(14, "Test_A_false")]           // the fog intro, boats spread wide
    [InlineData(15, "Test_E_Control")]         // crates over plain water
    public void EachLevelOfTheFirstTwoWorldsIsWonThroughPointerInput(int level, string variant)
    {
        var played = Play(level, variant);
        Assert.True(played.Bot.Outcome == AutoPlayOutcome.Won, $"level {level} ({variant}): {played.Bot.Outcome} — {played.Bot.Report}\n{played.Log}");
        Assert.True(played.WinCalled);
        Assert.True(played.WinPopupOpen, "the win popup did not open");
        Assert.Equal(level + 1, played.StoredLevel);
        Assert.True(played.Bot.Grabs >= 2);
    }

    // Every level from the second on, finished with the hose taken through the HUD's button.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void EachLevelFromTheSecondIsWonWithTheHose(int level)
    {
        var played = Play(level, "Test_A_false", hose: true);
        Assert.True(played.Bot.Outcome == AutoPlayOutcome.Won, $"level {level} with the hose: {played.Bot.Outcome} — {played.Bot.Report}\n{played.Log}");
        Assert.True(played.WinCalled);
        Assert.True(played.WinPopupOpen, "the win popup did not open");
        Assert.Equal(level + 1, played.StoredLevel);
        Assert.Equal(0, played.Bot.Grabs);
        Assert.True(played.Bot.HoseTrips >= 1);
        Assert.Contains("pressed the vacuum button", played.Log);
    }

    [Fact]
    public void TheSameScriptedLevelPlaysOutTheSameWayTwice()
    {
        var first = Play(2, "Test_A_false");
        var second = Play(2, "Test_A_false");
        Assert.Equal(AutoPlayOutcome.Won, first.Bot.Outcome);
        Assert.Equal(first.Bot.PlayedSeconds, second.Bot.PlayedSeconds);
        Assert.Equal(first.Bot.Grabs, second.Bot.Grabs);
        Assert.Equal(first.Pieces, second.Pieces);
    }

    [Fact]
    public void TheCommandLinePlaysTheLevelAndExitsZeroOnlyWhenWon()
    {
        var data = Path.Combine(Path.GetTempPath(), "hoistcraft-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            int code = Hoistcraft.App.Launcher.Run(Hoistcraft.App.LaunchOptions.Parse(["--headless", "--autoplay", "--level", "1", "--data-dir", data]));
            Assert.Equal(0, code);
            StoredSettings.Open(data);
            Assert.Equal(2, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
        }
        finally
        {
            StoredSettings.Open(null);
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void TheCommandLinePlaysWithTheHoseAndTheFirstLevelOffersNone()
    {
        var data = Path.Combine(Path.GetTempPath(), "hoistcraft-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Hoistcraft.App.Launcher.Run(Hoistcraft.App.LaunchOptions.Parse(["--headless", "--autoplay", "--vacuum", "--level", "3", "--data-dir", data])));
            StoredSettings.Open(data);
            Assert.Equal(4, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
        }
        finally
        {
            StoredSettings.Open(null);
            Directory.Delete(data, true);
        }
        using var host = new HeadlessHost();
        var bot = AutoPlaySession.Play(host.Engine, 1, timeLimit: 60f, useHose: true);
        Assert.Equal(AutoPlayOutcome.Stuck, bot.Outcome);
        Assert.Contains("vacuum button did not show", bot.Report);
    }

    [Fact]
    public void ALevelNotWonInTimeEndsTimedOutWithWhatWasGoingOn()
    {
        using var host = new HeadlessHost();
        var bot = AutoPlaySession.Play(host.Engine, 3, timeLimit: 3f);
        Assert.Equal(AutoPlayOutcome.TimedOut, bot.Outcome);
        Assert.Contains("not won after 3 s", bot.Report);
        Assert.Contains("stage 1 of 1", bot.Report);
        Assert.NotEqual(0, AutoPlaySession.ExitCode(bot.Outcome));
        Assert.False(GameplayManager.Instance!.isWinCalled);
    }

    [Fact]
    public void LevelsPlayedOneAfterAnotherInOneEngineEachGetTheirOwnClockAndTheChosenVariant()
    {
        using var host = new HeadlessHost(developmentBuild: true);
        // The game clock is past the time limit before the first level starts.
        host.StepSeconds(125f);
        var variants = new List<string>();
        var played = AutoPlaySession.PlayLevels(host.Engine, 3, "Test_Magnet", _ => variants.Add(GameManager.Instance.GameConfig.variation));
        Assert.Equal(3, played.Count);
        Assert.All(played, bot => Assert.True(bot.Outcome == AutoPlayOutcome.Won, $"{bot.Outcome} — {bot.Report}"));
        Assert.All(played, bot => Assert.InRange(bot.PlayedSeconds, 1f, 120f));
        Assert.Equal(["Test_Magnet", "Test_Magnet", "Test_Magnet"], variants);
        Assert.Equal(4, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
    }
}
