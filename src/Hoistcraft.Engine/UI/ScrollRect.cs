/*
 * Moves a content rectangle inside a viewport by drag, wheel, page turns or code. Input handlers
 * either place the content directly or set a velocity or target page, which OnLateUpdate then
 * plays out frame by frame in unscaled time. Limits are found by measuring the content's corners
 * in the viewport's local space (ContentBounds) and asking Offset how far it lies outside. Each
 * move ends in SetContent, which holds a switched-off axis still and raises OnValueChanged.
 * OnBeginDrag must come before OnDrag and OnEndDrag, which otherwise do nothing.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// Unrestricted has no limits, Elastic lets a drag overshoot with growing resistance and then pulls
/// back, and Clamped stops at the limit.
/// </summary>
public enum ScrollMovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (put a <see cref="Mask"/>
/// on the viewport to clip). Switch scrolling off by disabling the component. With <see cref="Paging"/>
/// on, a release settles on a page (a page is the viewport's width, or <see cref="PageSize"/>): a drag
/// longer than <see cref="PageSwipeDistance"/> pixels moves one page in its direction, a shorter one goes
/// back to the nearest page. Normalised positions run 0..1 (0 = left / bottom).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovementType MovementType = ScrollMovementType.Elastic;
    /// <summary>Seconds the elastic return takes, roughly.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the velocity kept per second.</summary>
    public float DecelerationRate = 0.135f;
    public bool Paging;
    /// <summary>Page width (height when vertical only) in canvas units; 0 = the viewport's.</summary>
    public float PageSize;
    /// <summary>
    /// Compared with pointer positions, so it is in screen pixels, unlike PageSize, which is in
    /// canvas units.
    /// </summary>
    public float PageSwipeDistance = 50f;
    /// <summary>Seconds to settle on a page, roughly.</summary>
    public float PageSnapTime = 0.15f;
    /// <summary>Canvas units one wheel notch moves the content (a paging view turns one page).</summary>
    public float ScrollSensitivity = 60f;
    public UiEvent<Vector2> OnValueChanged = new();

    [NonCloned] private bool dragging;
    /// <summary>
    /// The first two are taken when a drag begins and stay fixed during it; prevContentPos advances
    /// each late update to measure velocity.
    /// </summary>
    [NonCloned] private Vector2 pointerStartLocal, contentStartPos, velocity, prevContentPos;
    /// <summary>
    /// The page being settled on; -1 means none.
    /// </summary>
    [NonCloned] private int targetPage = -1;

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;
    /// <summary>
    /// Only GoToPage changes this, and it does so at once, before an animated move arrives. Further
    /// wheel notches therefore count on from the page being approached.
    /// </summary>
    public int CurrentPage { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);
    private RectTransform View => Viewport ?? RectTransform;

    protected override void OnCreate() => _ = RectTransform.Of(SceneObject);

    /// <summary>
    /// With dragging cleared, later drag and end-drag events of the same press are ignored.
    /// </summary>
    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public void StopMovement() { velocity = Vector2.Zero; targetPage = -1; }

    // ---- Bounds (in the viewport's local space) ----

    private Rect ViewBounds => View.Rect;

    private Rect ContentBounds()
    {
        if (Content == null) return default;
        var view = View;
        Content.SyncChain();
        // Going through world corners makes the content's own scale and rotation count; the result
        // is the bounding box in viewport space.
        var corners = Content.GetWorldCorners();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var w in corners)
        {
            var l = view.Transform.InverseTransformPoint(w);
            min = Vector2.Min(min, new Vector2(l.X, l.Y)); max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>How far the content must move to sit inside its limits (zero when it does).</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var off = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted || Content == null) return off;
        var view = ViewBounds; var c = ContentBounds();
        // The content is tested as if already moved by delta, so callers can check a position
        // before applying it.
        c = new Rect(c.X + delta.X, c.Y + delta.Y, c.Width, c.Height);
        if (Horizontal) off.X = AxisOffset(view.XMin, view.XMax, c.XMin, c.XMax);
        if (Vertical) off.Y = AxisOffset(view.YMin, view.YMax, c.YMin, c.YMax, topAligned: true);
        return off;
    }

    /// <summary>
    /// The result is the signed move that cures the overshoot. For a view of 0..100, content at
    /// 20..220 gives -20, content at -150..50 gives 50, and content at -30..170 gives 0.
    /// </summary>
    private static float AxisOffset(float vMin, float vMax, float cMin, float cMax, bool topAligned = false)
    {
        float vSize = vMax - vMin, cSize = cMax - cMin;
        if (cSize < vSize)
        {
            // Smaller content rests at the start edge (left, or top for vertical lists).
            return topAligned ? vMax - cMax : vMin - cMin;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    // ---- Normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis is written on its own, so listeners can be called twice, the first time with
        // only x moved.
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        var v = ViewBounds; var c = ContentBounds();
        float vMin = axis == 0 ? v.XMin : v.YMin, cMin = axis == 0 ? c.XMin : c.YMin;
        float range = (axis == 0 ? c.Width - v.Width : c.Height - v.Height);
        // Content that fits has no range to divide by, so the answer is just one end or the other.
        if (range <= 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        return (vMin - cMin) / range;
    }

    private void SetNormalized(int axis, float n)
    {
        if (Content == null) return;
        var v = ViewBounds; var c = ContentBounds();
        float range = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        // With a view starting at 0, a range of 200 and n = 0.25, the content's lower edge belongs
        // at -50. A negative range counts as 0, which lines up the lower edges.
        float cMinWanted = (axis == 0 ? v.XMin : v.YMin) - Math.Clamp(n, 0f, 1f) * Math.Max(0, range);
        float delta = cMinWanted - (axis == 0 ? c.XMin : c.YMin);
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContent(p);
    }

    private void SetContent(Vector2 anchored)
    {
        if (Content == null) return;
        if (!Horizontal) anchored.X = Content.AnchoredPosition.X;
        if (!Vertical) anchored.Y = Content.AnchoredPosition.Y;
        // Listeners hear only of real changes, and the position is written before they are called.
        if (anchored == Content.AnchoredPosition) return;
        Content.AnchoredPosition = anchored;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // ---- Paging ----

    private bool PageAxisHorizontal => Horizontal || !Vertical;
    /// <summary>
    /// When both axes are on, pages run horizontally.
    /// </summary>
    private float PageLength => PageSize > 0 ? PageSize : (PageAxisHorizontal ? ViewBounds.Width : ViewBounds.Height);

    public int PageCount
    {
        get
        {
            var c = ContentBounds();
            float len = PageAxisHorizontal ? c.Width : c.Height;
            float page = PageLength;
            // Rounded to the nearest whole page, never below 1: content 950 long with pages of 300
            // has 3.
            return page <= 0 ? 1 : Math.Max(1, (int)MathF.Round(len / page));
        }
    }

    /// <summary>Content position that shows a page (page 0 = start).</summary>
    private Vector2 PagePosition(int page)
    {
        // The page's offset is added to the current anchored position, so the result stays right
        // while the content is moving. Content must not be null here; callers check first.
        var p = Content!.AnchoredPosition;
        var v = ViewBounds; var c = ContentBounds();
        if (PageAxisHorizontal) p.X += (v.XMin - page * PageLength) - c.XMin;
        else p.Y += (v.YMax + page * PageLength) - c.YMax;
        return p;
    }

    /// <summary>Moves to a page, at once or over <see cref="PageSnapTime"/>.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        if (Content == null) return;
        page = Math.Clamp(page, 0, PageCount - 1);
        CurrentPage = page;
        // Leftover speed would otherwise carry the content on once the page is reached.
        velocity = Vector2.Zero;
        if (animate) targetPage = page;
        else { targetPage = -1; SetContent(PagePosition(page)); }
    }

    private int NearestPage()
    {
        var v = ViewBounds; var c = ContentBounds();
        float offset = PageAxisHorizontal ? v.XMin - c.XMin : c.YMax - v.YMax;
        return Math.Clamp((int)MathF.Round(offset / Math.Max(1e-3f, PageLength)), 0, PageCount - 1);
    }

    // ---- Dragging ----

    public void OnInitializePotentialDrag(PointerEventData e) { velocity = Vector2.Zero; }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        dragging = true;
        targetPage = -1;
        // Measuring from the press position means the distance travelled before the drag began is
        // not lost.
        pointerStartLocal = View.ScreenToLocal(e.PressPosition);
        contentStartPos = Content.AnchoredPosition;
        prevContentPos = contentStartPos;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        var delta = View.ScreenToLocal(e.Position) - pointerStartLocal;
        var pos = contentStartPos + delta;
        var cur = Content.AnchoredPosition;
        // Limits are measured at the content's present place, so the wanted position is passed as
        // a difference from it.
        var off = Offset(pos - cur);
        if (MovementType == ScrollMovementType.Clamped) pos += off;
        else if (MovementType == ScrollMovementType.Elastic)
        {
            // Adding off would land exactly on the limit; subtracting RubberDelta leaves a reduced
            // overshoot. In a 100 wide view, a drag 100 past the limit shows as about 35.
            var view = ViewBounds.Size;
            if (off.X != 0) pos.X -= RubberDelta(off.X, view.X) - off.X;
            if (off.Y != 0) pos.Y -= RubberDelta(off.Y, view.Y) - off.Y;
        }
        SetContent(pos);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        if (Paging && Content != null)
        {
            float drag = PageAxisHorizontal ? e.PressPosition.X - e.Position.X : e.Position.Y - e.PressPosition.Y;
            int page = CurrentPage;
            if (drag > PageSwipeDistance) page++;
            else if (drag < -PageSwipeDistance) page--;
            else page = NearestPage();
            // GoToPage clamps the number, so a swipe past the first or last page settles back on
            // it.
            GoToPage(page, true);
        }
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content == null || dragging) return;
        var d = e.ScrollDelta;
        if (Paging)
        {
            // Wheel towards the user: the next page.
            float notch = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? d.Y : d.X;
            if (notch != 0) GoToPage(CurrentPage + (notch < 0 ? 1 : -1), true);
            return;
        }
        // Wheel towards the user reveals what is further down, or further right in a sideways view.
        var move = new Vector2(d.X, -d.Y);
        if (Horizontal && !Vertical) move = new Vector2(MathF.Abs(d.Y) > MathF.Abs(d.X) ? d.Y : d.X, 0);
        if (Vertical && !Horizontal) move = new Vector2(0, MathF.Abs(d.X) > MathF.Abs(d.Y) ? -d.X : -d.Y);
        var delta = move * ScrollSensitivity;
        // The wheel stops at the edge even in Elastic mode: with 40 units left, a notch of 60
        // moves 40.
        if (MovementType != ScrollMovementType.Unrestricted) delta += Offset(delta);
        velocity = Vector2.Zero;
        targetPage = -1;
        SetContent(Content.AnchoredPosition + delta);
    }

    /// <summary>
    /// Keeps the sign of the overshoot, while its size approaches viewSize but does not reach it.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One motion acts per frame, in this order: drag, page settle, return to the limits, inertia.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        if (dragging)
        {
            // Blending smooths out jumps between frames (at dt 0.02 the new sample weighs 0.2),
            // and holding the pointer still lets the speed fade before release.
            if (dt > 0) velocity = Vector2.Lerp(velocity, (pos - prevContentPos) / dt, Math.Min(1f, dt * 10f));
            prevContentPos = pos;
            return;
        }
        if (targetPage >= 0)
        {
            var target = PagePosition(targetPage);
            // Exponential easing is independent of frame rate and covers about 98% of the way in
            // PageSnapTime. It would never quite arrive, hence the jump within half a unit below.
            float k = 1f - MathF.Exp(-dt / Math.Max(1e-3f, PageSnapTime / 4f));
            var next = Vector2.Lerp(pos, target, k);
            if (Vector2.Distance(next, target) < 0.5f) { next = target; targetPage = -1; }
            SetContent(next);
            return;
        }
        var off = Offset(Vector2.Zero);
        if (off != Vector2.Zero && MovementType == ScrollMovementType.Elastic)
        {
            // The same easing with a shorter divisor: about 95% of the way back after Elasticity
            // seconds.
            float k = 1f - MathF.Exp(-dt / Math.Max(1e-3f, Elasticity / 3f));
            var step = off * k;
            if (off.Length() < 0.5f) step = off;
            velocity = Vector2.Zero;
            SetContent(pos + step);
            return;
        }
        // Only Clamped gets here with an offset, for example after a resize, and is put right in
        // one step.
        if (off != Vector2.Zero) { SetContent(pos + off); velocity = Vector2.Zero; return; }
        if (Inertia && velocity.LengthSquared() > 1f && dt > 0)
        {
            // At a rate of 0.135, a speed of 1000 drops to 135 after one second. Elastic content
            // may coast past its limit; the next frame's offset check then stops it and pulls it
            // back.
            velocity *= MathF.Pow(DecelerationRate, dt);
            var next = pos + velocity * dt;
            if (MovementType == ScrollMovementType.Clamped) next += Offset(next - pos);
            SetContent(next);
        }
        else velocity = Vector2.Zero;
    }
}
