/*
 * Checks the vertical, horizontal and grid layout groups by building a container with children,
 * running a frame and comparing the final rectangles. Layout is computed during host.Step, so a
 * change to a group or its children needs another step before it can be asserted. The containers
 * are anchored and pivoted at the top left of the canvas, which makes offsets inside them equal to
 * screen coordinates.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);   // scale 1: screen pixels = canvas units
    public void Dispose() => host.Dispose();

    [Fact]
    public void VerticalGroupStacksWithPaddingSpacingAndPreferredHeights()
    {
        var canvas = UiKit.Canvas();
        var list = UiKit.Rect("list", canvas, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(500, 100));
        var group = list.With<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: children start at (10, 30), are 500 - 10 - 20 =
        // 470 wide, and 40 is left under the last one.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildForceExpandWidth = true;
        list.With<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = UiKit.Box("a", list, Vector2.Zero, new(50, 100));
        var b = UiKit.Box("b", list, Vector2.Zero, new(50, 100));
        b.With<LayoutElement>().PreferredHeight = 200;
        var hidden = UiKit.Box("hidden", list, Vector2.Zero, new(50, 100));
        // The inactive child and the one with IgnoreLayout add neither height nor spacing to the
        // total below.
        hidden.SceneObject.SetActive(false);
        var free = UiKit.Box("free", list, new(300, 300), new(10, 10));
        free.With<LayoutElement>().IgnoreLayout = true;
        host.Step();

        Assert.Equal(new Rect(10, 30, 470, 100), a.ScreenRect);
        Assert.Equal(new Rect(10, 135, 470, 200), b.ScreenRect);
        Assert.Equal(30 + 100 + 5 + 200 + 40, list.Height);
        Assert.Equal(new Vector2(300, 300), free.AnchoredPosition);

        // Reordering children reorders the stack.
        b.SetAsFirstSibling();
        host.Step();
        Assert.Equal(30f, b.ScreenRect.Y);
    }

    [Fact]
    public void HorizontalGroupSharesFreeSpaceAndAligns()
    {
        var canvas = UiKit.Canvas();
        var row = UiKit.Rect("row", canvas, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(1000, 200));
        var group = row.With<HorizontalLayoutGroup>();
        group.Spacing = 20;
        // Children keep their own height of 100, so centring gives y = (200 - 100) / 2 = 50.
        group.ChildControlHeight = false;
        group.ChildAlignment = Hoistcraft.Engine.Rendering.TextAnchor.MiddleCenter;
        group.ChildForceExpandWidth = true;
        var kids = Enumerable.Range(0, 3).Select(i => UiKit.Box("k" + i, row, Vector2.Zero, new(100, 100))).ToArray();
        host.Step();
        // (1000 - 2 * 20) / 3 = 320 each, vertically centred.
        Assert.Equal(new Rect(0, 50, 320, 100), kids[0].ScreenRect);
        Assert.Equal(new Rect(680, 50, 320, 100), kids[2].ScreenRect);

        // Without forced expansion the plain children return to 100, and the flexible one takes
        // what is left: 1000 - 200 - 40 = 760.
        group.ChildForceExpandWidth = false;
        kids[1].With<LayoutElement>().FlexibleWidth = 1;
        host.Step();
        Assert.Equal(100f, kids[0].Width);
        Assert.Equal(1000f - 200 - 40, kids[1].Width);
    }

    [Fact]
    public void GridFillsRowsOfCells()
    {
        var canvas = UiKit.Canvas();
        var grid = UiKit.Rect("grid", canvas, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(700, 100));
        var g = grid.With<GridLayoutGroup>();
        g.CellSize = new Vector2(200, 150);
        g.Spacing = new Vector2(10, 20);
        g.Padding = new RectOffset(5, 5, 5, 5);
        grid.With<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The children's own 1 x 1 size is replaced by CellSize. A fourth column would need 4 *
        // 200 + 3 * 10 + 10 = 840, so five cells take two rows.
        var cells = Enumerable.Range(0, 5).Select(i => UiKit.Box("c" + i, grid, Vector2.Zero, new(1, 1))).ToArray();
        host.Step();
        // 700 wide fits three 200-wide columns with 10 spacing.
        Assert.Equal(new Rect(5, 5, 200, 150), cells[0].ScreenRect);
        Assert.Equal(new Rect(425, 5, 200, 150), cells[2].ScreenRect);
        Assert.Equal(new Rect(5, 175, 200, 150), cells[3].ScreenRect);
        Assert.Equal(5 + 150 + 20 + 150 + 5, grid.Height);
    }
}
