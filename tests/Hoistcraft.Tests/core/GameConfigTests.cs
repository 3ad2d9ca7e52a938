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
        Assert.Equal(40, variants[0].levels!.levelNames.Count);
        var manager = new GameConfigManager(variants);
        Assert.Equal(GrappleStrategyType.E_1, manager.GetGameConfigVariation(GrappleStrategyType.E_1).groupE);
        Assert.Equal(GrappleStrategyType.E_Control, manager.GetGameConfigVariation(GrappleStrategyType.E_Control).groupE);
        // Each control scheme has a variant, so each can be played.
        Assert.Equal(Enum.GetValues<RealGrappleStrategyType>().Order(), variants.Select(v => v.grappleStrategy).Distinct().Order());
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Configuration"));
    }
}
