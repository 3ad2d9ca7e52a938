using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.UI;

/// <summary>One graphic in draw order with what the drawing needs besides itself.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, Rect? Clip, bool BlocksRaycasts);

/// <summary>
/// The UI layer of an engine: lays the canvases out, lists their graphics in draw order and routes
/// pointer events. Each event goes to the topmost raycast-target graphic under the pointer (highest
/// canvas sort order first, later siblings over earlier ones) and bubbles up to the first object that
/// handles it. A press that moves <see cref="DragThreshold"/> pixels becomes a drag: the drag handler gets
/// begin/drag/end, the release is no click, and if the drag handler is not the pressed object the press
/// is released at once.
/// Pointers that hit no graphic raise <see cref="Unhandled"/> and go to <see cref="FallbackTarget"/>.
/// </summary>
public sealed class EventSystem : IPointerRouter, IFrameSystem, ILateFrameSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly Dictionary<int, List<SceneObject>> hovered = new();
    private int canvasCounter;

    /// <summary>Pixels a press must move before it is a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Receives the pointer events that hit no UI graphic (null = nobody).</summary>
    public SceneObject? FallbackTarget { get; set; }

    /// <summary>Raised for each pointer event that hit no UI graphic.</summary>
    public event Action<PointerEvent, PointerEventData>? Unhandled;

    /// <summary>The object under focus for keyboard entry (an input field being edited).</summary>
    public SceneObject? Selected { get; internal set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The engine's event system, created and installed as its pointer router on first use.</summary>
    public static EventSystem For(GameEngine engine)
    {
        var es = engine.GetSystem<EventSystem>();
        engine.PointerRouter ??= es;
        return es;
    }

    public static EventSystem? Find(GameEngine engine) => engine.FindSystem<EventSystem>();

    /// <summary>The current engine's event system.</summary>
    public static EventSystem Current => For(GameEngine.Current);

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.CreationIndex = canvasCounter++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Root canvases that are shown, in draw order.</summary>
    public List<Canvas> ActiveRootCanvases()
    {
        canvases.RemoveAll(c => c.IsDestroyed);
        return canvases.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas)
            .OrderBy(c => c.SortOrder).ThenBy(c => c.CreationIndex).ToList();
    }

    // ---- Layout ----

    /// <summary>Each frame after the late hooks, so rectangles read by code are current even with no pointer input.</summary>
    public void LateFrame() => UpdateLayout();

    /// <summary>Scales every canvas to the screen and lays out rectangles, layout groups and size fitters.</summary>
    public void UpdateLayout()
    {
        foreach (var canvas in ActiveRootCanvases())
        {
            canvas.ApplyScreen(Screen.Width, Screen.Height);
            Visit(canvas.RectTransform);
        }
    }

    private static void Visit(RectTransform node)
    {
        var group = node.SceneObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) group.Arrange(node);
        foreach (var child in node.Transform.Children.ToArray())
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var fitter = child.SceneObject.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.Enabled) fitter.Fit(rt);
            rt.Sync();
            Visit(rt);
        }
    }

    // ---- Draw order and hit testing ----

    /// <summary>Every shown graphic of the active canvases, bottom first. Lays out first.</summary>
    public List<UiDrawItem> CollectDrawList()
    {
        UpdateLayout();
        var list = new List<UiDrawItem>();
        foreach (var canvas in ActiveRootCanvases())
            Collect(canvas.SceneObject, canvas, 1f, true, null, list);
        return list;
    }

    private static void Collect(SceneObject obj, Canvas canvas, float alpha, bool blocks, Rect? clip, List<UiDrawItem> list)
    {
        if (!obj.ActiveSelf) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
        }
        var mask = obj.GetComponent<Mask>();
        bool masking = mask != null && mask.Enabled;
        foreach (var c in obj.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed && (!masking || mask!.ShowMaskGraphic))
                list.Add(new UiDrawItem(g, canvas, alpha, clip, blocks));
        if (masking)
        {
            var r = obj.GetComponent<RectTransform>()?.LaidOutScreenRect();
            if (r is { } rect) clip = clip is { } prev ? prev.Intersect(rect) : rect;
        }
        foreach (var child in obj.Transform.Children.ToArray())
            Collect(child.SceneObject, canvas, alpha, blocks, clip, list);
    }

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen) => RaycastIn(CollectDrawList(), screen);

    private static Graphic? RaycastIn(List<UiDrawItem> items, Vector2 screen)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.RaycastTarget || !it.BlocksRaycasts) continue;
            if (it.Clip is { } clip && !clip.Contains(screen)) continue;
            if (it.Graphic.RectTransform.ContainsScreenPointLaidOut(screen)) return it.Graphic;
        }
        return null;
    }

    /// <summary>True when a raycast-target graphic is under the point.</summary>
    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;

    // ---- Routing ----

    /// <summary>Sends the frame's mouse wheel movement to the scroll handler under the pointer.</summary>
    public void Frame()
    {
        var wheel = Input.ScrollDelta;
        if (wheel == Vector2.Zero) return;
        var hit = Raycast(Input.PointerPosition);
        if (hit == null) return;
        var data = GetPointer(0);
        data.ScrollDelta = wheel;
        ExecuteHierarchy<IScrollHandler>(hit.SceneObject, h => h.OnScroll(data));
        data.ScrollDelta = Vector2.Zero;
    }

    public PointerEventData GetPointer(int id)
    {
        if (!pointers.TryGetValue(id, out var d)) pointers[id] = d = new PointerEventData { PointerId = id };
        return d;
    }

    public void Route(PointerEvent e)
    {
        var data = GetPointer(e.PointerId);
        data.Delta = e.Phase == PointerPhase.Down ? Vector2.Zero : e.Position - data.Position;
        data.Position = e.Position;
        var hit = Raycast(e.Position);
        data.Hit = hit;
        UpdateHover(data, hit);
        var target = hit?.SceneObject ?? (FallbackTarget != null && FallbackTarget.IsAlive() ? FallbackTarget : null);

        switch (e.Phase)
        {
            case PointerPhase.Down: Down(data, target); break;
            case PointerPhase.Move: Move(data); break;
            case PointerPhase.Up: Up(data, target); break;
        }
        if (hit == null)
        {
            try { Unhandled?.Invoke(e, data); } catch (Exception ex) { GameEngine.Current.Report(ex); }
        }
    }

    private void Down(PointerEventData data, SceneObject? target)
    {
        if (data.IsPressed) ReleaseWithoutClick(data);
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PressTime = Time.UnscaledTime;
        data.EligibleForClick = true;
        data.IsDragging = false;
        data.PressHit = data.Hit;
        data.Used = false;
        data.UseDragThreshold = true;
        if (Selected != null && (target == null || !IsSameOrChild(target, Selected)))
        {
            var old = Selected;
            Selected = null;
            foreach (var f in old.GetComponents<InputField>()) f.DeactivateInput();
        }
        if (target == null) { data.PointerPress = null; data.PointerDrag = null; return; }
        var pressed = ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(data));
        data.PointerPress = pressed ?? GetEventHandler<IPointerClickHandler>(target);
        data.PointerDrag = GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag != null) Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Move(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag == null) return;
        if (!Alive(data.PointerDrag)) { data.PointerDrag = null; return; }
        if (!data.IsDragging && (!data.UseDragThreshold || Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold))
        {
            data.IsDragging = true;
            // A drag is never also a click, even on an object that handles both.
            data.EligibleForClick = false;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                var press = data.PointerPress;
                data.PointerPress = null;
                Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
            }
        }
        if (data.IsDragging && data.PointerDrag != null) Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private static void Up(PointerEventData data, SceneObject? target)
    {
        if (!data.IsPressed) return;
        data.IsPressed = false;
        var press = data.PointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
            var clickHandler = target == null ? null : GetEventHandler<IPointerClickHandler>(target);
            if (data.EligibleForClick && clickHandler == press)
                Execute<IPointerClickHandler>(press, h => h.OnPointerClick(data));
        }
        if (data.IsDragging && data.PointerDrag != null)
            Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.IsDragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    private static void ReleaseWithoutClick(PointerEventData data)
    {
        if (data.PointerPress != null) Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        if (data.IsDragging && data.PointerDrag != null) Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.IsPressed = false; data.IsDragging = false; data.PointerPress = null; data.PointerDrag = null;
    }

    private void UpdateHover(PointerEventData data, Graphic? hit)
    {
        var now = new List<SceneObject>();
        for (var t = hit?.Transform; t != null; t = t.Parent) now.Add(t.SceneObject);
        hovered.TryGetValue(data.PointerId, out var before);
        before ??= new List<SceneObject>();
        foreach (var o in before)
            if (!now.Contains(o) && Alive(o)) Execute<IPointerExitHandler>(o, h => h.OnPointerExit(data));
        foreach (var o in Enumerable.Reverse(now))
            if (!before.Contains(o)) Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(data));
        hovered[data.PointerId] = now;
        data.PointerEnter = hit?.SceneObject;
    }

    // ---- Handler lookup ----

    private static bool Alive(SceneObject o) => o.IsAlive() && o.ActiveInHierarchy;

    private static bool IsSameOrChild(SceneObject o, SceneObject ancestor) => o == ancestor || o.Transform.IsChildOf(ancestor.Transform);

    private static bool Handles<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (Handles<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls every enabled handler of T on the object; true if there was one.</summary>
    public static bool Execute<T>(SceneObject o, Action<T> call) where T : class
    {
        if (!Alive(o)) return false;
        bool any = false;
        foreach (var c in o.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(h); } catch (Exception e) { GameEngine.Current.Report(e); }
        }
        return any;
    }

    /// <summary>Bubbles from <paramref name="start"/> to the first object with a handler; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject start, Action<T> call) where T : class
    {
        var o = GetEventHandler<T>(start);
        if (o != null) Execute(o, call);
        return o;
    }
}
