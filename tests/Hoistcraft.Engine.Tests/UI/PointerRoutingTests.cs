/*
 * Checks which object receives a pointer gesture and whether it counts as a click or a drag. Taps
 * and drags go through the headless host to the event system, and PointerLog components, click
 * counters and Raycast show where they ended up. Canvases with a higher sort order are hit first,
 * then later siblings within a canvas. The host takes pixels on a 540 x 960 screen, where one
 * pixel is two canvas units, so the centre is (270, 480).
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    /// <summary>A full-screen transparent input surface at the bottom of a low canvas, as the game has.</summary>
    private PointerLog InputSurface()
    {
        // Sort order -10 keeps the surface below the Hud and Popup canvases, so it gets only what
        // they let through.
        var canvas = UiKit.Canvas("InputCanvas", sortOrder: -10);
        var surface = UiKit.Stretch("surface", canvas);
        // A fully transparent image still receives the pointer here; alpha does not decide whether
        // it is hit.
        surface.With<Image>().Color = Color.Clear;
        return surface.With<PointerLog>();
    }

    [Fact]
    public void TopmostRaycastTargetGetsTheClickAndTheRestFallsToTheInputSurface()
    {
        var surface = InputSurface();
        var canvas = UiKit.Canvas("Hud", sortOrder: 0);
        var under = UiKit.Button("under", canvas, Vector2.Zero, new(400, 400));
        var over = UiKit.Button("over", canvas, Vector2.Zero, new(200, 200));
        var label = UiKit.Box("label", over, Vector2.Zero, new(100, 50)).With<Text>();   // bubbles to its button
        var glass = UiKit.Box("glass", canvas, Vector2.Zero, new(1000, 1000)).With<Image>();
        // Created last and larger than both buttons, the glass would take the first two taps if it
        // were a raycast target.
        glass.RaycastTarget = false;
        int underClicks = 0, overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);

        host.Tap(270, 480);           // centre: over (through its label)
        host.Tap(270 + 75, 480);      // outside over (50 px half-size), inside under (100 px)
        host.Tap(20, 20);             // no UI: input surface
        Assert.Equal((1, 1), (overClicks, underClicks));
        // One set of calls after three taps shows that the two button taps did not reach the
        // surface.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, surface.Calls);
        Assert.Same(label, EventSystem.Current.Raycast(new Vector2(270, 480)));

        // A higher canvas wins although it was made later; a canvas group that blocks nothing is skipped.
        var popupCanvas = UiKit.Canvas("Popup", sortOrder: 5);
        var popup = UiKit.Button("popupButton", popupCanvas, Vector2.Zero, new(600, 600));
        int popupClicks = 0;
        popup.OnClick.AddListener(() => popupClicks++);
        host.Tap(270, 480);
        Assert.Equal((1, 1), (popupClicks, overClicks));
        var group = popupCanvas.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // With blocking off, the tap passes through the popup to the button under it, so
        // overClicks rises to 2.
        host.Tap(270, 480);
        Assert.Equal((1, 2), (popupClicks, overClicks));
        // A group that still blocks but is not interactable swallows the tap: nothing below is clicked.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        host.Tap(270, 480);
        Assert.Equal((1, 2), (popupClicks, overClicks));
        Assert.False(popup.IsInteractable());
    }

    [Fact]
    public void PressThatTravelsIsADragNotAClick()
    {
        var surface = InputSurface();
        host.PointerDown(100, 100); host.Step();
        host.DragTo(new(100, 100), new(104, 103), 2);   // under the threshold: still a click
        host.PointerUp(104, 103); host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, surface.Calls);

        surface.Calls.Clear();
        host.PointerDown(100, 100); host.Step();
        host.DragTo(new(100, 100), new(200, 100), 5);
        host.PointerUp(200, 100); host.Step();
        // There is no second enter, as the pointer never left the surface, and no click. DragTotal
        // is the full 100 px, so the travel before the threshold is counted too.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, surface.Calls);
        Assert.Equal(100f, surface.DragTotal.X, 3);
    }

    [Fact]
    public void DraggingAButtonInsideAScrollViewScrollsInsteadOfClicking()
    {
        var canvas = UiKit.Canvas();
        var view = UiKit.Box("view", canvas, Vector2.Zero, new(800, 800));
        view.With<Image>();
        var scroll = view.With<ScrollRect>();
        var content = UiKit.Rect("content", view, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(2400, 800));
        scroll.Content = content; scroll.Vertical = false; scroll.Inertia = false;
        var button = UiKit.Button("item", content, Vector2.Zero, new(300, 300));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var buttonScreen = button.RectTransform.ScreenRect.Center;

        host.Tap(buttonScreen.X, buttonScreen.Y);
        Assert.Equal(1, clicks);

        // The press starts on the button, but the drag goes up to the ScrollRect that contains it,
        // and the pending click is dropped.
        host.PointerDown(buttonScreen.X, buttonScreen.Y); host.Step();
        host.DragTo(buttonScreen, buttonScreen - new Vector2(100, 0), 5);
        host.PointerUp(buttonScreen.X - 100, buttonScreen.Y); host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(-200f, content.AnchoredPosition.X, 1);   // 100 px = 200 canvas units at half scale
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void ButtonStateListenersAndHeldPointerExit()
    {
        var canvas = UiKit.Canvas();
        var button = UiKit.Button("b", canvas, Vector2.Zero, new(200, 200));
        var log = button.RectTransform.With<PointerLog>();
        int clicks = 0;
        // A named method is needed because RemoveListener must be given an equal delegate; a
        // second lambda would not match the first.
        void Count() => clicks++;
        button.OnClick.AddListener(Count);
        button.Interactable = false;
        host.Tap(270, 480);
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, ((Image)button.TargetGraphic!).StateTint);

        button.Interactable = true;
        host.Tap(270, 480);
        button.OnClick.RemoveListener(Count);
        host.Tap(270, 480);
        Assert.Equal(1, clicks);

        // Pressed, then the finger slides off: exit, and no click on release.
        log.Calls.Clear();
        button.OnClick.AddListener(Count);
        host.PointerDown(270, 480); host.Step();
        Assert.True(button.IsPressed);
        host.PointerMove(10, 10); host.Step();
        host.PointerUp(10, 10); host.Step();
        // The log is also a drag handler, so the slide is a drag of the button itself.
        Assert.Equal(new[] { "down", "exit", "begin", "drag", "up", "end" }, log.Calls);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void StoredCallsFromFilesInvokeNamedMethods()
    {
        var canvas = UiKit.Canvas();
        var button = UiKit.Button("b", canvas, Vector2.Zero, new(200, 200));
        var target = canvas.SceneObject.AddComponent<CallTarget>();
        // Methods are found by name. Hit adds 1 and Add gets "5" converted to a number, giving 6;
        // the missing one is logged and does not throw.
        button.OnClick.Calls.Add(new PersistentCall { Target = target, Method = "Hit" });
        button.OnClick.Calls.Add(new PersistentCall { Target = target, Method = "Add", Argument = "5" });
        button.OnClick.Calls.Add(new PersistentCall { Target = target, Method = "Missing" });
        host.Tap(270, 480);
        Assert.Equal(6, target.Count);
        Assert.True(host.LogContains("no method 'Missing'"));

        // A copy of the tree calls the copy of the target, and runtime listeners stay with the original.
        int runtime = 0;
        button.OnClick.AddListener(() => runtime++);
        var copy = Hoistcraft.Engine.Scenes.EngineObject.Instantiate(canvas.SceneObject);
        // The copy lies over the original, so it needs the higher sort order to receive the tap.
        copy.GetComponent<Canvas>()!.SortOrder = 10;
        // From 0, a count of 6 can only come from the next tap, and the original's unchanged 6
        // shows that the copied calls do not point at it.
        copy.GetComponent<CallTarget>()!.Count = 0;
        host.Tap(270, 480);
        Assert.Equal(6, target.Count);
        Assert.Equal(6, copy.GetComponent<CallTarget>()!.Count);
        Assert.Equal(0, runtime);
    }

    /// <summary>
    /// Hit and Add are named by strings in the test above, so a rename here still compiles but
    /// breaks the stored calls.
    /// </summary>
    private sealed class CallTarget : Hoistcraft.Engine.Scenes.Component
    {
        public int Count;
        public void Hit() => Count++;
        public void Add(int n) => Count += n;
    }
}
