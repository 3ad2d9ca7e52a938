/*
 * Drives DragControl with simulated swipes and checks the page it selects, the position of the
 * page content and the look of the page indicators. The constructor builds a small canvas scene
 * whose PagedPanel takes the place of the real shop, so each test starts on page 1 with its own
 * host. Swipe performs one complete gesture and checks the dragging flag on the way; the tests
 * then step time to let the content slide.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Tests.core;

/// <summary>A two-page stand-in for the shop panel.</summary>
public sealed class PagedPanel : Component, IShopPaging
{
    /// <summary>
    /// Pages count from 1 while lstPages counts from 0, so page 2 goes with indicator index 1.
    /// </summary>
    public int page = 1;
    public bool rouletteRunning;
    public bool dragging;
    public Transform? scrollView;
    public bool IsUnlockAnimationRunning => rouletteRunning;
    public int SelectedPage { get => page; set => page = value; }
    public int PageCount => 2;
    /// <summary>
    /// The interface only lets the control write this value. Keeping it in a field lets Swipe read
    /// back what was written.
    /// </summary>
    public bool IsDraggingPage { set => dragging = value; }
    public Transform? PagingScrollView => scrollView;
}

public sealed class DragControlTests : IDisposable
{
    private static readonly Color On = new(0.2f, 0.8f, 0.3f), Off = new(0.5f, 0.5f, 0.5f, 0.5f);
    private readonly HeadlessHost host = new();
    /// <summary>
    /// These three fields are filled by the scene builder, which runs when LoadSceneNow is called.
    /// Registering the scene alone would leave them null.
    /// </summary>
    private PagedPanel panel = null!;
    private RectTransform content = null!;
    private DragControl drag = null!;

    public DragControlTests()
    {
        host.Engine.RegisterScene("Pages", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject Child(string name, Transform parent)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(parent, false);
                o.AddComponent<RectTransform>();
                return o;
            }
            var shop = Child("Shop", canvas.Transform);
            shop.GetComponent<RectTransform>()!.StretchToParent();
            shop.AddComponent<Image>();
            panel = shop.AddComponent<PagedPanel>();
            var scroll = Child("Scroll", shop.Transform);
            panel.scrollView = scroll.Transform;
            // The inner call runs first, giving Scroll, Viewport, Content. The control is handed
            // only the scroll view; the test keeps Content to watch it move.
            content = Child("Content", Child("Viewport", scroll.Transform).Transform).GetComponent<RectTransform>()!;
            drag = shop.AddComponent<DragControl>();
            drag.sp = panel;
            drag.enabledColor = On;
            drag.disabledColor = Off;
            for (int i = 0; i < 2; i++)
            {
                var dot = Child("Dot" + i, canvas.Transform);
                // With RaycastTarget off, the indicator images cannot take a press meant for the
                // shop surface.
                dot.AddComponent<Image>().RaycastTarget = false;
                drag.lstPages.Add(dot.Transform);
            }
        });
        host.Engine.LoadSceneNow("Pages");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private void Swipe(float dx)
    {
        host.PointerDown(270, 480);
        host.Step();
        host.DragTo(new(270, 480), new(270 + dx, 480), 10);
        // The flag must be up while the finger is still down, and cleared by the frame that
        // handles the release.
        Assert.True(panel.dragging);
        host.PointerUp(270 + dx, 480);
        host.Step();
        Assert.False(panel.dragging);
    }

    /// <summary>
    /// Takes the zero-based index of the selected indicator, which is drawn at full scale in the
    /// enabled colour; the other one has scale 0.8 and the disabled colour.
    /// </summary>
    private void AssertIndicators(int selected)
    {
        for (int i = 0; i < 2; i++)
        {
            var dot = drag.lstPages[i];
            Assert.Equal(i == selected ? 1f : 0.8f, dot.LocalScale.X, 3);
            Assert.Equal(i == selected ? On : Off, dot.SceneObject.GetComponent<Image>()!.Color);
        }
    }

    [Fact]
    public void LeftSwipeShowsPageTwoAndAnyOtherSwipeGoesBack()
    {
        Swipe(-200);
        Assert.Equal(2, panel.page);
        AssertIndicators(1);
        host.StepSeconds(0.2f);
        // The range leaves out both ends, 0 and -1090, so a jump would fail. The next 0.25 s must
        // bring the content exactly to -1090.
        Assert.InRange(content.AnchoredPosition.X, -1089f, -1f);   // under way
        host.StepSeconds(0.25f);
        Assert.Equal(new Vector2(-1090, 0), content.AnchoredPosition);

        Swipe(-200);                                               // still on the last page: back
        Assert.Equal(1, panel.page);
        AssertIndicators(0);
        host.StepSeconds(0.5f);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        Swipe(200);                                                // rightward on page 1: nothing
        Assert.Equal(1, panel.page);
    }

    [Fact]
    public void PagesStayWhileTheUnlockRouletteRuns()
    {
        panel.rouletteRunning = true;
        // Swipe's own asserts apply here too: the dragging flag still rises and falls during the
        // roulette, and only the page change is held back.
        Swipe(-200);
        host.StepSeconds(0.5f);
        Assert.Equal(1, panel.page);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }
}
