/*
 * Boots the game on a headless host and checks what the start leaves behind: log lines, stored
 * settings, active scene, fade alpha, splash size and current level. Each test builds its own
 * BootFixture, puts settings, flags or extra scenes in place first, and then boots. Time moves
 * only when a test steps frames, so each assert describes the frame the last step ended on.
 * Results are mostly read through shared instances such as LevelManager.Instance, which belong to
 * the game booted last.
 */
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Tests.core;

public sealed class BootTests
{
    [Fact]
    public void FreshDataFolderBootsIntoTheFirstLevelBehindAFade()
    {
        using var game = new BootFixture();
        game.Boot();
        game.Host.Step();

        var lines = game.Host.LogLines.ToList();
        int t1 = lines.IndexOf("TEST 1"), t2 = lines.IndexOf("TEST 2"), t3 = lines.FindIndex(l => l.StartsWith("TEST 3 = ", StringComparison.Ordinal));
        // IndexOf and FindIndex give -1 for a missing line, so t1 >= 0 together with the rising
        // chain proves that all three lines exist as well as their order. On failure the whole log
        // is printed.
        Assert.True(t1 >= 0 && t1 < t2 && t2 < t3, string.Join("\n", lines));
        Assert.Equal("Test_A_false", ABTestAsset.Shared.currentConfig!.variation);
        Assert.Equal("Test_A_false", StoredSettings.GetString("currProvidedTestVersionA"));

        // The boot scene stays while the mask covers the screen; the level appears once it is opaque.
        game.Host.StepSeconds(0.3f);
        Assert.Equal("Boot", game.ActiveScene);
        Assert.InRange(game.UI.FadeAlpha, 0.3f, 0.99f);
        // The mask was still partly transparent after 0.3 s, so the switch gets at most 0.3 s
        // more. StepUntil stops on the frame the level becomes active, which is why alpha can be
        // compared with exactly 1.
        Assert.True(game.Host.StepUntil(() => game.ActiveScene == "Level_1_1", 0.3f));
        Assert.Equal(1f, game.UI.FadeAlpha);
        game.StepUntilShown("Level_1_1");
        Assert.False(game.UI.fadeMask!.SceneObject.ActiveSelf);
        Assert.Equal(1, LevelManager.Instance.CurrentLevel);
        Assert.Empty(game.Host.Engine.Errors);
    }

    [Fact]
    public void FirstVariantNameIsStoredOnlyOnTheFirstRun()
    {
        using var game = new BootFixture();
        // This has to be stored before Boot. A boot that wrote the name every time would replace
        // it with Test_A_false, the value a fresh folder gets.
        StoredSettings.SetString("currProvidedTestVersionA", "Test_from_an_earlier_run");
        game.Boot();
        game.StepUntilShown("Level_1_1");
        Assert.Equal("Test_from_an_earlier_run", StoredSettings.GetString("currProvidedTestVersionA"));
    }

    /// <summary>
    /// Each row holds a label, the variant list and a fragment of the expected log line. The last
    /// two rows reach the same message by different routes: a variant built without scene names,
    /// and one where only variation is set.
    /// </summary>
    public static TheoryData<string, List<GameConfig>, string> BrokenVariantLists => new()
    {
        { "empty list", new List<GameConfig>(), "variant list is empty" },
        { "no levels", new List<GameConfig> { BootFixture.Variant("Test_A_false") }, "has no level scenes" },
        { "null levels", new List<GameConfig> { new() { variation = "Test_A_false" } }, "has no level scenes" },
    };

