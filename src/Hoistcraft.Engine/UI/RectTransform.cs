using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units with y up.
/// <para>
/// Size on each axis = parent size × (AnchorMax − AnchorMin) + SizeDelta. The pivot (0..1 inside the
/// own rectangle) sits at the anchor reference point plus <see cref="AnchoredPosition"/>; the reference point
/// is the anchors' span interpolated by the pivot (for equal anchors: the anchor point itself).
/// </para>
/// <para>
/// The object's <see cref="Scenes.Transform"/> follows: its local position is the pivot relative to the
/// parent's pivot, so world positions of UI elements are screen pixels (y up) and local scale and z rotation
/// apply as usual. A change made to the transform's position by other code (a tween, a parent change) is
/// taken back into <see cref="AnchoredPosition"/>. The object's authored position is ignored: UI files set
/// AnchoredPosition.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    [NonCloned] private Vector2? canvasSize;
    [NonCloned] private Vector3? lastWritten;
    [NonCloned] private Transform? lastParent;
    [NonCloned] private bool live;

    public Vector2 AnchorMin { get => anchorMin; set { Fold(); Set(ref anchorMin, value); Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Fold(); Set(ref anchorMax, value); Changed(); } }
    public Vector2 Pivot { get => pivot; set { Fold(); Set(ref pivot, value); Changed(); } }
    public Vector2 AnchoredPosition { get { Fold(); return anchoredPosition; } set { Fold(); Set(ref anchoredPosition, value); Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { Fold(); Set(ref sizeDelta, value); naturalSize = null; Changed(); } }

    /// <summary>
    /// The size this element had before a layout group first sized it: its preferred size when it has no
    /// layout element or text. Setting <see cref="SizeDelta"/> from code forgets it.
    /// </summary>
    private Vector2? naturalSize;

    internal Vector2 NaturalSize => naturalSize ?? Size;

    /// <summary>Sizing by a layout group: keeps the natural size.</summary>
    internal void SetLaidOutSize(Vector2 delta)
    {
        naturalSize ??= Size;
        Fold();
        Set(ref sizeDelta, delta);
        Changed();
    }

    /// <summary>The anchored position with z (Unity's anchoredPosition3D); z is the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, Transform.LocalPosition.Z); }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = Transform.LocalPosition;
            if (lp.Z != value.Z) { Transform.LocalPosition = lp with { Z = value.Z }; if (lastWritten is { } w) lastWritten = w with { Z = value.Z }; }
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { var s = Size; return AnchoredPosition - s * pivot; }
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { var s = Size; return AnchoredPosition + s * (Vector2.One - pivot); }
        set => SetOffsets(OffsetMin, value);
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        Fold();
        Set(ref sizeDelta, max - min);
        Set(ref anchoredPosition, min + sizeDelta * pivot);
        Changed();
    }

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The size of the parent's rectangle (zero when there is none).</summary>
    public Vector2 ParentSize => canvasSize.HasValue ? Vector2.Zero : ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Own size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (canvasSize is { } c) return c;
            var ps = ParentRect?.Size ?? Vector2.Zero;
            return ps * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    public float Width { get => Size.X; set => SetSizeWithCurrentAnchors(RectAxis.Horizontal, value); }
    public float Height { get => Size.Y; set => SetSizeWithCurrentAnchors(RectAxis.Vertical, value); }

    /// <summary>Own rectangle in local coordinates (origin at the pivot, y up).</summary>
    public Rect Rect
    {
        get { var s = Size; return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y); }
    }

    /// <summary>Sets the size along one axis without touching the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        var d = SizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - ps.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - ps.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Stretches over the whole parent: anchors 0–1, zero offsets, pivot kept.</summary>
    public void StretchToParent()
    {
        Fold();
        Set(ref anchorMin, Vector2.Zero); Set(ref anchorMax, Vector2.One); Set(ref sizeDelta, Vector2.Zero); Set(ref anchoredPosition, Vector2.Zero);
        Changed();
    }

    // ---- Sibling order (draw order; later siblings are drawn on top) ----
    public void SetAsLastSibling() => Transform.SetAsLastSibling();
    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();
    public void SetSiblingIndex(int index) => Transform.SetSiblingIndex(index);
    public int GetSiblingIndex() => Transform.GetSiblingIndex();

    // ---- Screen conversion (screen pixels: origin top-left, y down) ----

    /// <summary>Screen pixel (y down) to world (UI world = screen pixels with y up).</summary>
    public static Vector3 ScreenToWorld(Vector2 screen) => new(screen.X, Screen.Height - screen.Y, 0f);
    public static Vector2 WorldToScreen(Vector3 world) => new(world.X, Screen.Height - world.Y);

    public Vector2 LocalToScreen(Vector2 local)
    {
        SyncChain();
        return WorldToScreen(Transform.TransformPoint(new Vector3(local, 0f)));
    }

    public Vector2 ScreenToLocal(Vector2 screen)
    {
        SyncChain();
        var l = Transform.InverseTransformPoint(ScreenToWorld(screen));
        return new Vector2(l.X, l.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>Hit test right after a layout pass (transforms already in step).</summary>
    internal bool ContainsScreenPointLaidOut(Vector2 screen)
    {
        var l = Transform.InverseTransformPoint(ScreenToWorld(screen));
        return Rect.Contains(new Vector2(l.X, l.Y));
    }

    /// <summary>Moves the element so its pivot sits at a screen point (the anchored position follows).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        SyncChain();
        var z = Transform.Position.Z;
        Transform.Position = ScreenToWorld(screen) with { Z = z };
        Fold();
    }

    /// <summary>The screen point of the pivot.</summary>
    public Vector2 ScreenPosition
    {
        get { SyncChain(); return WorldToScreen(Transform.Position); }
    }

    /// <summary>World corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The world corners into the first four places of <paramref name="corners"/> (no allocation).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        LaidOutWorldCorners(corners);
    }

    /// <summary>World corners right after a layout pass (transforms already in step).</summary>
    internal void LaidOutWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The screen-space bounding box (y down) of the rectangle.</summary>
    public Rect ScreenRect
    {
        get
        {
            SyncChain();
            return LaidOutScreenRect();
        }
    }

    internal Rect LaidOutScreenRect()
    {
        {
            Span<Vector3> c = stackalloc Vector3[4];
            LaidOutWorldCorners(c);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var w in c)
            {
                var s = WorldToScreen(w);
                min = Vector2.Min(min, s); max = Vector2.Max(max, s);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The rectangle on this object, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    // ---- Keeping the transform in step ----

    protected override void OnCreate()
    {
        live = true;
        Transform.Changed += OnTransformChanged;
        Sync();
    }

    protected override void OnDestroy()
    {
        Transform.Changed -= OnTransformChanged;
        EventSystem.Changed();
    }

    // A move, turn or scale of a UI element (a tween, a parent change, the canvas on a resize) needs a new layout.
    private static void OnTransformChanged(Transform _) => EventSystem.Changed();

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        EventSystem.Changed();
    }

    internal void SetCanvasRect(Vector2 size)
    {
        if (canvasSize != size) EventSystem.Changed();
        canvasSize = size;
        pivot = new Vector2(0.5f, 0.5f);
        lastWritten = null;
    }

    internal void ClearCanvasRect()
    {
        if (canvasSize.HasValue) EventSystem.Changed();
        canvasSize = null;
    }

    private void Changed()
    {
        if (live && !IsDestroyed) Sync();
    }

    /// <summary>Takes a position change made through the transform into the anchored position.</summary>
    private void Fold()
    {
        if (!live || canvasSize.HasValue || lastWritten is not { } w || IsDestroyed) return;
        var lp = Transform.LocalPosition;
        if (Transform.Parent != lastParent)
        {
            lastParent = Transform.Parent;
            // Re-parented keeping the local position: the anchored position is kept too. Keeping the
            // world position moved the local one: take the anchored position from where it ended up.
            if (lp.X != w.X || lp.Y != w.Y)
                anchoredPosition = new Vector2(lp.X, lp.Y) - (ComputeLocalPivot() - anchoredPosition);
            lastWritten = lp;
            return;
        }
        if (lp.X != w.X || lp.Y != w.Y)
        {
            anchoredPosition += new Vector2(lp.X - w.X, lp.Y - w.Y);
            lastWritten = lp;
        }
    }

    /// <summary>The pivot's position in the parent's local space for the current values.</summary>
    internal Vector2 ComputeLocalPivot()
    {
        var parent = ParentRect;
        if (parent == null) return anchoredPosition;
        var ps = parent.Size;
        var pp = parent.pivot;
        var reference = new Vector2(
            -pp.X * ps.X + ps.X * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X),
            -pp.Y * ps.Y + ps.Y * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y));
        return reference + anchoredPosition;
    }

    /// <summary>Writes the transform's local position from the rectangle's values.</summary>
    internal void Sync()
    {
        if (canvasSize.HasValue || IsDestroyed) return;
        Fold();
        var p = ComputeLocalPivot();
        var lp = Transform.LocalPosition;
        var want = new Vector3(p.X, p.Y, lp.Z);
        if (lp != want) Transform.LocalPosition = want;
        lastWritten = want;
        lastParent = Transform.Parent;
    }

    /// <summary>Brings this rectangle and its ancestors up to date (root first).</summary>
    internal void SyncChain()
    {
        var parentRect = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (parentRect != null) parentRect.SyncChain();
        else if (canvasSize.HasValue) GetComponent<Canvas>()?.ApplyScreen(Screen.Width, Screen.Height);
        Sync();
    }
}
