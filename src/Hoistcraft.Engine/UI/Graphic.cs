using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// Something drawn on a canvas. Drawn in hierarchy order (later siblings on top); when
/// <see cref="RaycastTarget"/> is set it can receive pointer events, which go to the topmost target
/// under the pointer and bubble up to the first parent that handles them. A fully transparent
/// raycast target still receives events (the full-screen input surface is one).
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Tint a control puts on its target graphic (pressed, disabled); multiplied with <see cref="Color"/>.</summary>
    [NonCloned] internal Color StateTint = Color.White;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Colour with the control tint; canvas-group alpha is applied when drawing.</summary>
    public Color TintedColor => Color * StateTint;

    protected override void OnCreate() => _ = RectTransform;
}
