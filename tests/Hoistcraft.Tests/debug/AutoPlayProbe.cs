/*
 * Plays levels 1 to 5 with one control variant through the scripted player and fails unless the
 * run ends in a win. The variant replaces the configs after the boot and before the bot attaches,
 * so the bot meets it from its first frame. The test steps the host itself, frame by frame, which
 * lets it print positions along the way when PROBE is set to 1.
 */
using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.debug;

public sealed class AutoPlayProbe
{
    [Theory]
    [InlineData(1, "Test_A_false")]
    [InlineData(2, "Test_A_false")]
    [InlineData(3, "Test_A_false")]
    [InlineData(4, "Test_A_false")]
    [InlineData(5, "Test_A_false")]
    public void Probe(int level, string variant)
    {
        using var host = new HeadlessHost();
        Log.DebugLinesEnabled = true;
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        var init = host.FindComponent<ManagerInitializer>()!;
        init.gameConfigs = [GameConfigFiles.LoadVariant(variant)!];
        var bot = AutoPlayer.Attach();
        // The cap is 60 × 130 = 7800 steps, 130 s on the printed clock; a bot still playing then
        // fails the last assertion.
        for (int i = 0; i < 60 * 130 && bot.Outcome == AutoPlayOutcome.Playing; i++)
        {
            host.Step();
            var p = GameplayManager.Instance?.player;
            if (i % 60 == 0 && p != null && Environment.GetEnvironmentVariable("PROBE") == "1")
                Console.WriteLine($"t={i / 60f:0.00} {bot.DebugState} drone {p.rigidBody!.Position} claw {p.grapple!.rigidBody!.Position} held {p.lastPickableHighlighted?.Name} ptr {Input.PointerPosition}");
        }
        // "rror" matches both "Error" and "error".
        foreach (var l in host.LogLines.Where(l => l.Contains("Autoplay") || l.Contains("rror"))) Console.WriteLine(l);
        Assert.Equal(AutoPlayOutcome.Won, bot.Outcome);
    }
}
