/*
 * Measures and places UI children in rows, columns and grids, with axis 0 standing for width and 1
 * for height throughout. A group's Arrange gathers the children that take part, works out a size
 * for each and hands the rectangles to LayoutUtility.Place. Preferred is the measuring half:
 * LayoutUtility.GetPreferredSize calls it for an element that is itself a group, so nested groups
 * are measured recursively. ContentSizeFitter uses the same lookups to resize its own rectangle
 * instead of its children. Nothing measured is kept between calls; the children and their settings
 * are read afresh each time.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>Inner margins of a layout group, canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public float Left, Right, Top, Bottom;
    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group or size fitter reads for this element; negative = not set.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Takes effect only while this component is enabled; the child is then left out of both
    /// measuring and placing, so it keeps its own rectangle.
    /// </summary>
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    /// <summary>
    /// Zero counts as set: a PreferredWidth of 0 gives zero width instead of falling through to the
    /// group or text on the object.
    /// </summary>
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}

/// <summary>What the size fitter makes of one axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its preferred size (of its layout group or text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    internal void Fit(RectTransform rt)
    {
        // Width goes first because a text's height is measured at rt.Width, which this step may
        // change.
        if (HorizontalFit != FitMode.Unconstrained)
        {
            float w = HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0, fitting: true);
            // The tolerance skips the resize when the size already matches apart from float
            // rounding.
            if (MathF.Abs(rt.Width - w) > 0.001f) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);
        }
        if (VerticalFit != FitMode.Unconstrained)
        {
            float h = VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1, fitting: true);
            if (MathF.Abs(rt.Height - h) > 0.001f) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
        }
    }
}

/// <summary>Sizes the layout code reads from elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Preferred size on an axis (0 = width, 1 = height): a layout element's value, else a layout group's
    /// content size, else a text's, else the size the element had before layout sized it.
    /// <paramref name="width"/> is the width a text
    /// would be laid out at (default: its current width).
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis, float? width = null, bool fitting = false)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            // Each axis falls through on its own, so an element can fix its height and still take
            // its width from a group or text.
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return v;
        }
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
        // A nested group measures itself from its own current width; the width argument reaches
        // only texts.
        if (group != null && group.Enabled) return group.Preferred(rt, axis);
        var text = rt.SceneObject.GetComponent<Text>();
        if (text != null && text.Enabled)
        {
            if (axis == 0) return text.PreferredWidth;
            return text.PreferredHeightAt(width ?? rt.Width);
        }
        // A size fitter on a plain element keeps its size; a layout group asks for the natural one.
        if (fitting) return axis == 0 ? rt.Width : rt.Height;
        var natural = rt.NaturalSize;
        return axis == 0 ? natural.X : natural.Y;
    }

    /// <summary>
    /// Only an enabled LayoutElement supplies a minimum. Without one the result is 0, so a fitter
    /// set to MinSize collapses that axis.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            float v = axis == 0 ? le.MinWidth : le.MinHeight;
            if (v >= 0) return v;
        }
        return 0f;
    }

    /// <summary>
    /// The result is a weight for sharing free space, not a length; unset (negative) values become
    /// 0, meaning no share.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le == null || !le.Enabled) return 0f;
        return Math.Max(0f, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
    }

    /// <summary>Puts a child's top-left corner at (x, y) below the parent's top-left, with a size.</summary>
    internal static void Place(RectTransform child, float x, float y, float w, float h)
    {
        // With both anchors on the parent's top-left corner the child no longer stretches with the
        // parent, and AnchoredPosition becomes an offset from that corner.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SetLaidOutSize(new Vector2(w, h));
        var p = child.Pivot;
        // The position is that of the pivot, and y points up, hence the minus signs. For x = 10, y
        // = 20, a size of 100 by 40 and a centred pivot it is (10 + 50, -20 - 20) = (60, -40).
        child.AnchoredPosition = new Vector2(x + w * p.X, -y - h * (1 - p.Y));
    }
}

/// <summary>Base of the layout groups: arranges the active children of its object.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding = new();
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    internal abstract void Arrange(RectTransform self);
    /// <summary>
    /// The result includes the padding, so it can be used directly as the outer size of the group's
    /// rectangle.
    /// </summary>
    internal abstract float Preferred(RectTransform self, int axis);

    /// <summary>
    /// Returns a new list on each call, so a caller may reorder it, as Arrange does for
    /// ReverseArrangement, without touching the real sibling order.
    /// </summary>
    protected static List<RectTransform> LayoutChildren(RectTransform self)
    {
        var list = new List<RectTransform>();
        foreach (var t in self.Transform.Children)
        {
            if (!t.SceneObject.ActiveSelf) continue;
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = t.SceneObject.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Re-arranges now instead of at the next layout pass.</summary>
    public void Rebuild() => Arrange(RectTransform.Of(SceneObject));
}

/// <summary>
/// Children in a row (horizontal) or column (vertical), with padding and spacing. With child size
/// control on, a child gets its preferred size on that axis (plus its share of the free space when
/// force-expand is on or it has a flexible size); otherwise its own size is kept.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildControlWidth = true;
    public bool ChildControlHeight = true;
    /// <summary>
    /// On the main axis this matters only when child control is on and no child has a flexible
    /// size; on the cross axis it stretches controlled children to the full inner size.
    /// </summary>
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;
    public bool ReverseArrangement;

    protected abstract int MainAxis { get; }

    internal override float Preferred(RectTransform self, int axis)
    {
        var kids = LayoutChildren(self);
        float inner = self.Width - Padding.Horizontal;
        float sum = 0, max = 0;
        foreach (var k in kids)
        {
            float s = ChildSize(k, axis, inner);
            sum += s; max = Math.Max(max, s);
        }
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // Sizes add up along the main axis, while the largest child decides the other. A row with
        // children 50 and 70 wide, spacing 10 and padding 5 + 5 prefers 10 + 120 + 10 = 140.
        return axis == MainAxis ? pad + sum + Spacing * Math.Max(0, kids.Count - 1) : pad + max;
    }

    private float ChildSize(RectTransform k, int axis, float innerWidth)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        if (!control) return axis == 0 ? k.Width : k.Height;
        // The width matters only for a text's height: a column that controls widths measures it at
        // the column's inner width, since that limits the line length.
        float width = ChildControlWidth && MainAxis == 1 ? innerWidth : k.Width;
        return LayoutUtility.GetPreferredSize(k, axis, width);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = LayoutChildren(self);
        if (ReverseArrangement) kids.Reverse();
        var size = self.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        int main = MainAxis, cross = 1 - main;
        bool controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float innerMain = main == 0 ? inner.X : inner.Y, innerCross = cross == 0 ? inner.X : inner.Y;

        // Cross sizes are found before main sizes, because in a column the cross size is the width
        // that a text's height depends on.
        var mainSizes = new float[kids.Count];
        var crossSizes = new float[kids.Count];
        float total = 0, flexTotal = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            crossSizes[i] = controlCross
                ? (expandCross ? innerCross : Math.Min(innerCross, LayoutUtility.GetPreferredSize(k, cross)))
                : (cross == 0 ? k.Width : k.Height);
            float widthForText = main == 1 ? crossSizes[i] : k.Width;
            mainSizes[i] = controlMain ? LayoutUtility.GetPreferredSize(k, main, widthForText) : (main == 0 ? k.Width : k.Height);
            total += mainSizes[i];
            flexTotal += LayoutUtility.GetFlexibleSize(k, main);
        }
        total += Spacing * Math.Max(0, kids.Count - 1);
        // Negative when the children overflow. They are not shrunk then, but run past the end of
        // the padding box.
        float free = innerMain - total;
        if (controlMain && free > 0 && kids.Count > 0)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                // Flexible weights take precedence over force-expand. With 90 free, weights 1 and
                // 2 add 30 and 60; with no weights and force-expand on, three children add 30
                // each.
                float share = flexTotal > 0 ? free * LayoutUtility.GetFlexibleSize(kids[i], main) / flexTotal : expandMain ? free / kids.Count : 0;
                mainSizes[i] += share;
            }
            // The space is used up, so main-axis alignment has nothing left to shift.
            if (flexTotal > 0 || expandMain) { total = innerMain; free = 0; }
        }

        // Relies on TextAnchor being numbered row by row, three to a row. Value 5 gives 5 % 3 *
        // 0.5 = 1 (far right) and 5 / 3 * 0.5 = 0.5 (middle).
        float hAlign = (int)ChildAlignment % 3 * 0.5f, vAlign = (int)ChildAlignment / 3 * 0.5f;
        float mainAlign = main == 0 ? hAlign : vAlign, crossAlign = cross == 0 ? hAlign : vAlign;
        float pos = Math.Max(0, free) * mainAlign;
        for (int i = 0; i < kids.Count; i++)
        {
            // Not clamped, unlike the main axis: a child 140 wide centred in 100 starts at -20 and
            // sticks out equally on both sides.
            float crossPos = (innerCross - crossSizes[i]) * crossAlign;
            if (main == 0) LayoutUtility.Place(kids[i], Padding.Left + pos, Padding.Top + crossPos, mainSizes[i], crossSizes[i]);
            else LayoutUtility.Place(kids[i], Padding.Left + crossPos, Padding.Top + pos, crossSizes[i], mainSizes[i]);
            pos += mainSizes[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    /// <summary>
    /// The result is at least 1 in every case, because the callers divide by it.
    /// </summary>
    private int Columns(RectTransform self, int count)
    {
        if (count == 0) return 1;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            // Rounds up so that the rows suffice: 7 children in 2 rows need 4 columns, filled as 4
            // and 3.
            case GridConstraint.FixedRowCount: return Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)));
            default:
                float inner = self.Width - Padding.Horizontal;
                // n columns need n cells but only n - 1 gaps, so one extra gap is added before
                // dividing: (320 + 10) / (100 + 10) = 3. The 0.001 keeps an exact fit from
                // rounding down to one column fewer, and the Max stops a division by zero or less.
                return Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / Math.Max(1f, CellSize.X + Spacing.X)));
        }
    }

    internal override float Preferred(RectTransform self, int axis)
    {
        int n = LayoutChildren(self).Count;
        int cols = Columns(self, n);
        int rows = Math.Max(1, (int)Math.Ceiling(n / (double)cols));
        // An empty grid still asks for the room of one cell.
        if (axis == 0) { int c = Math.Min(cols, Math.Max(1, n)); return Padding.Horizontal + c * CellSize.X + (c - 1) * Spacing.X; }
        return Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y;
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = LayoutChildren(self);
        int cols = Columns(self, kids.Count);
        int rows = Math.Max(1, (int)Math.Ceiling(kids.Count / (double)cols));
        // With fewer children than columns, only the occupied columns count, so the alignment
        // centres what is there.
        int usedCols = Math.Min(cols, Math.Max(1, kids.Count));
        float gridW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float gridH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float hAlign = (int)ChildAlignment % 3 * 0.5f, vAlign = (int)ChildAlignment / 3 * 0.5f;
        // A grid larger than the padding box stays at its top-left instead of being shifted
        // outside it.
        float x0 = Padding.Left + Math.Max(0, self.Width - Padding.Horizontal - gridW) * hAlign;
        float y0 = Padding.Top + Math.Max(0, self.Height - Padding.Vertical - gridH) * vAlign;
        for (int i = 0; i < kids.Count; i++)
        {
            // With 4 columns, child 5 lands in row 1, column 1.
            int r = i / cols, c = i % cols;
            LayoutUtility.Place(kids[i], x0 + c * (CellSize.X + Spacing.X), y0 + r * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
