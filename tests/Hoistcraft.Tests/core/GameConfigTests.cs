/*
 * Checks how variant configurations are looked up, loaded and validated. The lookup test uses
 * variants built in memory, two tests read the shipped configuration, and one writes a
 * deliberately damaged set of files to a temporary folder and points AssetsPath at it.
 * GameConfigFiles reads the files and reports problems, while GameConfigManager finds a variant by
 * its test name.
 */
namespace Hoistcraft.Tests.core;

public sealed class GameConfigTests
{
    [Fact]
    public void VariantLookupIsByExactTestName()
    {
        var a1 = BootFixture.Variant("Test_A1", "L");
        var a2 = BootFixture.Variant("Test_A2", "L");
        var lower = BootFixture.Variant("test_b_1", "L");
        var manager = new GameConfigManager(new() { a1, a2, lower });
        // A2 is asked for first although a1 heads the list, so returning the first entry would
        // fail. The name sought is "Test_" plus the enum name, so B_1 needs "Test_B_1", and
        // "test_b_1" differs by case alone and is not found.
        Assert.Same(a2, manager.GetGameConfigVariation(GrappleStrategyType.A2));
        Assert.Same(a1, manager.GetGameConfigVariation(GrappleStrategyType.A1));
        var e = Assert.Throws<KeyNotFoundException>(() => manager.GetGameConfigVariation(GrappleStrategyType.B_1));
        Assert.Equal("Config Not Found.", e.Message);
    }

    [Fact]
    public void ShippedVariantsLoadWithTheDefaultFirst()
    {
        using var host = new Engine.Platform.HeadlessHost();
        var variants = GameConfigFiles.LoadVariantList();
        Assert.Equal("Test_A_false", variants[0].variation);
        Assert.All(variants, v => Assert.True(v.HasLevels, v.variation));
        // Every level the default variant plays is a shipped scene in the build.
        Assert.NotEmpty(variants[0].levels!.levelNames);
        Assert.All(variants[0].levels!.levelNames, name =>
            Assert.True(host.Engine.HasScene(name) && host.Engine.BuildScenes.Contains(name), name));
        var manager = new GameConfigManager(variants);
        // The lookup goes by variation name, so comparing groupE shows that the file's content
        // agrees with its name.
        Assert.Equal(GrappleStrategyType.E_1, manager.GetGameConfigVariation(GrappleStrategyType.E_1).groupE);
        Assert.Equal(GrappleStrategyType.E_Control, manager.GetGameConfigVariation(GrappleStrategyType.E_Control).groupE);
        // Each control scheme has a variant, so each can be played.
        Assert.Equal(Enum.GetValues<RealGrappleStrategyType>().Order(), variants.Select(v => v.grappleStrategy).Distinct().Order());
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Configuration", StringComparison.Ordinal));
    }

    [Fact]
    public void BrokenConfigurationFilesAreReportedWithSafeDefaults()
    {
        string assets = Path.Combine(Path.GetTempPath(), "hoistcraft-config-" + Guid.NewGuid().ToString("N"));
        void Write(string path, string text)
        {
            var file = Path.Combine(assets, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        // Of the seven entries, three load. The others fail in different ways: Broken is cut-off
        // JSON, ../Escape would leave the folder, 7 is not a string and Missing has no file.
        Write("config/variants.json", """{"variants": ["Good", "BadEnum", "NoList", "Broken", "../Escape", 7, "Missing"]}""");
        Write("config/variants/Good.json", """{"variation": "Test_A1", "groupA": "A1", "levels": "Short"}""");
        // There is no variation field, so the file name serves as the name. The value "3" is
        // refused even though .NET's enum parsing would accept a number in text; both bad fields
        // end up as Control.
        Write("config/variants/BadEnum.json", """{"groupA": "Z_9", "grappleStrategy": "3", "levels": "Short"}""");
        Write("config/variants/NoList.json", """{"levels": "Nowhere"}""");
        Write("config/variants/Broken.json", """{"levels": """);
        Write("config/levels/Short.json", """{"levelNames": ["L1", 5, "L2"]}""");
        Engine.Platform.Application.AssetsPath = assets;
        try
        {
            // L2 is left out of this build list on purpose, to provoke the last expected problem.
            var problems = GameConfigFiles.Validate(new[] { "Boot", "L1" });
            var variants = GameConfigFiles.LoadVariantList();
            // The usable variants keep the order of the list, and the rejected entries leave no
            // gaps.
            Assert.Equal(new[] { "Test_A1", "BadEnum", "NoList" }, variants.Select(v => v.variation));
            Assert.Equal(new[] { "L1", "L2" }, variants[0].levels!.levelNames);
            Assert.Equal(GrappleStrategyType.Control, variants[1].groupA);
            Assert.Equal(RealGrappleStrategyType.Control, variants[1].grappleStrategy);
            // A variant whose level file is missing stays in the list without levels, so callers
            // have to check HasLevels.
            Assert.False(variants[2].HasLevels);
            // Each text only has to appear within some reported problem, so further problems do
            // not fail the test.
            foreach (var expected in new[]
            {
                "'config/variants/BadEnum.json' field \"groupA\" has \"Z_9\"",
                "field \"grappleStrategy\" has \"3\"",
                "'config/levels/Nowhere.json' is missing",
                "'config/variants/Broken.json' could not be read",
                "'../Escape' is not a valid variant name",
                "not a name: 7",
                "'config/variants/Missing.json' is missing",
                "not a scene name: 5",
                "variant 'NoList' has no level scenes",
                "variant 'Test_A1' plays scene 'L2', which is not in the build list",
            })
                Assert.Contains(problems, p => p.Contains(expected));
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public void ShippedConfigurationOnlyPlaysScenesOfTheBuildList()
    {
        using var host = new Engine.Platform.HeadlessHost();
        // Validate returns its problems as a list, and an empty one means that every shipped
        // variant passed its checks against this build list.
        Assert.Empty(GameConfigFiles.Validate(host.Engine.BuildScenes.ToArray()));
        Assert.Equal("Boot", host.Engine.BuildScenes[0]);
    }
}
