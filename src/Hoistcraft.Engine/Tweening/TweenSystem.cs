using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.Tweening;

/// <summary>Advances the engine's tweens once per frame, after the per-frame hooks.</summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> tweens = new();

    public IReadOnlyList<Tween> Active => tweens;

    internal void Add(Tween t) => tweens.Add(t);

    public void Frame()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        // Tweens created during this pass wait for the next frame.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.IsActive) t.Advance(t.IsIndependentUpdate ? unscaled : scaled);
        }
        tweens.RemoveAll(t => !t.IsActive);
    }
}
