using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>A coloured rim drawn around the object's mesh renderers (an inverted shell <see cref="Width"/> world units thick).</summary>
public sealed class Outline : Component
{
    public Color Color = new(1f, 1f, 1f);
    public float Width = 0.04f;

    protected override void OnEnable() => RenderRegistry.Current.Outlines.Add(this);
    protected override void OnDisable() => RenderRegistry.Current.Outlines.Remove(this);
}
