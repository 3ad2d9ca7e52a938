namespace Hoistcraft;

/// <summary>Chooses the run's variant from the list and looks variants up by group value.</summary>
public sealed class GameConfigManager
{
    private readonly List<GameConfig> _variantConfigs;

    public GameConfigManager(List<GameConfig> variantConfigs) => _variantConfigs = variantConfigs;

    /// <summary>Raised with the chosen variant.</summary>
    public event Action<GameConfig>? RemoteDataLoaded;

    /// <summary>Delivers the first variant to the subscribers, if there are any.</summary>
    public void LoadABGroupData()
    {
        if (RemoteDataLoaded != null && _variantConfigs.Count > 0) RemoteDataLoaded(_variantConfigs[0]);
    }

    /// <summary>The first variant named "Test_" + the value's name (exact, case-sensitive).</summary>
    public GameConfig GetGameConfigVariation(GrappleStrategyType type)
    {
        string wanted = "Test_" + type;
        foreach (var c in _variantConfigs)
            if (string.Equals(c.variation, wanted, StringComparison.Ordinal)) return c;
        throw new KeyNotFoundException("Config Not Found.");
    }
}
