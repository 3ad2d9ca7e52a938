using Hoistcraft.Engine.Physics;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class LayerTests : PhysicsFixture
{
    [Fact]
    public void ShippedLayerFileNamesTheGameLayersAndKeepsUiOutOfCollisions()
    {
        Layers.Load(Path.Combine(AppContext.BaseDirectory, "assets", "config", "layers.json"));
        foreach (var name in new[] { "Default", "Pickable", "Grapple", "Dirt" }) Assert.True(Layers.NameToLayer(name) >= 0, name);
        int ui = Layers.NameToLayer("UI");
        Assert.False(Layers.Collide(ui, Layers.NameToLayer("Pickable")));
        Assert.True(Layers.Collide(Layers.NameToLayer("Pickable"), Layers.NameToLayer("Grapple")));
        Assert.Equal((1 << 8) | (1 << 10), LayerMask.GetMask("Pickable", "Dirt"));
        Assert.Equal(1 << 8, LayerMask.GetMask("Pickable", "NoSuchLayer"));
    }

    [Theory]
    [InlineData("{\"layers\": {\"40\": \"Far\"}}")]
    [InlineData("{\"ignore\": [[\"Pickable\", \"Nowhere\"]]}")]
    [InlineData("{\"ignore\": [[\"Pickable\"]]}")]
    [InlineData("not json")]
    public void BrokenLayerFileIsLoggedAndLeavesDefaults(string text)
    {
        var path = Path.Combine(Host.DataFolder, "layers.json");
        File.WriteAllText(path, text);
        Layers.SetCollision(8, 9, false);
        Layers.Load(path);
        Assert.True(Host.LogContains("Layers: cannot read"));
        // Only the engine's own names survive: the game's come from its file.
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal(-1, Layers.NameToLayer("Pickable"));
        Assert.True(Layers.Collide(8, 9));
    }
}
