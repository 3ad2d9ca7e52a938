/*
 * Assembles common widgets as trees of scene objects and components, from a name, a parent and
 * sizes. Apart from Canvas, the pieces start at Rect, which creates the object, parents it and
 * sets its size; Image and Label put a graphic on that object, and Button, Toggle, Slider,
 * InputField and ScrollView combine those and hand the parts to the controlling component. The
 * class keeps nothing about what it built: the returned component is the caller's handle for later
 * changes. Controls get their part references and limits first and their starting value last.
 */
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// Builds common UI pieces in code (the debug tools, showcase and code-built popups); files build the
/// same trees as data. Sizes are canvas units; each piece is centred in its parent unless placed otherwise.
/// </summary>
public static class UiFactory
{
    public static readonly Color Panel = new(1f, 1f, 1f, 0.96f);
    public static readonly Color Ink = new(0.22f, 0.24f, 0.32f);
    /// <summary>
    /// Default fill of buttons and the colour of check marks, slider fills and handle rings.
    /// </summary>
    public static readonly Color Accent = new(0.42f, 0.62f, 0.98f);
    public static readonly Color Soft = new(0.9f, 0.92f, 0.97f);

    /// <summary>
    /// No parent is set here, so the canvas is a root that can be passed as the parent to the other
    /// methods.
    /// </summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle under a parent.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 size, Vector2? position = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        // The position is an offset from the anchors, so leaving it out puts the piece right on
        // them.
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle stretched over its parent with an inset on every side.</summary>
    public static RectTransform Fill(string name, Component parent, float inset = 0f)
    {
        var rt = Rect(name, parent, Vector2.Zero);
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One;
        // With anchors on the parent's corners, the size is a difference from the parent's size,
        // and the inset counts twice per axis: an inset of 10 in a 300 x 100 parent gives 280 x
        // 80.
        rt.SizeDelta = new Vector2(-2 * inset);
        return rt;
    }

