using System.Buffers;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.UI;

/// <summary>One graphic in draw order with what the drawing needs besides itself.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, Rect? Clip, bool BlocksRaycasts)
{
    /// <summary>The first shadow on the graphic's object, if any (its enabled flag is read when drawing).</summary>
    public Shadow? Shadow { get; init; }
}

/// <summary>
/// The UI layer of an engine: lays the canvases out, lists their graphics in draw order and routes
/// pointer events. Each event goes to the topmost raycast-target graphic under the pointer (highest
/// canvas sort order first, later siblings over earlier ones) and bubbles up to the first object that
/// handles it. A press that moves <see cref="DragThreshold"/> pixels becomes a drag: the drag handler gets
/// begin/drag/end, the release is no click, and if the drag handler is not the pressed object the press
/// is released at once.
/// Pointers that hit no graphic raise <see cref="Unhandled"/> and go to <see cref="FallbackTarget"/>.
/// <para>
/// Layout and the draw list are kept between calls and redone only after a change: a rectangle, a UI
/// transform, a canvas group or mask, the screen size, a canvas's sort order, or the shape of the scene
/// (<see cref="GameEngine.StructureVersion"/>). Layout groups and size fitters read their inputs (texts,
/// layout elements, their own settings) on every pass, so a change there is seen by its effect.
/// </para>
/// </summary>
public sealed class EventSystem : IPointerRouter, IFrameSystem, ILateFrameSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly Dictionary<int, List<SceneObject>> hovered = new();
    private List<SceneObject> hoverScratch = new();
    private int canvasCounter;

    // Caches: the shown root canvases in draw order (with the sort orders they were sorted by), the
    // layout groups and size fitters in layout order, and the draw list.
    private readonly List<Canvas> roots = new();
    private readonly List<int> rootSortOrders = new();
    private readonly List<(RectTransform Node, Component Driver)> layoutDrivers = new();
    private readonly List<UiDrawItem> drawList = new();
    private GameEngine? owner;
    private int seenStructure = -1;
    private bool rootsDirty = true, layoutDirty = true, listDirty = true;

    /// <summary>Full layout passes and draw-list builds so far (tests check that a still UI costs neither).</summary>
    internal int LayoutPasses { get; private set; }
    internal int DrawListBuilds { get; private set; }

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
        es.owner ??= engine;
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
        rootsDirty = true;
        MarkDirty();
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        rootsDirty = true;
        MarkDirty();
    }

    /// <summary>Something the layout or the draw list depends on changed.</summary>
    internal void MarkDirty()
    {
        layoutDirty = true;
        listDirty = true;
    }

    /// <summary>Marks the current engine's UI for a new layout and draw list (no-op without one).</summary>
    internal static void Changed()
    {
        var engine = GameEngine.CurrentOrNull;
        engine?.FindSystem<EventSystem>()?.MarkDirty();
    }

    /// <summary>Root canvases that are shown, in draw order.</summary>
    public IReadOnlyList<Canvas> ActiveRootCanvases()
    {
        Revalidate();
        return roots;
    }

    /// <summary>Takes in changes of the scene's shape and of canvas sort orders.</summary>
    private void Revalidate()
    {
        if (owner != null && owner.StructureVersion != seenStructure)
        {
            seenStructure = owner.StructureVersion;
            rootsDirty = true;
            MarkDirty();
        }
        if (!rootsDirty)
        {
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].SortOrder != rootSortOrders[i]) { rootsDirty = true; break; }
        }
        if (!rootsDirty) return;
        rootsDirty = false;
        MarkDirty();
        canvases.RemoveAll(static c => c.IsDestroyed);
        roots.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Insertion keeps equal sort orders in creation order.
            int at = roots.Count;
            while (at > 0 && Before(c, roots[at - 1])) at--;
            roots.Insert(at, c);
        }
        rootSortOrders.Clear();
        foreach (var c in roots) rootSortOrders.Add(c.SortOrder);
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.CreationIndex < b.CreationIndex;

    // ---- Layout ----

    /// <summary>Each frame after the late hooks, so rectangles read by code are current even with no pointer input.</summary>
    public void LateFrame() => UpdateLayout();

    /// <summary>Scales every canvas to the screen and lays out rectangles, layout groups and size fitters.</summary>
    public void UpdateLayout()
    {
        Revalidate();
        // A new screen size or canvas setting moves the canvas transform, which marks the layout.
        foreach (var canvas in roots) canvas.ApplyScreen(Screen.Width, Screen.Height);
        if (!layoutDirty)
        {
            // Nothing moved: only the layout groups and size fitters look again at what they size by.
            foreach (var (node, driver) in layoutDrivers)
            {
                if (driver is ContentSizeFitter fitter) fitter.Fit(node);
                else ((LayoutGroup)driver).Arrange(node);
                if (layoutDirty) break;
            }
            if (!layoutDirty) return;
        }
        // A pass that moves anything marks the layout again, so the next call checks it settled.
        layoutDirty = false;
        LayoutPasses++;
        layoutDrivers.Clear();
        foreach (var canvas in roots) Visit(canvas.RectTransform);
    }

    private void Visit(RectTransform node)
    {
        var group = node.SceneObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled)
        {
            layoutDrivers.Add((node, group));
            group.Arrange(node);
        }
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            var fitter = child.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.Enabled)
            {
                layoutDrivers.Add((rt, fitter));
                fitter.Fit(rt);
            }
            rt.Sync();
            Visit(rt);
        }
    }

    // ---- Draw order and hit testing ----

    /// <summary>
    /// Every shown graphic of the active canvases, bottom first. Lays out first. The list is the event
    /// system's own and is refilled after the next change: read it, do not keep it.
    /// </summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        UpdateLayout();
        if (!listDirty) return drawList;
        listDirty = false;
        DrawListBuilds++;
        drawList.Clear();
        foreach (var canvas in roots)
            Collect(canvas.SceneObject, canvas, 1f, true, null);
        return drawList;
    }

    private void Collect(SceneObject obj, Canvas canvas, float alpha, bool blocks, Rect? clip)
    {
        if (!obj.ActiveSelf) return;
        CanvasGroup? group = null;
        Mask? mask = null;
        Shadow? shadow = null;
        RectTransform? rect = null;
        var components = obj.Components;
        // The first live component of each kind, as GetComponent finds it.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g: group ??= g; break;
                case Mask m: mask ??= m; break;
                case Shadow s: shadow ??= s; break;
                case RectTransform r: rect ??= r; break;
            }
        }
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
        }
        bool masking = mask != null && mask.Enabled;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed && (!masking || mask!.ShowMaskGraphic))
                drawList.Add(new UiDrawItem(g, canvas, alpha, clip, blocks) { Shadow = shadow });
        if (masking && rect != null)
        {
            var r = rect.LaidOutScreenRect();
            clip = clip is { } prev ? prev.Intersect(r) : r;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].SceneObject, canvas, alpha, blocks, clip);
    }

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen) => RaycastIn(CollectDrawList(), screen);

    private static Graphic? RaycastIn(IReadOnlyList<UiDrawItem> items, Vector2 screen)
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
        ExecuteHierarchy<IScrollHandler, PointerEventData>(hit.SceneObject, data, static (h, d) => h.OnScroll(d));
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
        var pressed = ExecuteHierarchy<IPointerDownHandler, PointerEventData>(target, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = pressed ?? GetEventHandler<IPointerClickHandler>(target);
        data.PointerDrag = GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag != null)
            Execute<IInitializePotentialDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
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
            Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                var press = data.PointerPress;
                data.PointerPress = null;
                Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
            }
        }
        if (data.IsDragging && data.PointerDrag != null)
            Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private static void Up(PointerEventData data, SceneObject? target)
    {
        if (!data.IsPressed) return;
        data.IsPressed = false;
        var press = data.PointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
            var clickHandler = target == null ? null : GetEventHandler<IPointerClickHandler>(target);
            if (data.EligibleForClick && clickHandler == press)
                Execute<IPointerClickHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.IsDragging && data.PointerDrag != null)
            Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.IsDragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    private static void ReleaseWithoutClick(PointerEventData data)
    {
        if (data.PointerPress != null)
            Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        if (data.IsDragging && data.PointerDrag != null)
            Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.IsPressed = false; data.IsDragging = false; data.PointerPress = null; data.PointerDrag = null;
    }

    private void UpdateHover(PointerEventData data, Graphic? hit)
    {
        // The two lists swap roles each event, so hovering allocates nothing once both exist.
        var now = hoverScratch;
        now.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) now.Add(t.SceneObject);
        if (!hovered.TryGetValue(data.PointerId, out var before)) before = new List<SceneObject>();
        foreach (var o in before)
            if (!now.Contains(o) && Alive(o)) Execute<IPointerExitHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerExit(d));
        for (int i = now.Count - 1; i >= 0; i--)
            if (!before.Contains(now[i])) Execute<IPointerEnterHandler, PointerEventData>(now[i], data, static (h, d) => h.OnPointerEnter(d));
        hovered[data.PointerId] = now;
        before.Clear();
        hoverScratch = before;
        data.PointerEnter = hit?.SceneObject;
    }

    // ---- Handler lookup ----

    private static bool Alive(SceneObject o) => o.IsAlive() && o.ActiveInHierarchy;

    private static bool IsSameOrChild(SceneObject o, SceneObject ancestor) => o == ancestor || o.Transform.IsChildOf(ancestor.Transform);

    private static bool Handles<T>(SceneObject o) where T : class
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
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
    public static bool Execute<T>(SceneObject o, Action<T> call) where T : class =>
        Execute<T, Action<T>>(o, call, static (h, c) => c(h));

    /// <summary>
    /// <see cref="Execute{T}(SceneObject, Action{T})"/> with the call's argument passed along, so a static
    /// lambda serves and nothing is allocated per event.
    /// </summary>
    public static bool Execute<T, TArg>(SceneObject o, TArg arg, Action<T, TArg> call) where T : class
    {
        if (!Alive(o)) return false;
        var components = o.Components;
        int n = components.Count;
        if (n == 0) return false;
        // A handler may add or remove components: call the ones there were when the event came.
        var snapshot = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++) snapshot[i] = components[i];
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (c is not T h || !c.IsActiveAndEnabled) continue;
                any = true;
                try { call(h, arg); } catch (Exception e) { GameEngine.Current.Report(e); }
            }
            return any;
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>Bubbles from <paramref name="start"/> to the first object with a handler; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject start, Action<T> call) where T : class
    {
        var o = GetEventHandler<T>(start);
        if (o != null) Execute(o, call);
        return o;
    }

    /// <summary><see cref="ExecuteHierarchy{T}(SceneObject, Action{T})"/> with the call's argument passed along.</summary>
    public static SceneObject? ExecuteHierarchy<T, TArg>(SceneObject start, TArg arg, Action<T, TArg> call) where T : class
    {
        var o = GetEventHandler<T>(start);
        if (o != null) Execute(o, arg, call);
        return o;
    }
}
