using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Gameplay;

/// <summary>
/// A pointing hand that acts out a hint's gesture in a loop, so a player sees what to do without reading.
/// Its child "Ripple" rings out where the finger touches; the loop runs on unscaled time.
/// </summary>
public sealed class TutorialHand : Component
{
    public TutorialGesture gesture = TutorialGesture.Tap;
    /// <summary>Seconds of one loop of the gesture.</summary>
    public float period = 1.4f;
    /// <summary>Canvas units the hand slides to each side in a drag, or lifts in a release.</summary>
    public float distance = 140f;

    /// <summary>Where the fingertip is on the hand's picture (canvas units from its centre).</summary>
    private static readonly Vector2 FingerTip = new(0f, 90f);

    [NonCloned] private Vector2 rest;
    [NonCloned] private float started;
    [NonCloned] private RectTransform? rect;
    [NonCloned] private Transform? ripple;
    [NonCloned] private Graphic? rippleGraphic;

    protected override void OnEnable()
    {
        rect ??= RectTransform.Of(SceneObject);
        if (started == 0f) rest = rect.AnchoredPosition;
        started = Time.UnscaledTime;
        ripple = Transform.Find("Ripple");
        rippleGraphic = ripple?.SceneObject.GetComponent<Graphic>();
        Pose(0f);
    }

    protected override void OnDisable()
    {
        if (rect != null) rect.AnchoredPosition = rest;
    }

    protected override void OnUpdate()
    {
        float t = (Time.UnscaledTime - started) / Math.Max(0.1f, period);
        Pose(t - MathF.Floor(t));
    }

    /// <summary>The hand at phase <paramref name="k"/> (0..1) of its loop.</summary>
    private void Pose(float k)
    {
        if (rect == null) return;
        Vector2 offset = Vector2.Zero;
        float press = 0f;   // 1 = finger on the screen
        float ring = -1f;   // 0..1 while the ripple spreads
        switch (gesture)
        {
            case TutorialGesture.Tap:
                press = k < 0.25f ? k / 0.25f : k < 0.45f ? 1f : k < 0.6f ? 1f - (k - 0.45f) / 0.15f : 0f;
                offset = new Vector2(0f, -18f * press);
                if (k >= 0.25f && k < 0.85f) ring = (k - 0.25f) / 0.6f;
                break;
            case TutorialGesture.Release:
                press = k < 0.35f ? 1f : k < 0.6f ? 1f - (k - 0.35f) / 0.25f : 0f;
                offset = new Vector2(0f, (1f - press) * distance * 0.6f - 18f * press);
                if (k >= 0.35f && k < 0.95f) ring = (k - 0.35f) / 0.6f;
                break;
            case TutorialGesture.Drag:
                press = 1f;
                offset = new Vector2(MathF.Sin(k * MathF.Tau) * distance, -18f);
                break;
        }
        rect.AnchoredPosition = rest + offset;
        Transform.LocalScale = new Vector3(1f - 0.08f * press);
        if (ripple == null) return;
        ripple.SceneObject.SetActive(ring >= 0f);
        if (ring < 0f) return;
        // The ripple stays where the finger touched while the hand moves on.
        RectTransform.Of(ripple.SceneObject).AnchoredPosition = -offset + FingerTip;
        ripple.LocalScale = new Vector3((0.4f + 1.1f * ring) / Transform.LocalScale.X);
        if (rippleGraphic != null) rippleGraphic.Color = rippleGraphic.Color with { A = 0.8f * (1f - ring) };
    }
}
