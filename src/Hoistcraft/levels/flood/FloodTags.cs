namespace Hoistcraft.Levels;

/// <summary>Scene tags the flood levels read.</summary>
public static class FloodTags
{
    /// <summary>The roofs characters wait on.</summary>
    public const string Roof = "Roof";
    /// <summary>Ordinary water.</summary>
    public const string Water = "Water";
    /// <summary>The deadly water, where the sharks are.</summary>
    public const string WaterLost = "WaterLost";
}
