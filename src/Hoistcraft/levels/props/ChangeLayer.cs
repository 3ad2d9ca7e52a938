using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>
/// Moves its objects to one layer when it starts. The layer is the lowest layer set in <see cref="layer"/>;
/// a mask with no layer leaves the objects where they are, and a mask with several is logged.
/// </summary>
public class ChangeLayer : Component
{
    public List<SceneObject?> sceneObjects = new();
    public LayerMask layer;

    protected override void OnStart()
    {
        int? index = LayerOf(layer);
        if (index is not int target)
        {
            Log.Warning($"ChangeLayer on '{Name}': the mask names no layer; the objects keep theirs.");
            return;
        }
        foreach (var o in sceneObjects) if (o.IsAlive()) o!.Layer = target;
    }

    /// <summary>The lowest layer of the mask; null when it holds none. A mask of several layers is logged.</summary>
    public static int? LayerOf(LayerMask mask)
    {
        uint bits = (uint)mask.Value;
        if (bits == 0) return null;
        int lowest = BitOperations.TrailingZeroCount(bits);
        if (BitOperations.PopCount(bits) > 1)
            Log.Warning($"ChangeLayer: the mask {mask.Value} holds several layers; using layer {lowest} ({Layers.LayerToName(lowest)}).");
        return lowest;
    }
}
