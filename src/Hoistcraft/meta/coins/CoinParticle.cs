using System.Collections;
using System.Numerics;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>
/// A coin image that bursts to a random spot within 50 units of where it starts (0.4 s) and then flies to
/// its parent's origin (0.6 s), shaped by <see cref="animCurve"/>; the particle is destroyed on arrival.
/// </summary>
public sealed class CoinParticle : Component
{
    public const float BurstSeconds = 0.4f;
    public const float HomeSeconds = 0.6f;
    public const float BurstRadius = 50f;

    public Image? coinImage;
    /// <summary>Progress 0..1 to eased progress; without keys the motion is linear.</summary>
    public AnimationCurve animCurve = new();

    [NonCloned] private readonly float[] sample = new float[1];

    public void Animate() => StartRoutine(Fly());

    private float Curve(float t)
    {
        if (animCurve.Keys.Count == 0) return Math.Clamp(t, 0f, 1f);
        animCurve.Evaluate(t, sample);
        return Math.Clamp(sample[0], 0f, 1f);
    }

    private IEnumerator Fly()
    {
        var image = coinImage != null ? coinImage.RectTransform : RectTransform.Of(SceneObject);
        var start = image.AnchoredPosition;
        var random = start + new Vector2(Random.Shared.NextSingle() * 2 * BurstRadius - BurstRadius, Random.Shared.NextSingle() * 2 * BurstRadius - BurstRadius);
        for (float t = 0f; t < 1f; t += Time.DeltaTime / BurstSeconds)
        {
            image.AnchoredPosition = random + (start - random) * Curve(1f - t);
            yield return Wait.EndOfFrame;
        }
        for (float t = 0f; t < 1f; t += Time.DeltaTime / HomeSeconds)
        {
            image.AnchoredPosition = random + (Vector2.Zero - random) * Curve(t);
            yield return Wait.EndOfFrame;
        }
        Destroy(SceneObject);
    }
}
