/*
 * Builds scene objects with UI components for the tests, and records pointer events. The element
 * builders all end in Rect, which creates the object, parents it and sets its placement; Box and
 * Stretch only choose anchors, and Button adds components on top of a Box. Positions and sizes are
 * in canvas units, so screen pixels depend on the scale of the canvas.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// Parents the object before adding its RectTransform, without keeping the world position, so
    /// the placement values below are relative to the new parent.
    /// </summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot;
        rt.AnchoredPosition = pos; rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of a size at a position from the parent's centre.</summary>
    public static RectTransform Box(string name, Component parent, Vector2 pos, Vector2 size) =>
        Rect(name, parent, new(0.5f), new(0.5f), new(0.5f), pos, size);

    /// <summary>
    /// With anchors on opposite corners the size is the parent's size plus SizeDelta, so a zero
    /// delta fills the parent exactly.
    /// </summary>
    public static RectTransform Stretch(string name, Component parent)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        return rt;
    }

    /// <summary>
    /// Adds a new component on each call and returns it for further setup; it does not look for an
    /// existing one.
    /// </summary>
    public static T With<T>(this RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    public static Button Button(string name, Component parent, Vector2 pos, Vector2 size)
    {
        var rt = Box(name, parent, pos, size);
        // The image is what the hit test finds; with it disabled, a pointer passes through to
        // whatever lies beneath the button.
        rt.With<Image>();
        return rt.With<Button>();
    }
}

/// <summary>Records the pointer callbacks an object gets.</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Calls = new();
    public Vector2 DragTotal;
    public void OnPointerDown(PointerEventData e) => Calls.Add("down");
    public void OnPointerUp(PointerEventData e) => Calls.Add("up");
    public void OnPointerClick(PointerEventData e) => Calls.Add("click");
    public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
    /// <summary>
    /// Consecutive drags collapse into one "drag" entry while every delta is summed: moves of 3 and
    /// 4 to the right log once and total 7.
    /// </summary>
    public void OnDrag(PointerEventData e) { DragTotal += e.Delta; if (Calls.LastOrDefault() != "drag") Calls.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    public void OnPointerEnter(PointerEventData e) => Calls.Add("enter");
    public void OnPointerExit(PointerEventData e) => Calls.Add("exit");
}
