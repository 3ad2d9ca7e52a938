using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// Lets a buried or stuck piece go: back to physics with its colliders on, with a hop, a sparkle and a swell of
/// its model, so the player sees at once that it can be taken now.
/// </summary>
public static class FreedPiece
{
    /// <summary>A child effect of this name on the piece plays when it comes free.</summary>
    public const string SparkleName = "Sparkle";
    /// <summary>Upward speed of the hop (world units per second).</summary>
    public const float HopSpeed = 2.2f;

    public static void Release(Pickable? piece)
    {
        if (!piece.IsAlive()) return;
        piece!.Snap(false);
        piece.EnableColliders(true);
        var rb = piece.rb;
        if (rb.IsAlive() && !rb!.IsKinematic) rb.Velocity = new Vector3(0f, HopSpeed, 0f);
        piece.Transform.Find(SparkleName)?.GetComponent<ParticleEffect>()?.Play();
        var model = piece.Transform.Find("model");
        if (model != null)
        {
            var size = model.LocalScale;
            model.KillTweens();
            model.ScaleTo(size * 1.25f, 0.12f).SetLoops(2, LoopType.Yoyo).SetLink(model.SceneObject);
        }
        SoundManager.Play(SoundEffect.Snap);
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
    }
}
