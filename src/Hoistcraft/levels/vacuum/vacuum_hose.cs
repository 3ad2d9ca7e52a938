using System.Collections;
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Ropes;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Gameplay;
using Hoistcraft.Meta;

namespace Hoistcraft.Levels;

/// <summary>
/// The vacuum hose on the drone's child "vacuum_hose_low": shown by the HUD's power-up, it replaces the claw for
/// the rest of the level. It hangs on its own flexible body and aims along it; objects that come within their
/// suction distance (<see cref="VacuumDistanceCalculator"/>) are pulled in, with the obstacles around them
/// cleared, and parked in a slot of <see cref="cubeTargetPosition"/> until a drop zone lets them fall.
/// </summary>
public sealed class vacuum_hose : Component
{
    public const string HoseObjectName = "vacuum_hose_low";
    public const string VoxelTerrainName = "voxel_terrain";
    /// <summary>The scene where sucked objects keep their rigid body and joint inside the hose.</summary>
    public const string KeepBodiesScene = "Level_6_4";
    /// <summary>Voxel cells switched off before the routine lets a frame pass.</summary>
    public const int VoxelBatch = 100;

    /// <summary>The flexible hose body; activated with the hose.</summary>
    public SceneObject? ropeForVacuum;
    /// <summary>Parts of the drone hidden when the hose starts (the claw and its rig).</summary>
    public SceneObject[] disableDroneObjects = [];
    /// <summary>Obstacles a suction may clear: voxel terrains and objects that carry dirt or dust.</summary>
    public SceneObject[] pickableObstacleObjectChild = [];
    /// <summary>The slots inside the hose, by slot id; a sucked object ends at its slot's local position.</summary>
    public Transform[] cubeTargetPosition = [];
    /// <summary>While set the hose re-aims itself every frame.</summary>
    public bool isActiveAngle = true;
    /// <summary>Swirl at the nozzle while something is pulled in.</summary>
    public ParticleEffect? suctionCue;

    [NonCloned] private int pulling;
    [NonCloned] private readonly List<Transform> pulled = new();
    [NonCloned] private readonly Random streamRandom = new(7);

    /// <summary>Objects on their way into the hose right now.</summary>
    public int PullsInProgress => pulling;

