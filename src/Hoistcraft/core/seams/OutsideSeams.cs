namespace Hoistcraft;

/// <summary>
/// How the layers above the core find the SDK layer without naming it: the SDK layer installs the
/// lookups once when the game's code loads; each lookup answers for the running engine.
/// </summary>
public static class OutsideSeams
{
    private static Func<IAdPlacements?> ads = () => null;
    private static Func<ILevelReports?> levelReports = () => null;

    /// <summary>The live ad manager of the running engine, or null when none runs.</summary>
    public static IAdPlacements? Ads => ads();

    /// <summary>The level report sink of the running engine (created on first use by the SDK layer).</summary>
    public static ILevelReports? LevelReports => levelReports();

    /// <summary>Installed by the SDK layer; the lookups hold no state of their own.</summary>
    public static void Install(Func<IAdPlacements?> adsLookup, Func<ILevelReports?> levelReportsLookup)
    {
        ads = adsLookup;
        levelReports = levelReportsLookup;
    }
}
