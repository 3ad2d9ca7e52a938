using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// The gradient of a colour picker: a saturation (left to right) × value (bottom to top) square for
/// the current hue, or a vertical hue bar (red at the bottom through the spectrum to red at the top).
/// </summary>
public sealed class ColorPickerArea : Graphic
{
    public ColorPickerAreaKind Kind;
    /// <summary>Hue shown by a saturation-value square, 0..1.</summary>
    public float Hue;
}
