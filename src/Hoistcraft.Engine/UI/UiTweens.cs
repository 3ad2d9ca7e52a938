using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Tweening;

namespace Hoistcraft.Engine.UI;

/// <summary>Tweens of UI rectangles, graphics and canvas groups. Durations in seconds.</summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position; the tween's target is the rectangle (kill with <c>Tweens.Kill(rect)</c>).</summary>
    public static Tween<Vector2> AnchorMoveTo(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.Start(new Tween<Vector2>(rt, () => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration, Lerp.Vector2));

    public static Tween<Vector2> SizeTo(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.Start(new Tween<Vector2>(rt, () => rt.SizeDelta, v => rt.SizeDelta = v, end, duration, Lerp.Vector2));

    public static Tween<Color> ColorTo(this Graphic g, Color end, float duration) =>
        Tweens.Start(new Tween<Color>(g, () => g.Color, c => g.Color = c, end, duration, Lerp.Color));

    /// <summary>Changes only the alpha of the graphic's colour.</summary>
    public static Tween<float> FadeTo(this Graphic g, float alpha, float duration) =>
        Tweens.Start(new Tween<float>(g, () => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, duration, Lerp.Float));

    public static Tween<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.Start(new Tween<float>(group, () => group.Alpha, a => group.Alpha = a, alpha, duration, Lerp.Float));

    public static Tween<float> FillTo(this Image image, float amount, float duration) =>
        Tweens.Start(new Tween<float>(image, () => image.FillAmount, a => image.FillAmount = a, amount, duration, Lerp.Float));
}
