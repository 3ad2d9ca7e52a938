using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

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
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return v;
        }
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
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

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le == null || !le.Enabled) return 0f;
        return Math.Max(0f, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
    }

    /// <summary>Puts a child's top-left corner at (x, y) below the parent's top-left, with a size.</summary>
    internal static void Place(RectTransform child, float x, float y, float w, float h)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SetLaidOutSize(new Vector2(w, h));
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + w * p.X, -y - h * (1 - p.Y));
    }
}
