namespace Hoistcraft.Engine.Physics;

/// <summary>The 32 named object layers. Unnamed slots are empty strings.</summary>
public static class Layers
{
    public const int Count = 32;

    static readonly string[] names = new string[Count];

    static Layers()
    {
        string[] defaults = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "",
            "Pickable", "Grapple", "Dirt", "Player", "Ground", "Goal", "Character", "Obstacle"];
        for (var i = 0; i < Count; i++) names[i] = i < defaults.Length ? defaults[i] : "";
    }

    /// <summary>Layer index for a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name) is var i && name.Length > 0 ? i : -1;

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>Names a free or existing slot (scene data may add layers).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }
}
