using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// A flat picture at the object's position that always faces the camera (speech bubbles, icons).
/// <see cref="Size"/> is in world units and scaled by the object's scale; <see cref="Sprite"/> is an
/// image path under the assets folder, or empty for a plain rounded or round shape.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public string Sprite = "";
    public SpriteShape Shape = SpriteShape.RoundedRect;
    public Color Color = Color.White;
    public Vector2 Size = new(1f, 1f);
    /// <summary>Offset from the object's position in camera-facing units (x right, y up).</summary>
    public Vector2 Offset;
    /// <summary>Higher draws in front of lower at the same spot.</summary>
    public int SortingOrder;

    protected override void OnEnable() => RenderRegistry.Current.Sprites.Add(this);
    protected override void OnDisable() => RenderRegistry.Current.Sprites.Remove(this);
}
