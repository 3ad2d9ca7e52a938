/*
 * Lays out children along a main axis that the subclass picks through MainAxis (0 for width, 1 for
 * height), with the other as cross axis. Preferred reports the size the group wants; Arrange
 * measures each child, hands out free space, then places them in order. Arrange keeps its sizes in
 * two scratch arrays indexed like the child list, where only entries below the child count are
 * current.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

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
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;
    public bool ReverseArrangement;

    protected abstract int MainAxis { get; }

    // Kept between passes so arranging allocates nothing once the group has seen its children.
    [NonCloned] private float[] mainSizes = [];
    [NonCloned] private float[] crossSizes = [];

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
        // Gaps lie only between children: sizes 50, 30 and 20 with spacing 10 and total padding 10
        // need 130 along the main axis and 60 across. The Max keeps an empty group from
        // subtracting a spacing.
        return axis == MainAxis ? pad + sum + Spacing * Math.Max(0, kids.Count - 1) : pad + max;
    }

    private float ChildSize(RectTransform k, int axis, float innerWidth)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        if (!control) return axis == 0 ? k.Width : k.Height;
        // In a column that controls width, the height is asked for at the group's inner width,
        // since wrapped text gets taller as it narrows; otherwise the child's present width
        // counts.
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

        // The arrays grow together, so one length check covers both.
        if (mainSizes.Length < kids.Count) { mainSizes = new float[kids.Count]; crossSizes = new float[kids.Count]; }
        float total = 0, flexTotal = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            // The cross size comes first because in a column the height measured next depends on
            // this width. A preferred size is capped at the inner size; an uncontrolled child
            // keeps its own, which may be larger.
            crossSizes[i] = controlCross
                ? (expandCross ? innerCross : Math.Min(innerCross, LayoutUtility.GetPreferredSize(k, cross)))
                : (cross == 0 ? k.Width : k.Height);
            float widthForText = main == 1 ? crossSizes[i] : k.Width;
            mainSizes[i] = controlMain ? LayoutUtility.GetPreferredSize(k, main, widthForText) : (main == 0 ? k.Width : k.Height);
            total += mainSizes[i];
            flexTotal += LayoutUtility.GetFlexibleSize(k, main);
        }
        total += Spacing * Math.Max(0, kids.Count - 1);
        float free = innerMain - total;
        if (controlMain && free > 0 && kids.Count > 0)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                // Flexible sizes take precedence: with 100 free and flexible sizes 1 and 3 the
                // shares are 25 and 75, and a child with 0 gets nothing even under force-expand.
                float share = flexTotal > 0 ? free * LayoutUtility.GetFlexibleSize(kids[i], main) / flexTotal : expandMain ? free / kids.Count : 0;
                mainSizes[i] += share;
            }
            if (flexTotal > 0 || expandMain) { total = innerMain; free = 0; }
        }

        float hAlign = (int)ChildAlignment % 3 * 0.5f, vAlign = (int)ChildAlignment / 3 * 0.5f;
        float mainAlign = main == 0 ? hAlign : vAlign, crossAlign = cross == 0 ? hAlign : vAlign;
        // Children that overflow the main axis start at the leading padding, whatever the
        // alignment.
        float pos = Math.Max(0, free) * mainAlign;
        for (int i = 0; i < kids.Count; i++)
        {
            // Not clamped, unlike the main axis: a child of 140 centred in 100 starts at -20.
            float crossPos = (innerCross - crossSizes[i]) * crossAlign;
            if (main == 0) LayoutUtility.Place(kids[i], Padding.Left + pos, Padding.Top + crossPos, mainSizes[i], crossSizes[i]);
            else LayoutUtility.Place(kids[i], Padding.Left + crossPos, Padding.Top + pos, crossSizes[i], mainSizes[i]);
            pos += mainSizes[i] + Spacing;
        }
    }
}
