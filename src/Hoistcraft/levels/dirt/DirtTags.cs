namespace Hoistcraft.Levels;

/// <summary>The tags, layer and name the digging levels recognise their tools and dirt by.</summary>
public static class DirtTags
{
    /// <summary>Brush heads and the shovel blade.</summary>
    public const string Brush = "Brush";
    /// <summary>The shovel's grip, where the claw holds it.</summary>
    public const string ShovelHandle = "ShovelHandle";
    /// <summary>Dirt grains and dirt surfaces.</summary>
    public const string Dirt = "Dirt";
    /// <summary>The floor.</summary>
    public const string Ground = "Ground";
    /// <summary>The anvil that knocks stuck objects loose.</summary>
    public const string Anvil = "Anvil";
    /// <summary>The layer dirt grains lie on.</summary>
    public const string DirtLayer = "Dirt";
    /// <summary>Soil pieces the drill removes have this in their name.</summary>
    public const string SoilSurfaceName = "hole_soil_surface.";
}
