using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Quillmoth;

/// <summary>
/// Assigns this install, once per test, to one variant of each named A/B test by a weighted draw, and keeps
/// the assignment in stored settings ("AssignedGroup_" + test name) so every later run gets the same variant.
/// </summary>
public class ABManager : Component
{
    public const string AssignedGroupKeyPrefix = "AssignedGroup_";

    private static readonly EngineLocal<ABManager?> instance = new(EngineLifetime.Run);

    public static ABManager? Instance { get => instance.Value; private set => instance.Value = value; }

    public List<ABGroup> abGroups = new();
    // Flags of single tests, carried for the tests that will read them.
    public bool isDooberometer;
    public bool isSkipButtonMove;
    public bool isShopOptions;
    public ABVariant? ABVariant_TestE;

    /// <summary>The draw's random source; a test may seed its own.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void OnCreate()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        Application.TargetFrameRate = 60;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// The variant of <paramref name="abTestName"/> for this install: the stored one if any (none when no
    /// variant carries that name any more), else a fresh weighted draw that is stored. None for an unknown test,
    /// and none, with a warning and nothing stored, when the weights give no ticket.
    /// </summary>
    public ABVariant? GetCurrentABVariant(string abTestName)
    {
        var group = abGroups.FirstOrDefault(g => g.ABGroupName == abTestName);
        if (group == null) return null;
        string key = AssignedGroupKeyPrefix + abTestName;
        if (StoredSettings.HasKey(key))
        {
            string stored = StoredSettings.GetString(key);
            return group.abVariants.FirstOrDefault(v => v.variantName == stored);
        }
        var tickets = new List<int>();
        for (int i = 0; i < group.abVariants.Count; i++)
            for (int n = 0; n < group.abVariants[i].variantProbability; n++) tickets.Add(i);
        if (tickets.Count == 0)
        {
            Log.Warning($"A/B test '{abTestName}' has no variant with a weight above 0; no variant is assigned.");
            return null;
        }
        Shuffle(tickets);
        var chosen = group.abVariants[tickets[Random.Next(tickets.Count)]];
        StoredSettings.SetString(key, chosen.variantName);
        return chosen;
    }

    /// <summary>Shuffles <paramref name="list"/> in place: each position swaps with a random one at or after it.</summary>
    public void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        for (int i = 1; i < n; i++)
        {
            int j = Random.Next(i - 1, n);
            (list[i - 1], list[j]) = (list[j], list[i - 1]);
        }
    }
}
