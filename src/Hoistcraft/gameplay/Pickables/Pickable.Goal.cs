using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Meta;

namespace Hoistcraft.Gameplay;

public partial class Pickable
{
    private const float PuffRayLength = 5f;
    private const float PuffLift = 0.25f;
    private const int InterstitialDelayMs = 1500;

    // The first touching step reports an enter, the later ones a stay: both count as touching.
    protected override void OnCollisionEnter(Collision collision) => TouchStay(TouchedBody(collision));
    protected override void OnCollisionStay(Collision collision) => TouchStay(TouchedBody(collision));
    protected override void OnCollisionExit(Collision collision) => TouchExit(TouchedBody(collision));

    // The touched body is the other rigid body's object (a piece built of child colliders), else the collider's own.
    private static SceneObject TouchedBody(Collision collision) => collision.RigidBody?.SceneObject ?? collision.SceneObject;

    /// <summary>Goal contact for one physics step while touching <paramref name="other"/> (the touched body's object).</summary>
    internal void TouchStay(SceneObject other)
    {
        if (other.CompareTag(GoalTag))
        {
            var selective = other.GetComponent<SelectiveGoal>();
            if (selective == null || selective.SelectionTag == Tag)
            {
                if (selective != null) isSelectable = true;
                isRoot = true;
                isOnGoal = true;
                AddTargetToAchieved();
                DestroyJoint();
                if (!isHapticPlayed)
                {
                    HapticFeedbackManager.SetHapticImpact(ImpactType.Medium);
                    isHapticPlayed = true;
                }
            }
        }
        if (isRoot) return;

        if (other.Layer != Layers.NameToLayer(PickableLayerName)) return;
        var piece = other.GetComponent<Pickable>();
        if (piece == null) return;
        bool sameTag = piece.Tag == Tag;
        if (((isSelectable || piece.isSelectable) && sameTag) || (!isSelectable && !piece.isSelectable))
            isOnGoal = piece.isOnGoal;
        if (piece.isRoot && (!piece.isSelectable || sameTag))
            isOnGoal = true;
    }

    /// <summary>Goal contact when the touch with <paramref name="other"/> ends.</summary>
    internal void TouchExit(SceneObject other)
    {
        if (other.CompareTag(GoalTag))
        {
            isOnGoal = false;
            isRoot = false;
            return;
        }
        if (other.Layer == Layers.NameToLayer(PickableLayerName)) isOnGoal = false;
        isHapticPlayed = false;
    }

    /// <summary>Marks the piece as having reached its goal, with the scene-specific side effects.</summary>
    public void AddTargetToAchieved()
    {
        var rules = SceneRules.ForScene(CurrentSceneName);
        if (!isGoalAchieved && rules.InterstitialOnFirstGoal)
            GameplayManager.Instance?.CheckForInterstitialAds(InterstitialDelayMs);
        isGoalAchieved = true;

        if (rules.PlacedPiecesIgnoreDrone && !isCollisionIgnored) IgnoreDroneCollision();
        if (rules.PlacedPiecesBecomeProps) BecomePropInPlace();
    }

    private static string CurrentSceneName => GameEngine.Current.ActiveScene.Name;

    // Placed pieces stop bumping the drone in this level.
    private void IgnoreDroneCollision()
    {
        var droneBox = GameplayManager.Instance?.Player?.GetComponent<BoxCollider>();
        if (droneBox == null) return;
        var sphere = GetComponentInChildren<SphereCollider>(true);
        var capsule = GetComponentInChildren<CapsuleCollider>(true);
        if (sphere != null) ScenePhysics.IgnoreCollision(droneBox, sphere, true);
        if (capsule != null) ScenePhysics.IgnoreCollision(droneBox, capsule, true);
        if (sphere != null || capsule != null) isCollisionIgnored = true;
    }

    // A placed piece becomes scenery: no body, and its "Cube" only senses.
    private void BecomePropInPlace()
    {
        var body = GetComponent<RigidBody>();
        if (body != null) Destroy(body);
        var cube = Transform.Find("Cube")?.SceneObject.GetComponent<BoxCollider>();
        if (cube != null) cube.IsTrigger = true;
    }

    /// <summary>The one-time settle effect: puff on the ground below, medium haptic, the snapped event.</summary>
    public void PlayPuffVfx()
    {
        if (playedPuffVfx) return;
        if (puffVfx != null)
        {
            // Trigger volumes (play area, drop zones) are not ground.
            if (!ignoreVFXRaycast && ScenePhysics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, PuffRayLength,
                    ScenePhysics.AllLayers, QueryTriggerInteraction.Ignore))
                puffVfx.Transform.Position = hit.Point + Vector3.UnitY * PuffLift;
            puffVfx.Play(true);
        }
        playedPuffVfx = true;
        AddTargetToAchieved();
        DestroyJoint();
        HapticFeedbackManager.SetHapticImpact(ImpactType.Medium);
        SoundManager.Play(SoundEffect.Snap);
        OnPickableFinishedSnapping?.Invoke();
        GameplayManager.Instance?.CheckForInterstitialAds(InterstitialDelayMs);
    }
}
