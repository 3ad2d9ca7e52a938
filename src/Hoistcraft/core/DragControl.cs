/*
 * Turns a finished drag into a page change on the shop. The drag handlers find the shop through
 * sp, flag it as dragging, and pass the horizontal distance to TurnPage. That updates the page
 * number and indicators at once, while MoveContent slides the content over 0.4 seconds.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Engine.UI;

namespace Hoistcraft;

/// <summary>
/// Two-page swipe paging of the shop's scroll view: a leftward drag on page 1 shows page 2,
/// any other drag on the last page goes back.
/// </summary>
public sealed class DragControl : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float PageTurnSeconds = 0.4f;
    public static readonly Vector2 SecondPagePosition = new(-1090f, 0f);

    /// <summary>The shop panel; must implement <see cref="IShopPaging"/>.</summary>
    public Component? sp;
    /// <summary>The page indicators, each carrying an image.</summary>
    public List<Transform> lstPages = new();
    public Color enabledColor = Color.White;
    public Color disabledColor = new(1f, 1f, 1f, 0.5f);

    /// <summary>
    /// An unassigned panel gives null silently; one of the wrong type also logs an error. The
    /// handlers do nothing in either case.
    /// </summary>
    private IShopPaging? Shop
    {
        get
        {
            if (sp is IShopPaging shop) return shop;
            if (sp != null) Log.Error($"DragControl: {sp.GetType().Name} cannot turn pages.");
            return null;
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Shop is { } shop) shop.IsDraggingPage = true;
    }

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e)
    {
        if (Shop is not { } shop) return;
        // Cleared before turning, so the flag is reset even when TurnPage returns early.
        shop.IsDraggingPage = false;
        // A press at 600 released at 450 gives 150, a leftward drag.
        TurnPage(shop, e.PressPosition.X - e.Position.X);
    }

    /// <summary><paramref name="leftward"/> = press x − end x, in pixels.</summary>
    public void TurnPage(IShopPaging shop, float leftward)
    {
        if (shop.IsUnlockAnimationRunning) return;
        // With two pages, a rightward or zero drag on page 1 matches neither branch and changes
        // nothing, while on page 2 either direction goes back.
        if (leftward > 0f && shop.SelectedPage == 1)
        {
            shop.SelectedPage = 2;
            MoveContent(shop, SecondPagePosition);
            SetIndicator(0, false);
            SetIndicator(1, true);
        }
        else if (shop.SelectedPage == shop.PageCount)
        {
            MoveContent(shop, Vector2.Zero);
            SetIndicator(1, false);
            SetIndicator(0, true);
            shop.SelectedPage--;
        }
    }

    private void MoveContent(IShopPaging shop, Vector2 target)
    {
        var content = shop.PagingScrollView?.Find("Viewport/Content");
        if (content == null)
        {
            Log.Error("DragControl: the shop's scroll view has no \"Viewport/Content\".");
            return;
        }
        var rect = RectTransform.Of(content.SceneObject);
        // Stops a slide still running on this rect, so two tweens do not pull it to different
        // targets. Passing rect as the last argument below ties the new tween to it.
        Tweens.Kill(rect);
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, PageTurnSeconds, rect);
    }

    private void SetIndicator(int index, bool selected)
    {
        // Missing indicators are skipped, so paging works without them.
        if (index >= lstPages.Count || lstPages[index] == null) return;
        var page = lstPages[index];
        page.LocalScale = new Vector3(selected ? 1f : 0.8f);
        var image = page.SceneObject.GetComponent<Image>();
        if (image != null) image.Color = selected ? enabledColor : disabledColor;
    }
}
