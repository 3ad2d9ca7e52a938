using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Gameplay;

/// <summary>
/// The lesson's piece: tells the tutorial when it is held and when it is held over its target, and makes
/// the peg on the target glow until it is first grabbed.
/// </summary>
public sealed class TutorialPickable : Component
{
    public const float WinningPlaceTolerance = 0.1f;
    /// <summary>Below this height the piece has fallen out of the level and goes back to where it started.</summary>
    public const float LostBelowY = -5f;

    public event Action? Grabbed;
    public event Action? InWinningPlace;
    [NonCloned] public Pickable? pickable;
    /// <summary>The piece's target.</summary>
    public SceneObject? shape;
    /// <summary>The glowing peg on the target.</summary>
    public MeshRenderer? peg;

    [NonCloned] private bool blinking;
    [NonCloned] private Vector3 startPosition;
    [NonCloned] private Quaternion startRotation;

    public bool IsGrabbed => pickable != null && pickable.isGrabbed;

    protected override void OnStart()
    {
        pickable = GetComponent<Pickable>();
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        UpdateService.Instance?.AddOnUpdateHandler(BlinkPeg, false);
        blinking = true;
    }

    protected override void OnDestroy()
    {
        if (blinking) UpdateService.Instance?.RemoveOnUpdateHandler(BlinkPeg, false);
    }

    /// <summary>The peg pulses while it waits; once the piece is grabbed it stops glowing for good.</summary>
    public void BlinkPeg()
    {
        if (IsGrabbed)
        {
            UpdateService.Instance?.RemoveOnUpdateHandler(BlinkPeg, false);
            blinking = false;
            if (peg != null) peg.Material.SetFloat("_EmissionIntensity", 0f);
            return;
        }
        if (peg != null) peg.Material.SetFloat("_EmissionIntensity", 0.55f + 0.45f * MathF.Sin(6f * Time.GameTime));
    }

    protected override void OnUpdate()
    {
        if (IsGrabbed)
        {
            Grabbed?.Invoke();
            if (shape != null && MathF.Abs(Transform.Position.X - shape.Transform.Position.X) < WinningPlaceTolerance) InWinningPlace?.Invoke();
        }
        else if (Transform.Position.Y < LostBelowY) PutBack();
    }

    // A lesson whose piece is gone could not go on.
    private void PutBack()
    {
        var body = pickable?.rb;
        if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; body.Position = startPosition; body.Rotation = startRotation; }
        Transform.Position = startPosition;
        Transform.Rotation = startRotation;
    }
}
