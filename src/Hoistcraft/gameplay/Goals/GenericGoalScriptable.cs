using System.Text.Json;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Gameplay;

/// <summary>
/// A data asset with one goal per level index (a JSON file: <c>{"autoReset": true, "goals": [...]}</c>). The
/// goal of the current level comes from a run-time copy, so play never changes the asset itself.
/// </summary>
public class GenericGoalScriptable<T> where T : GenericGoal
{
    public bool autoReset;
    public List<T> goals = new();
    [NonSerialized] public GenericGoalScriptable<T>? clone_;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    public int LevelsCount => goals.Count;

    /// <summary>
    /// The goal of the current level. Past the last goal an <see cref="autoReset"/> asset starts over from
    /// the first (the level number is only read here, never stored); any other asset logs an error and keeps
    /// to its last goal, so a long run never breaks the level.
    /// </summary>
    public T? CurrentGoal => GoalForLevel(GameplayConfig.CurrentLevel);

    public T? GoalForLevel(int level)
    {
        clone_ ??= Copy();
        if (clone_.goals.Count == 0)
        {
            Log.Error($"Goal asset {GetType().Name} has no goals.");
            return null;
        }
        int index = Math.Max(0, level);
        if (index >= clone_.goals.Count)
        {
            if (autoReset)
            {
                clone_ = Copy();
                index %= clone_.goals.Count;
            }
            else
            {
                Log.Error($"Goal asset {GetType().Name} has {clone_.goals.Count} goals and none for level index {index}; using the last one.");
                index = clone_.goals.Count - 1;
            }
        }
        return clone_.goals[index];
    }

    /// <summary>Entry <paramref name="index"/> of a fresh copy of the asset.</summary>
    public T GetGoalByIndex(int index) => Copy().goals[index];

    private GenericGoalScriptable<T> Copy()
    {
        var copy = (GenericGoalScriptable<T>)MemberwiseClone();
        copy.clone_ = null;
        copy.goals = goals.Select(g => JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(g, g.GetType(), Json), Json)!).ToList();
        return copy;
    }

    /// <summary>Reads an asset from its JSON text; null (logged with <paramref name="source"/>) when broken.</summary>
    public static TAsset? FromJson<TAsset>(string text, string source) where TAsset : GenericGoalScriptable<T>
    {
        try
        {
            var asset = JsonSerializer.Deserialize<TAsset>(text, Json);
            if (asset == null) Log.Error($"Goal asset '{source}' is empty.");
            return asset;
        }
        catch (JsonException e)
        {
            Log.Error($"Goal asset '{source}' is not valid: {e.Message}");
            return null;
        }
    }
}

/// <summary>The goal asset type the project uses.</summary>
public class ConcreteGoalScriptable : GenericGoalScriptable<ConcreteGoal>
{
    public const string DefaultPath = "config/goals/ConcreteGoals.json";

    /// <summary>Reads <c>assets/config/goals/NAME.json</c>; null (logged) when missing or broken.</summary>
    public static ConcreteGoalScriptable? Load(string relativePath = DefaultPath)
    {
        var file = Path.Combine(Application.AssetsPath, relativePath);
        if (!File.Exists(file))
        {
            Log.Error($"Goal asset '{relativePath}' is missing.");
            return null;
        }
        return FromJson<ConcreteGoalScriptable>(File.ReadAllText(file), relativePath);
    }
}
