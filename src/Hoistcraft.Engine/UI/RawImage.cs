using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>A texture drawn over the rectangle, with a UV window (0..1, v up).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>Image path relative to the assets folder.</summary>
    public string TexturePath = "";
    public Rect UvRect = new(0, 0, 1, 1);
}
