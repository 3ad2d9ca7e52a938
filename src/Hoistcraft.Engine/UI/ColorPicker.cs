/*
 * Holds a colour as hue, saturation, value and alpha, and derives the markers, swatch and reported
 * colour from those fields. OnCreate builds the parts that are missing. A press decides which area
 * is being dragged, and Pick turns the pointer position into fractions for SetHsv, on the press
 * and on each drag event after it. Both SetColor and SetHsv store the fields, then call Refresh,
 * then raise the event, so listeners find the picker up to date.
 */
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// Picks a colour by hue, saturation and value: press or drag in the square to set saturation and value,
/// in the bar to set the hue. <see cref="Color"/> sets or reads the colour (alpha is kept as given);
/// changes made by the pointer or the setter raise <see cref="OnColorChanged"/>.
/// Builds its square, bar, markers and swatch under itself unless a template already has them.
/// </summary>
public sealed class ColorPicker : Component, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Parts assigned before OnCreate are kept. A marker is built only along with its area, so an
    /// area supplied without one simply has no marker.
    /// </summary>
    public ColorPickerArea? SaturationValueArea;
    public ColorPickerArea? HueArea;
    public RectTransform? SaturationValueMarker;
    public RectTransform? HueMarker;
    public Image? Swatch;
    public UiEvent<Color> OnColorChanged = new();

    /// <summary>
    /// Each is kept in 0..1; the starting values give opaque red.
    /// </summary>
    private float hue, saturation = 1f, value = 1f, alpha = 1f;
    /// <summary>
    /// The area chosen by the last press, or null if it hit neither, in which case drags change
    /// nothing.
    /// </summary>
    [NonCloned] private ColorPickerAreaKind? dragging;

    public float H => hue;
    public float S => saturation;
    public float V => value;

    public Color Color
    {
        get => HsvToRgb(hue, saturation, value) with { A = alpha };
        // Here value is the setter's argument, not the field of the same name.
        set => SetColor(value, true);
    }

    public void SetColorWithoutNotify(Color c) => SetColor(c, false);

    private void SetColor(Color c, bool notify)
    {
        var (h, s, v) = RgbToHsv(c);
        // Grey has no hue and black no saturation: keep the ones the picker already shows.
        if (s > 1e-4f && v > 1e-4f) hue = h;
        // Setting mid grey after pure blue keeps the hue at 2/3 and stores saturation 0 and value
        // 0.5. Setting black changes only value and alpha, so raising the value again brings back
        // the old tint.
        if (v > 1e-4f) saturation = s;
        value = v;
        alpha = Math.Clamp(c.A, 0f, 1f);
        Refresh();
        if (notify) OnColorChanged.Invoke(Color);
    }

    /// <summary>Sets hue, saturation and value (each 0..1) and reports the colour.</summary>
    public void SetHsv(float h, float s, float v)
    {
        // Hue is cyclic and wraps (1.25 becomes 0.25, -0.25 becomes 0.75), while the other two
        // stop at their ends. Alpha is left alone.
        hue = Wrap01(h); saturation = Math.Clamp(s, 0f, 1f); value = Math.Clamp(v, 0f, 1f);
        Refresh();
        OnColorChanged.Invoke(Color);
    }

    private static float Wrap01(float h)
    {
        if (!float.IsFinite(h)) return 0f;
        float f = h - MathF.Floor(h);
        // A tiny negative hue such as -1e-9 rounds to exactly 1 after the subtraction; this keeps
        // the result below 1.
        return f >= 1f ? 0f : f;
    }

    protected override void OnCreate()
    {
        RectTransform.Of(SceneObject);
        if (SaturationValueArea == null)
        {
            var sv = UiFactory.Rect("SaturationValue", this, Vector2.Zero);
            // Anchors share out the picker: the square takes the left 80% above 18% height, the
            // hue bar the right 15% beside it, and the swatch the bottom 12%.
            sv.AnchorMin = new Vector2(0, 0.18f); sv.AnchorMax = new Vector2(0.8f, 1);
            SaturationValueArea = sv.SceneObject.AddComponent<ColorPickerArea>();
            SaturationValueArea.Kind = ColorPickerAreaKind.SaturationValue;
            var m = UiFactory.Image("Marker", sv, new Vector2(36), Color.White, 18);
            m.RaycastTarget = false;
            UiFactory.Image("Dot", m, new Vector2(20), Color.Black, 10).RaycastTarget = false;
            SaturationValueMarker = m.RectTransform;
        }
        if (HueArea == null)
        {
            var hb = UiFactory.Rect("Hue", this, Vector2.Zero);
            hb.AnchorMin = new Vector2(0.85f, 0.18f); hb.AnchorMax = new Vector2(1, 1);
            HueArea = hb.SceneObject.AddComponent<ColorPickerArea>();
            HueArea.Kind = ColorPickerAreaKind.Hue;
            var m = UiFactory.Image("Marker", hb, new Vector2(0, 12), Color.White, 4);
            // Spans the bar's width at a single height; Refresh moves both anchors to the hue.
            m.RectTransform.AnchorMin = new Vector2(0, 0); m.RectTransform.AnchorMax = new Vector2(1, 0);
            m.RectTransform.SizeDelta = new Vector2(12, 12);
            m.RaycastTarget = false;
            HueMarker = m.RectTransform;
        }
        if (Swatch == null)
        {
            Swatch = UiFactory.Image("Swatch", this, Vector2.Zero, Color.White, 16);
            Swatch.RectTransform.AnchorMin = Vector2.Zero; Swatch.RectTransform.AnchorMax = new Vector2(1, 0.12f);
            Swatch.RaycastTarget = false;
        }
        // Also brings template parts into line with the fields.
        Refresh();
    }

    private void Refresh()
    {
        if (SaturationValueArea != null) SaturationValueArea.Hue = hue;
        // Both anchors sit at one point given as fractions of the square, so the marker keeps its
        // place when the square is resized.
        if (SaturationValueMarker != null)
            SaturationValueMarker.AnchorMin = SaturationValueMarker.AnchorMax = new Vector2(saturation, value);
        if (HueMarker != null)
        {
            HueMarker.AnchorMin = new Vector2(0, hue); HueMarker.AnchorMax = new Vector2(1, hue);
        }
        if (Swatch != null) Swatch.Color = Color;
    }

    /// <summary>
    /// EventSystem turns the threshold back on at each press and then calls this, so dragging
    /// starts with the first move.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        // Cleared first so that a press outside both areas does not go on editing the previous
        // one. Where the areas overlap, the hue bar wins.
        dragging = null;
        if (HueArea != null && HueArea.RectTransform.ContainsScreenPoint(e.Position)) dragging = ColorPickerAreaKind.Hue;
        else if (SaturationValueArea != null && SaturationValueArea.RectTransform.ContainsScreenPoint(e.Position)) dragging = ColorPickerAreaKind.SaturationValue;
        Pick(e);
    }

    /// <summary>
    /// The area is not tested again, so a drag that leaves it continues with the fractions clamped
    /// at its edge.
    /// </summary>
    public void OnDrag(PointerEventData e) => Pick(e);

    private void Pick(PointerEventData e)
    {
        if (dragging == ColorPickerAreaKind.Hue && HueArea != null)
        {
            var n = Normalised(HueArea.RectTransform, e.Position);
            // A hue of 1 would wrap to 0 and throw the marker from the top of the bar to the
            // bottom.
            SetHsv(MathF.Min(n.Y, 0.9999f), saturation, value);
        }
        else if (dragging == ColorPickerAreaKind.SaturationValue && SaturationValueArea != null)
        {
            var n = Normalised(SaturationValueArea.RectTransform, e.Position);
            SetHsv(hue, n.X, n.Y);
        }
    }

    private static Vector2 Normalised(RectTransform rt, Vector2 screen)
    {
        var l = rt.ScreenToLocal(screen);
        var r = rt.Rect;
        // With XMin -100 and width 200, a local x of 50 gives 0.75. An area with no size gives 0
        // instead of dividing by zero.
        return new Vector2(r.Width > 0 ? Math.Clamp((l.X - r.XMin) / r.Width, 0, 1) : 0, r.Height > 0 ? Math.Clamp((l.Y - r.YMin) / r.Height, 0, 1) : 0);
    }

    // ---- Colour conversion ----

    public static Color HsvToRgb(float h, float s, float v)
    {
        // Splits the hue circle into six sectors, i being the sector and f the position within it.
        // Hue 0.25 at full saturation and value becomes 1.5, so i = 1, f = 0.5, q = 0.5 and the
        // colour is (0.5, 1, 0). Only the hue is brought into range here.
        h = Wrap01(h) * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static (float H, float S, float V) RgbToHsv(Color c)
    {
        // Channels above 1 are cut to 1, so brighter colours do not survive a round trip.
        float r = Math.Clamp(c.R, 0, 1), g = Math.Clamp(c.G, 0, 1), b = Math.Clamp(c.B, 0, 1);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        float h = 0;
        // Greys skip this and report hue 0, which SetColor ignores because their saturation is 0.
        if (d > 1e-6f)
        {
            if (max == r) h = (g - b) / d % 6f;
            else if (max == g) h = (b - r) / d + 2f;
            else h = (r - g) / d + 4f;
            h /= 6f;
            // Reds leaning to blue come out negative: (1, 0, 0.5) gives -0.5 / 6, about -0.083,
            // which becomes 0.917.
            if (h < 0) h += 1f;
        }
        return (h, max <= 0 ? 0 : d / max, max);
    }
}
