/*
 * Builds tweens that read and write a material through closures and hands them to Tweens.Start.
 * The getter runs only when the tween captures its start, after any delay, so earlier changes to
 * the material count. The material itself is the target by which tweens are found for killing.
 */
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.Tweening;

/// <summary>Tweens of material colours and properties.</summary>
public static class MaterialTweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so it overwrites a FadeTo running on the same
    /// material.
    /// </summary>
    public static Tween<Color> ColorTo(this Material m, Color end, float duration) =>
        Tweens.Start(new Tween<Color>(m, () => m.Color, c => m.Color = c, end, duration, Lerp.Color));

    public static Tween<Color> ColorTo(this Material m, string property, Color end, float duration) =>
        Tweens.Start(new Tween<Color>(m, () => m.GetColor(property), c => m.SetColor(property, c), end, duration, Lerp.Color));

    /// <summary>Changes only the alpha of the base colour.</summary>
    public static Tween<float> FadeTo(this Material m, float alpha, float duration) =>
        Tweens.Start(new Tween<float>(m, () => m.Color.A, a => m.Color = m.Color with { A = a }, alpha, duration, Lerp.Float));

    public static Tween<float> FloatTo(this Material m, string property, float end, float duration) =>
        Tweens.Start(new Tween<float>(m, () => m.GetFloat(property), v => m.SetFloat(property, v), end, duration, Lerp.Float));
}
