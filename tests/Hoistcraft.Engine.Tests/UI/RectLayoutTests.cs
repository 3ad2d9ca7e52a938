using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

public sealed class RectLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    private static void Near(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.05f && MathF.Abs(expected.Y - actual.Y) < 0.05f
            && MathF.Abs(expected.Width - actual.Width) < 0.05f && MathF.Abs(expected.Height - actual.Height) < 0.05f,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    // screen w, h, expected scale; corner element, stretched element, nested child (screen rects, y down)
    [InlineData(540, 960, 0.5f, 402.5f, 147.5f, 100f, 50f, 25f, 505f, 490f, 430f, 407.5f, 182.5f)]
    [InlineData(1080, 1080, 0.75f, 873.75f, 221.25f, 150f, 75f, 37.5f, 577.5f, 1005f, 465f, 881.25f, 273.75f)]
    public void AnchorsPivotsAndSizesGiveScreenRectangles(int w, int h, float scale,
        float cx, float cy, float cw, float ch, float sx, float sy, float sw, float sh, float nx, float ny)
    {
        host.SetScreenSize(w, h);
        var canvas = UiKit.Canvas();
        canvas.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        // Top-right corner element: anchors and pivot (1, 1), offset (-75, -295).
        var corner = UiKit.Rect("corner", canvas, Vector2.One, Vector2.One, Vector2.One, new(-75, -295), new(200, 100));
        // Lower half, inset by 50 on every side.
        var stretched = UiKit.Rect("lower", canvas, Vector2.Zero, new(1, 0.5f), new(0.5f), Vector2.Zero, new(-100, -100));
        var nested = UiKit.Rect("nested", corner, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(20, 20));
        host.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Near(new Rect(cx, cy, cw, ch), corner.ScreenRect);
        Near(new Rect(sx, sy, sw, sh), stretched.ScreenRect);
        Near(new Rect(nx, ny, 20 * scale, 20 * scale), nested.ScreenRect);
        Assert.Equal(w / scale * 1f - 100, stretched.Width, 2);
    }

    [Fact]
    public void ScaleModesPickTheAxisThatKeepsTheReference()
    {
        var canvas = UiKit.Canvas();
        // Expand (default): the whole reference stays visible in a wide window and in a tall one.
        Assert.Equal(0.5f, canvas.ComputeScale(1600, 960), 4);
        Assert.Equal(0.5f, canvas.ComputeScale(540, 1400), 4);
        canvas.MatchMode = ScreenMatchMode.Shrink;
        Assert.Equal(1600 / 1080f, canvas.ComputeScale(1600, 960), 4);
        canvas.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = 0;
        Assert.Equal(1f, canvas.ComputeScale(1080, 1000), 4);
        canvas.MatchWidthOrHeight = 1;
        Assert.Equal(0.5f, canvas.ComputeScale(2000, 960), 4);
    }

    [Fact]
    public void ScaleAndRotationOfTheTransformApply()
    {
        var canvas = UiKit.Canvas();
        var box = UiKit.Box("box", canvas, Vector2.Zero, new(200, 100));
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        Near(new Rect(170, 430, 200, 100), box.ScreenRect);

        box.Transform.LocalScale = Vector3.One;
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Rotated a quarter turn: 100 wide, 200 tall on screen... in canvas units halved.
        Near(new Rect(245, 430, 50, 100), box.ScreenRect);
        Assert.True(box.ContainsScreenPoint(new Vector2(270, 440)));
        Assert.False(box.ContainsScreenPoint(new Vector2(200, 480)));
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var canvas = UiKit.Canvas();
        var box = UiKit.Rect("box", canvas, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50));
        var world = box.Transform.Position;
        // Another system (a tween) moves the object 100 px right and 50 px up on screen.
        box.Transform.Position = world + new Vector3(100, 50, 0);
        Assert.Equal(new Vector2(190, 90), box.AnchoredPosition);
        host.SetScreenSize(1080, 1920);
        host.Step();
        // The anchored position survives a resize; the transform follows the anchors again.
        Assert.Equal(new Vector2(190, 90), box.AnchoredPosition);
        Near(new Rect(1220, -90, 50, 50), box.ScreenRect);

        // Placing by screen point (a marker over something seen by the camera).
        box.SetScreenPosition(new Vector2(300, 400));
        Assert.True(Vector2.Distance(new Vector2(300, 400), box.ScreenPosition) < 0.01f);
        Assert.Equal(new Vector2(300 - 1080, 1920 - 400 - 1920), box.AnchoredPosition);

        // Re-parenting while keeping the world position keeps the screen position (a flying coin).
        var counter = UiKit.Rect("counter", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(40, 60), new(300, 100));
        counter.Transform.LocalScale = new Vector3(2, 2, 1);
        var before = box.ScreenRect;
        box.Transform.SetParent(counter.Transform, true);
        host.Step();
        Near(before, box.ScreenRect);
        // Keeping the local values instead keeps the anchored placement in the new parent.
        var anchored = box.AnchoredPosition;
        box.Transform.SetParent(canvas.Transform, false);
        host.Step();
        Assert.Equal(anchored, box.AnchoredPosition);
    }

    [Fact]
    public void SizeHelpersKeepAnchors()
    {
        var canvas = UiKit.Canvas();
        var bar = UiKit.Rect("bar", canvas, new(0, 0.5f), new(1, 0.5f), new(0.5f), Vector2.Zero, new(-80, 40));
        bar.SetSizeWithCurrentAnchors(RectAxis.Vertical, 120);
        bar.Width = 500;
        Assert.Equal(new Vector2(0, 0.5f), bar.AnchorMin);
        Assert.Equal(new Vector2(500 - 1080, 120), bar.SizeDelta);
        Assert.Equal(500, bar.Width, 3);
    }
}
