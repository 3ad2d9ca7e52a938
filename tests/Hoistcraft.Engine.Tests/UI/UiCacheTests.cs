using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

/// <summary>The layout and draw list are kept while nothing changes, and every kind of change is seen at once.</summary>
public sealed class UiCacheTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    public static TheoryData<string> Changes => new()
    {
        "deactivate", "disable graphic", "destroy", "sibling order", "canvas group", "anchored position",
        "transform move", "size", "sort order", "parent off", "screen size",
    };

    /// <summary>
    /// Two overlapping buttons on one canvas and a third on a lower canvas; each change, made between two hit
    /// tests of the same frame (as a click handler would), moves the hit off the top button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeBetweenTwoHitTestsOfOneFrameIsSeenByTheSecond(string change)
    {
        var low = UiKit.Canvas("Low", sortOrder: 0);
        var lowButton = UiKit.Button("lowButton", low, new(0, 0), new(1000, 1000));
        var hud = UiKit.Canvas("Hud", sortOrder: 1);
        var under = UiKit.Button("under", hud, Vector2.Zero, new(400, 400));
        var top = UiKit.Button("top", hud, Vector2.Zero, new(200, 200));
        host.Step();
        var es = EventSystem.Current;
        var centre = new Vector2(270, 480);
        Assert.Same(top.SceneObject, es.Raycast(centre)!.SceneObject);

        switch (change)
        {
            case "deactivate": top.SceneObject.SetActive(false); break;
            case "disable graphic": top.SceneObject.GetComponent<Image>()!.Enabled = false; break;
            case "destroy": Hoistcraft.Engine.Scenes.EngineObject.DestroyImmediate(top.SceneObject); break;
            case "sibling order": top.Transform.SetAsFirstSibling(); break;
            case "canvas group": top.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "anchored position": RectTransform.Of(top.SceneObject).AnchoredPosition = new(300, 0); break;
            case "transform move": top.Transform.LocalPosition += new Vector3(300, 0, 0); break;
            case "size": RectTransform.Of(top.SceneObject).SizeDelta = new(10, 10); break;
            case "sort order": low.SortOrder = 2; break;
            case "parent off": top.Transform.SetParent(null); break;
            case "screen size": host.SetScreenSize(1080, 1920); break;
        }

        var expected = change switch
        {
            "sort order" => lowButton.SceneObject,
            _ => under.SceneObject,
        };
        // On the larger screen the canvas scales by two: the top button's 200 units are 200 pixels around the new centre.
        var point = change == "screen size" ? new Vector2(540 + 150, 960) : change == "size" ? centre + new Vector2(20, 0) : centre;
        Assert.Same(expected, es.Raycast(point)!.SceneObject);
    }

    [Fact]
    public void AStillUiIsNeitherLaidOutNorListedAgainButLayoutGroupsFollowTheirTexts()
    {
        var canvas = UiKit.Canvas();
        var column = UiKit.Box("column", canvas, Vector2.Zero, new(400, 800));
        var group = column.With<VerticalLayoutGroup>();
        group.ChildControlHeight = true;
        var label = UiKit.Box("label", column, Vector2.Zero, new(400, 10)).With<Text>();
        label.Content = "one line";
        var below = UiKit.Box("below", column, Vector2.Zero, new(400, 50));
        below.With<Image>();
        host.Step(3);
        var es = EventSystem.Current;
        _ = es.CollectDrawList();
        int passes = es.LayoutPasses, builds = es.DrawListBuilds;
        float belowY = below.ScreenRect.Y;

        for (int i = 0; i < 30; i++)
        {
            host.PointerMove(100 + i, 400);
            host.Step();
            _ = es.CollectDrawList();
        }
        Assert.Equal((passes, builds), (es.LayoutPasses, es.DrawListBuilds));

        // The group sizes the label by its text: more lines push the element below down, with no other change.
        label.Content = "one line\ntwo lines\nthree lines";
        host.Step();
        Assert.True(below.ScreenRect.Y > belowY + 20, $"below stayed at {below.ScreenRect.Y} (was {belowY})");
        Assert.True(es.LayoutPasses > passes);
    }
}
