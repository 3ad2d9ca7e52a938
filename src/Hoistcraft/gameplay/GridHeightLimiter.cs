using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Gameplay;

/// <summary>Keeps a grid no taller than its parent and <see cref="maxHeight"/>.</summary>
public class GridHeightLimiter : Component
{
    [NonCloned] public RectTransform? rect;
    public RectTransform? parentRect;
    public LayoutElement? layoutElement;
    /// <summary>Tallest the grid may be, in reference pixels.</summary>
    public float maxHeight;

    protected override void OnCreate() => rect = GetComponent<RectTransform>();

    protected override void OnUpdate()
    {
        if (rect == null || parentRect == null) return;
        float h = MathF.Min(parentRect.Height, maxHeight);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
        if (layoutElement != null) layoutElement.PreferredHeight = h;
    }
}
