namespace Hoistcraft.Engine.Physics;

/// <summary>A set of layers as a 32-bit mask (bit i = layer i); converts to and from int.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2231", Justification = "Masks compare through their int conversion; an == of its own would make mask == 5 ambiguous.")]
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Mask of the named layers; unknown names are logged once per call and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            var i = Layers.NameToLayer(name);
            if (i >= 0) mask |= 1 << i;
            else Platform.Log.Warning($"LayerMask: no layer named '{name}'.");
        }
        return mask;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
