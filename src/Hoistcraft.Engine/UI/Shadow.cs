using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// A soft drop shadow under the graphic on this object: for images a blurred copy of the shape, for
/// text the text again in the shadow colour. Distance in canvas units, y up (negative = below).
/// </summary>
public sealed class Shadow : Component
{
    public Rendering.Color EffectColor = new(0.1f, 0.12f, 0.25f, 0.22f);
    public System.Numerics.Vector2 EffectDistance = new(0, -10);
    /// <summary>How far the edge fades out, canvas units (images only).</summary>
    public float Softness = 14f;
}
