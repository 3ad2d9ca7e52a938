/*
 * Checks how ABManager assigns a variant: a weighted random draw on the first request, stored by
 * name and reused afterwards, plus its Shuffle helper. Group builds the test data, and Manager
 * loads a scene holding the component and fixes its random seed. A HeadlessHost has to exist
 * first, as the scene is registered with its engine.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Quillmoth;

namespace Hoistcraft.Tests.sdk;

public sealed class ABManagerTests
{
    /// <summary>
    /// Each variant gets its position as its value; the tests tell variants apart by name only.
    /// </summary>
    private static ABGroup Group(string name, params (string Name, int Weight)[] variants) => new()
    {
        ABGroupName = name,
        abVariants = variants.Select((v, i) => new ABVariant { variantName = v.Name, variantProbability = v.Weight, variantValue = i }).ToList(),
    };

    /// <summary>
    /// The instance is read only after the scene has loaded, since loading is what creates the
    /// component. Seed 7 makes the draws and shuffles repeatable.
    /// </summary>
    private static ABManager Manager(HeadlessHost host, params ABGroup[] groups)
    {
        host.Engine.RegisterScene("AB", _ => new SceneObject("AB").AddComponent<ABManager>().abGroups = groups.ToList());
        host.Engine.LoadSceneNow("AB");
        var manager = ABManager.Instance!;
        manager.Random = new Random(7);
        return manager;
    }

    [Fact]
    public void WeightsOneToThreeDrawTheSecondVariantThreeTimesAsOften()
    {
        using var host = new HeadlessHost();
        // Set to 0 first so that the 60 below can only come from loading the manager.
        Application.TargetFrameRate = 0;
        var ab = Manager(host, Group("Shop", ("Few", 1), ("Many", 3)));
        Assert.Equal(60, Application.TargetFrameRate);

        int many = 0;
        const int installs = 4000;
        for (int i = 0; i < installs; i++)
        {
            // Without clearing the storage, the first draw would be returned 4000 times.
            StoredSettings.DeleteAll(); // a fresh install each time
            if (ab.GetCurrentABVariant("Shop")!.variantName == "Many") many++;
        }
        // The expected share is 3 / (1 + 3) = 0.75. With 4000 draws the standard deviation is
        // about 0.007, so 0.03 either way leaves ample room.
        Assert.InRange(many / (double)installs, 0.72, 0.78);
    }

    [Fact]
    public void TheStoredAssignmentIsKeptAfterTheWeightsChange()
    {
        using var host = new HeadlessHost();
        // Weights of 1 and 0 make the first draw certain to be Left.
        var group = Group("Skip", ("Left", 1), ("Right", 0));
        var ab = Manager(host, group);
        Assert.Equal("Left", ab.GetCurrentABVariant("Skip")!.variantName);
        Assert.Equal("Left", StoredSettings.GetString("AssignedGroup_Skip"));

        // With weights 0 and 5 a new draw could only give Right, so getting Left again proves that
        // the stored name was used.
        group.abVariants[0].variantProbability = 0;
        group.abVariants[1].variantProbability = 5;
        Assert.Equal("Left", ab.GetCurrentABVariant("Skip")!.variantName);
        // A stored name that no variant carries any more gives none; no new draw is made.
        group.abVariants[0].variantName = "Renamed";
        Assert.Null(ab.GetCurrentABVariant("Skip"));
        Assert.Equal("Left", StoredSettings.GetString("AssignedGroup_Skip"));
    }

    /// <summary>
    /// Both cases return null and store nothing, but only a known group without usable weights is
    /// logged. The weights 0 and -2 show that a negative weight counts as no chance at all.
    /// </summary>
    [Theory]
    [InlineData("Unknown", false)]   // no group carries it
    [InlineData("Empty", true)]      // weights give no ticket
    public void NoVariantStoresNothing(string test, bool warns)
    {
        using var host = new HeadlessHost();
        var ab = Manager(host, Group("Empty", ("A", 0), ("B", -2)));
        Assert.Null(ab.GetCurrentABVariant(test));
        Assert.False(StoredSettings.HasKey("AssignedGroup_" + test));
        Assert.Equal(warns, host.LogContains($"A/B test '{test}' has no variant with a weight above 0"));
    }

    [Fact]
    public void ShuffleKeepsEveryEntryAndMovesThem()
    {
        using var host = new HeadlessHost();
        var ab = Manager(host);
        var list = Enumerable.Range(0, 50).ToList();
        ab.Shuffle(list);
        // Sorting the result must give back 0 to 49, so nothing was lost or duplicated. The next
        // check needs a changed order, which the fixed seed keeps from varying between runs.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);
        // A list of one entry has nothing to swap and must come through unchanged.
        var single = new List<string> { "only" };
        ab.Shuffle(single);
        Assert.Equal(new[] { "only" }, single);
    }
}
