using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// How the rope on this object is drawn: a lit tube through the rope's points. A rope without
/// one is drawn in <see cref="DefaultColor"/>; add one to change the colour or hide the rope.
/// </summary>
public sealed class RopeRenderer : Component
{
    public static readonly Color DefaultColor = new(0.28f, 0.30f, 0.36f);

    public Color Color = DefaultColor;
    /// <summary>Multiplies the rope's own radius.</summary>
    public float RadiusScale = 1f;
    /// <summary>Sides of the tube's cross-section (3..16).</summary>
    public int Sides = 6;
}