    [Theory]
    [MemberData(nameof(BrokenVariantLists))]
    public void BrokenVariantListStopsBootWithAClearError(string _, List<GameConfig> variants, string message)
    {
        using var game = new BootFixture();
        game.Boot(variants);
        // A healthy boot reaches its level in roughly 0.6 s, so still being in Boot after two
        // seconds means the start stopped and is not just slow.
        game.Host.StepSeconds(2f);
        Assert.Equal("Boot", game.ActiveScene);
        Assert.Contains(game.Host.LogLines, l => l.StartsWith("Boot stopped", StringComparison.Ordinal) && l.Contains(message));
        Assert.False(game.UI.FadeAlpha > 0f, "the screen must not be left faded out");
        Assert.Empty(game.Host.Engine.Errors);
    }

    [Fact]
    public void DevelopmentLevelOptionOpensThatLevel()
    {
        using var game = new BootFixture();
        Engine.Platform.Application.IsDevelopmentBuild = true;
        // GameEntry.Boot is called directly, after the development flag is set, to pass the level
        // number. Level 3 is the third scene of the list, Level_1_3.
        Assert.True(GameEntry.Boot(game.Host.Engine, 3));
        game.StepUntilShown("Level_1_3");
        Assert.Equal(3, LevelManager.Instance.CurrentLevel);
    }

    /// <summary>
    /// The first row names a known variant, which is played. The second names an unknown one, which
    /// is logged and falls back to Test_A_false.
    /// </summary>
    [Theory]
    [InlineData("Test_Magnet_ReleasePress", "Test_Magnet_ReleasePress", "Development start: playing variant")]
    [InlineData("Test_Nowhere", "Test_A_false", "--variant Test_Nowhere: no such variant")]
    public void DevelopmentVariantOptionPlaysThatVariant(string asked, string played, string line)
    {
        using var game = new BootFixture();
        Engine.Platform.Application.IsDevelopmentBuild = true;
        Assert.True(GameEntry.Boot(game.Host.Engine, null, asked));
        game.StepUntilShown("Level_1_1");
        Assert.Equal(played, GameManager.Instance.GameConfig.variation);
        Assert.Same(GameManager.Instance.GameConfig, ABTestAsset.Shared.currentConfig);
        Assert.Contains(game.Host.LogLines, l => l.StartsWith(line, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(1600, 900)]
    public void SplashIsASquareCoveringTheCanvas(int width, int height)
    {
        using var game = new BootFixture(width: width, height: height);
        game.Boot();
        game.Host.Step();
        var canvas = game.Host.Find("SplashCanvas")!.GetComponent<Engine.UI.Canvas>()!;
        var splash = game.Host.Find("Splash")!.GetComponent<Engine.UI.RectTransform>()!;
        // The expected side comes from the canvas's own size, not from the pixel size, which is
        // only looked for at the end of the log line. The three rows cover portrait, square and
        // landscape.
        float side = MathF.Max(canvas.Size.X, canvas.Size.Y);
        Assert.Equal(side, splash.Size.X, 0.01f);
        Assert.Equal(side, splash.Size.Y, 0.01f);
        Assert.Contains(game.Host.LogLines, l => l.StartsWith("transform.parent.localScale :: ", StringComparison.Ordinal) && l.EndsWith($" :: {width} :: {height}", StringComparison.Ordinal));
    }

    [Fact]
    public void BootSceneLoadedBesideAPreviewKeepsThePreview()
    {
        using var game = new BootFixture();
        // The new object's reference is discarded because constructing it is enough to place it in
        // the scene, where Find looks it up later.
        game.Host.Engine.RegisterScene("Preview", scene => _ = new Engine.Scenes.SceneObject("Preview page"));
        game.Host.Engine.LoadSceneNow("Preview");
        game.Host.Engine.LoadSceneAdditive("Boot");
        game.Host.StepSeconds(2f);
        Assert.Equal("Preview", game.ActiveScene);
        Assert.NotNull(game.Host.Find("Preview page"));
        Assert.True(UpdateService.Instance.IsAlive() && UIService.Instance.IsAlive() && InputManager.Instance.IsAlive());
        Assert.Equal(1, LevelManager.Instance.CurrentLevel);
        Assert.DoesNotContain("Level_1_1", game.Loaded);
    }
}
