/*
 * Checks layer names, masks and the matrix of which layers collide, from the shipped file, from
 * broken files and inside a running solver. Layers acts on the current engine, which the last test
 * relies on when it opens a second host.
 */
using System.Numerics;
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
        // Pickable is layer 8 and Dirt layer 10, so the mask is 256 + 1024 = 1280. An unknown name
        // adds no bit.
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
        // Changed beforehand, so the last check shows that a failed load resets the matrix too and
        // not only the names.
        Layers.SetCollision(8, 9, false);
        Layers.Load(path);
        Assert.True(Host.LogContains("Layers: cannot read"));
        // Only the engine's own names survive: the game's come from its file.
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal(-1, Layers.NameToLayer("Pickable"));
        Assert.True(Layers.Collide(8, 9));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void TheWorldKeepsItsEnginesMatrixWhereverItsSolverRuns(int multithreadedFrom)
    {
        Ground();
        var world = World;
        world.MultithreadedFromBodies = multithreadedFrom;
        Layers.SetCollision(8, 0, false);
        // Enough pairs that the solver hands some to its worker threads.
        var falling = new List<RigidBody>();
        for (int i = 0; i < 300; i++)
        {
            // A grid of 20 by 15, 1 m apart, with boxes 0.8 m wide, so neighbours do not touch and
            // nothing but the ground could stop them.
            var box = Box(new Vector3(i % 20 - 10, 0.6f, i / 20 - 7), new Vector3(0.8f, 0.8f, 0.8f), name: "Pickable");
            box.SceneObject.Layer = 8;
            falling.Add(box);
        }
        // The solver's threads have no current engine, or another one: here another engine, every layer colliding, is current.
        using var other = new Hoistcraft.Engine.Platform.HeadlessHost();
        Layers.ResetToDefaults();
        // Stepped by hand, since stepping a host could change which engine is current. 50 steps
        // make 1 s, a fall of about 4.9 m.
        for (int i = 0; i < 50; i++) { world.BeforeFixedStep(); world.FixedStep(0.02f); }
        Assert.All(falling, b => Assert.True(b.Position.Y < -1f, $"pickables fall through the ground, one is at {b.Position.Y}"));
    }
}
