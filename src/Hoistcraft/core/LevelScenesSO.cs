namespace Hoistcraft;

/// <summary>The ordered level scene names of a variant; position 0 holds level 1.</summary>
public sealed class LevelScenesSO
{
    /// <summary>Name of the level list file the names came from (empty when built in code).</summary>
    public string name = "";
    public List<string> levelNames = new();

    public LevelScenesSO() { }
    public LevelScenesSO(IEnumerable<string> names, string name = "")
    {
        levelNames = names.ToList();
        this.name = name;
    }
}
