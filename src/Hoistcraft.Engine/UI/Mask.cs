using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>Clips the subtree's drawing and pointer hits to this object's rectangle (scroll view viewports).</summary>
public sealed class Mask : Component
{
    /// <summary>When false the mask's own graphic is not drawn, only used for clipping.</summary>
    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set { if (showMaskGraphic != value) { showMaskGraphic = value; EventSystem.Changed(); } }
    }

    private bool showMaskGraphic = true;
}
