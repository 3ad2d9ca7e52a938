using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// A sprite or, without one, a plain colour rectangle, optionally with rounded corners.
/// Filled images show <see cref="FillAmount"/> of themselves: horizontal fills from the left
/// (<see cref="FillOrigin"/> 0) or the right (1); vertical from the bottom (0) or the top (1); radial
/// clockwise from the top.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public bool PreserveAspect;
    /// <summary>Corner radius in canvas units (clamped to half the shorter side when drawn).</summary>
    public float CornerRadius;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    private float fillAmount = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// The part of the local rectangle that is drawn for a horizontal or vertical fill, as fractions
    /// (u0, v0, u1, v1) of the rectangle with v up.
    /// </summary>
    public (float U0, float V0, float U1, float V1) FilledFraction()
    {
        if (Type != ImageType.Filled) return (0, 0, 1, 1);
        float a = fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 1 ? (1 - a, 0, 1, 1) : (0, 0, a, 1),
            FillMethod.Vertical => FillOrigin == 1 ? (0, 1 - a, 1, 1) : (0, 0, 1, a),
            _ => (0, 0, 1, 1),
        };
    }
}
