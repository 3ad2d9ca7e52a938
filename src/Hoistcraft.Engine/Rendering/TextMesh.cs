using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text at the object's position that faces the camera. <see cref="FontSize"/> is the line height in
/// world units times the object's scale; lines break at '\n'.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text = "";
    public float FontSize = 0.5f;
    public Color Color = new(0.2f, 0.22f, 0.3f);
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public Vector2 Offset;
    public int SortingOrder = 1;

    protected override void OnEnable() => RenderRegistry.Current.Texts.Add(this);
    protected override void OnDisable() => RenderRegistry.Current.Texts.Remove(this);
}