    protected override void OnEnable()
    {
        isActiveAngle = true;
        ropeForVacuum?.SetActive(true);
        var rb = GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.Mass = 1f;
            rb.Drag = 0.05f;
            rb.AngularDrag = 2f;
        }
    }

    protected override void OnStart()
    {
        foreach (var part in disableDroneObjects) part?.SetActive(false);
        foreach (var piece in SceneObject.FindAll<Pickable>())
        {
            piece.isGrabbed = false;
            // A piece the claw held when the hose came must not hang on from a hidden claw.
            piece.DestroyJoint();
        }
        var drone = Transform.Parent?.SceneObject;
        if (drone == null) return;
        DisableIfPresent(drone.GetComponent<A1Strategy>());
        DisableIfPresent(drone.GetComponent<ControlStrategy>());
        DisableIfPresent(drone.GetComponent<A2Strategy>());
        DisableIfPresent(drone.GetComponent<MagnetReleasePressStrategy>());
        // The claw's rope ends on a part that is now hidden; it is not drawn hanging from nothing.
        foreach (var rope in drone.GetComponents<Rope>())
            if (rope.EndBody != null && !rope.EndBody.SceneObject.ActiveInHierarchy) rope.Enabled = false;
        var player = drone.GetComponent<Player>();
        if (player == null) return;
        player.lastPickableHighlighted = null;
        var hoseRope = ropeForVacuum?.GetComponent<Rope>();
        var body = GetComponent<RigidBody>();
        if (hoseRope != null && body != null) player.HangFrom(hoseRope, body);
    }

    private static void DisableIfPresent(Component? strategy)
    {
        if (strategy != null) strategy.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (isActiveAngle) Aim();
        DrawStreams();
    }

    /// <summary>Puffs along the line from each object being pulled in to the nozzle, so the pull reads at a glance.</summary>
    private void DrawStreams()
    {
        if (suctionCue == null || pulled.Count == 0) return;
        var mouth = suctionCue.Transform.Position;
        foreach (var t in pulled)
        {
            if (t.SceneObject.IsDestroyed) continue;
            for (int i = 0; i < 6; i++)
                suctionCue.Emit(1, Vector3.Lerp(t.Position, mouth, (float)streamRandom.NextDouble()));
        }
    }

    /// <summary>Turns the hose so it points along the line from the drone to it, in the play plane.</summary>
    public void Aim()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var p = Transform.Position;
        var q = parent.Position;
        float a = AimAngle(p, q);
        Transform.EulerAngles = new Vector3(a, -90f, 0f);
    }

    /// <summary>Degrees between straight up from the hose at <paramref name="hose"/> and the line to the drone at <paramref name="drone"/>; negative when the hose is left of the drone.</summary>
    public static float AimAngle(Vector3 hose, Vector3 drone)
    {
        var up = new Vector3(hose.X, drone.Y, 0f) - hose;
        var toDrone = drone - hose;
        float lengths = up.Length() * toDrone.Length();
        float a = lengths < 1e-8f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(up, toDrone) / lengths, -1f, 1f)) * 180f / MathF.PI;
        return hose.X < drone.X ? -a : a;
    }

    /// <summary>Starts pulling <paramref name="objToMove"/> into slot <paramref name="cubeId"/>, clearing what <paramref name="tapObj"/> names on the way.</summary>
    public void SuckObject(SceneObject tapObj, SceneObject objToMove, int cubeId, bool shouldApplyRotation) =>
        StartRoutine(AnimationUpdate(tapObj, objToMove, cubeId, shouldApplyRotation));

    /// <summary>Copies mass, drags, gravity, kinematic flag and constraints of <paramref name="rb"/> onto the rigid body on <paramref name="tr"/>.</summary>
    public void AssignRigidBodyComponent(Transform tr, RigidBody rb)
    {
        var target = tr.GetComponent<RigidBody>();
        if (target != null) VacuumRigidBodies.CopySettings(rb, target);
    }

    private IEnumerator AnimationUpdate(SceneObject tapObj, SceneObject objToMove, int cubeId, bool shouldApplyRotation)
    {
        foreach (var entry in pickableObstacleObjectChild)
        {
            if (entry == null) continue;
            Log.Info("voxel terrain = " + tapObj.Name + " : " + entry.Name);
            if (entry.Name.Contains(VoxelTerrainName))
            {
                Log.Info("terrain = " + entry.Transform.ChildCount);
                int cleared = 0;
                foreach (var cell in entry.Transform.Children.ToArray())
                {
                    if (!cell.SceneObject.ActiveSelf) continue;
                    cell.SceneObject.SetActive(false);
                    if (++cleared < VoxelBatch) continue;
                    cleared = 0;
                    yield return Wait.Seconds(0.001f);
                }
                yield return Wait.Seconds(0.1f);
            }
            else if (tapObj.Name.Contains(entry.Name))
            {
                if (entry.GetComponent<IVacuumDirtPile>() is { } pile) { pile.clearDirtPile(); yield return Wait.Seconds(0.05f); }
                else if (entry.GetComponent<IVacuumShovelDust>() is { } shovel) { shovel.OnDisableDustInScreen(); yield return Wait.Seconds(0.05f); }
                else if (entry.GetComponent<IVacuumBarnDust>() is { } barn) { barn.OnDisableDustInScreen(); yield return Wait.Seconds(0.1f); }
            }
        }

        var rb = objToMove.GetComponent<RigidBody>();
        var piece = objToMove.GetComponent<Pickable>();
        if (rb == null || rb.IsKinematic || piece == null || piece.isSelectable) yield break;
        if (cubeId < 0 || cubeId >= cubeTargetPosition.Length || cubeTargetPosition[cubeId] == null)
        {
            Log.Warning($"Vacuum: {objToMove.Name} wants hose slot {cubeId}, but the hose has {cubeTargetPosition.Length} slot(s).");
            yield break;
        }

        rb.UseGravity = false;
        rb.IsKinematic = true;
        VacuumRigidBodies.Ghost(objToMove);
        // The slot keeps the object's settings on a body of its own until the object is dropped.
        var slot = cubeTargetPosition[cubeId];
        VacuumRigidBodies.Ensure(slot);
        AssignRigidBodyComponent(slot, rb);
        var t = objToMove.Transform;
        StartPullCue(t);
        // A short hold where it is, then into the hose.
        t.MoveTo(t.Position, 0.5f).SetLink(objToMove).OnComplete(() =>
        {
            if (!objToMove.IsAlive() || !this.IsAlive()) { EndPullCue(t); return; }
            t.SetParent(Transform, true);
            t.LocalMoveTo(slot.LocalPosition, 0.5f).SetEase(Ease.InOutCubic).SetLink(objToMove).OnComplete(() =>
            {
                EndPullCue(t);
                if (!objToMove.IsAlive() || GameplayConfig.CurrentSceneName == KeepBodiesScene) return;
                var joint = objToMove.GetComponent<ConfigurableJoint>();
                if (joint != null) Destroy(joint);
                var body = objToMove.GetComponent<RigidBody>();
                if (body != null) Destroy(body);
            });
        });
        if (shouldApplyRotation) t.RotateTo(new Vector3(0f, 90f, 0f), 0.2f).SetDelay(0.2f).SetLink(objToMove);
    }

    private void StartPullCue(Transform t)
    {
        pulled.Add(t);
        if (pulling++ == 0) suctionCue?.Play();
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        SoundManager.Play(SoundEffect.Vacuum);
    }

    private void EndPullCue(Transform t)
    {
        pulled.Remove(t);
        if (pulling > 0 && --pulling == 0) suctionCue?.Stop();
    }
}
