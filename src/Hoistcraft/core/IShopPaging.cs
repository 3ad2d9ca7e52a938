using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>What the page swipe needs from the shop panel it turns.</summary>
public interface IShopPaging
{
    /// <summary>The unlock roulette runs; pages do not turn meanwhile.</summary>
    bool IsUnlockAnimationRunning { get; }
    /// <summary>Current page, 1-based.</summary>
    int SelectedPage { get; set; }
    /// <summary>Number of pages (sub-panels).</summary>
    int PageCount { get; }
    /// <summary>A page drag is under way.</summary>
    bool IsDraggingPage { set; }
    /// <summary>The paging scroll view; its child "Viewport/Content" is moved.</summary>
    Transform? PagingScrollView { get; }
}