    public static Image Image(string name, Component parent, Vector2 size, Color colour, float cornerRadius = 0f, Vector2? position = null)
    {
        var img = Rect(name, parent, size, position).SceneObject.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>
    /// A colour cannot be a constant default value, so null stands for Ink.
    /// </summary>
    public static Text Label(string name, Component parent, string text, float fontSize, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null, Vector2? position = null)
    {
        var t = Rect(name, parent, size, position).SceneObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = colour ?? Ink;
        // Labels let pointer hits through, so a press on a button's or toggle's text reaches the
        // image behind it.
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(string name, Component parent, string label, Vector2 size, Action? onClick = null, Color? colour = null, Vector2? position = null)
    {
        // The radius follows the shorter side: a 200 x 80 button gets corners of 24.
        var img = Image(name, parent, size, colour ?? Accent, MathF.Min(size.X, size.Y) * 0.3f, position);
        var b = img.SceneObject.AddComponent<Button>();
        // The zero size is a placeholder; stretching the label to the image on the next line
        // decides its real extent.
        var text = Label("Label", img, label, size.Y * 0.42f, Vector2.Zero, TextAnchor.MiddleCenter, Color.White);
        text.RectTransform.StretchToParent();
        text.Wrap = false;
        text.BestFit = true;
        // Without a callback the button still works as a control, and listeners can be added to
        // OnClick later.
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A box with a check mark and a label to its right.</summary>
    public static Toggle Toggle(string name, Component parent, string label, Vector2 size, bool isOn = false, ToggleGroup? group = null, Vector2? position = null)
    {
        var root = Rect(name, parent, size, position);
        var hit = root.SceneObject.AddComponent<Image>();
        // The clear image covers the whole row, so a tap on the label or the gap counts as well as
        // one on the box.
        hit.Color = Color.Clear;
        // The other measures derive from the box: at a height of 50 the box is 40, the check mark
        // 24 and the gap before the label 12.
        float box = size.Y * 0.8f;
        var bg = Image("Background", root, new Vector2(box), Soft, box * 0.25f);
        // Anchors and pivot at the middle of the left edge keep the box flush left whatever the
        // row's width.
        bg.RectTransform.AnchorMin = bg.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        bg.RectTransform.Pivot = new Vector2(0, 0.5f);
        var check = Image("Checkmark", bg, new Vector2(box * 0.6f), Accent, box * 0.15f);
        // The label is pinned to the right edge, so its width sets where it starts: in a 300 x 50
        // row it is 300 - 52 = 248 wide and begins 12 after the box.
        var t = Label("Label", root, label, size.Y * 0.45f, new Vector2(size.X - box * 1.3f, size.Y), TextAnchor.MiddleLeft);
        t.RectTransform.AnchorMin = t.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        t.RectTransform.Pivot = new Vector2(1, 0.5f);
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        toggle.Group = group;
        // Set after the graphic and group are known, and without raising the change event.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: track, fill and handle.</summary>
    public static Slider Slider(string name, Component parent, Vector2 size, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false, Vector2? position = null)
    {
        var root = Rect(name, parent, size, position);
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        float track = size.Y * 0.3f;
        var bg = Image("Background", root, Vector2.Zero, Soft, track / 2);
        bg.RectTransform.AnchorMin = new Vector2(0, 0.5f); bg.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        bg.RectTransform.SizeDelta = new Vector2(0, track);
        var area = Fill("Fill Area", root);
        // Half the height is kept free at both ends so the handle stays inside the root: at 300 x
        // 40 its centre runs from 20 to 280, and the 36-wide handle stops 2 short of either edge.
        area.SizeDelta = new Vector2(-size.Y, 0);
        var fill = Image("Fill", area, Vector2.Zero, Accent, track / 2);
        // Half a height wider than its anchors and moved left by a quarter, the fill starts at the
        // root's left edge and ends under the handle's centre: at height 40 it reaches 20 further
        // left and 0 further right.
        fill.RectTransform.SizeDelta = new Vector2(size.Y / 2, track);
        fill.RectTransform.AnchoredPosition = new Vector2(-size.Y / 4, 0);
        var handleArea = Fill("Handle Slide Area", root);
        handleArea.SizeDelta = new Vector2(-size.Y, 0);
        var handle = Image("Handle", handleArea, new Vector2(size.Y * 0.9f), Color.White, size.Y * 0.45f);
        var handleRing = Image("Ring", handle, new Vector2(size.Y * 0.6f), Accent, size.Y * 0.3f);
        handleRing.RaycastTarget = false;
        var s = root.SceneObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        // Range and step mode go in before the value, which is set last and without a change
        // event.
        s.MinValue = min; s.MaxValue = max; s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static InputField InputField(string name, Component parent, Vector2 size, string text = "", InputContentType type = InputContentType.Standard, string placeholder = "", Vector2? position = null)
    {
        var bg = Image(name, parent, size, Soft, size.Y * 0.25f, position);
        var t = Label("Text", bg, "", size.Y * 0.5f, Vector2.Zero, TextAnchor.MiddleLeft);
        t.RectTransform.StretchToParent();
        // Leaves a quarter of the height free on either side: 15 at a height of 60. The
        // placeholder below uses the same inset so both texts start at the same place.
        t.RectTransform.SizeDelta = new Vector2(-size.Y * 0.5f, 0);
        t.Wrap = false;
        var ph = Label("Placeholder", bg, placeholder, size.Y * 0.5f, Vector2.Zero, TextAnchor.MiddleLeft, Ink with { A = 0.4f });
        ph.RectTransform.StretchToParent();
        ph.RectTransform.SizeDelta = new Vector2(-size.Y * 0.5f, 0);
        var f = bg.SceneObject.AddComponent<InputField>();
        f.TextComponent = t;
        f.Placeholder = ph;
        f.ContentType = type;
        // The text goes through the field, not straight into the label, once the label,
        // placeholder and content type are in place.
        f.SetTextWithoutNotify(text);
        return f;
    }

    /// <summary>
    /// A scroll view: a masked viewport filling the view and a content rectangle anchored to its top-left.
    /// Vertical lists get a layout group and a size fitter on the content.
    /// </summary>
    public static ScrollRect ScrollView(string name, Component parent, Vector2 size, bool horizontal, bool vertical, Color? background = null, Vector2? position = null)
    {
        var bg = Image(name, parent, size, background ?? Soft, 24f, position);
        var view = Fill("Viewport", bg);
        // The mask needs a graphic on its own object; this one is clear and also hidden by the
        // mask, so the background shows through.
        view.SceneObject.AddComponent<Image>().Color = Color.Clear;
        view.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = Rect("Content", view, Vector2.Zero);
        // A purely vertical list stretches to the viewport's width; any other combination keeps a
        // fixed width from the top-left corner.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(vertical && !horizontal ? 1 : 0, 1);
        content.Pivot = new Vector2(0, 1);
        // Zero means exactly the viewport's width, with the height left to the size fitter.
        // Otherwise the content starts as large as the view, and the caller must enlarge it to
        // have something to scroll.
        content.SizeDelta = vertical && !horizontal ? Vector2.Zero : size;
        // Horizontal and two-way views get no layout components, so their callers place the
        // children themselves.
        if (vertical && !horizontal)
        {
            var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectOffset(20, 20, 20, 20);
            group.Spacing = 16;
            group.ChildForceExpandWidth = true;
            content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        var scroll = bg.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = view;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }
}
