using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Keeps the room of a settled piece free: once the watched piece is snapped or on a goal, any listed other
/// piece left inside the gatherer's volume is put back where it stood when the level began, with a puff.
/// </summary>
public class MoveOverlappingPiecesOnSnap : Component
{
    /// <summary>A recorded pose.</summary>
    [Serializable]
    public class PosRot
    {
        public Vector3 pos;
        public Quaternion rotation = Quaternion.Identity;
    }

    /// <summary>Seconds between two checks.</summary>
    private const float CheckInterval = 0.1f;

    public Pickable? pickable;
    public PickableGatherer? gatherer;
    public List<Pickable> othersPickable = new();
    public SceneObject? particle;
    [NonCloned] public Dictionary<Pickable, PosRot> pickPosition = new();

    /// <summary>How many times a piece was sent back.</summary>
    public int MovedBack { get; private set; }

    protected override void OnEnable()
    {
        foreach (var p in othersPickable)
            if (p != null) pickPosition[p] = new PosRot { pos = p.Transform.Position, rotation = p.Transform.Rotation };
        UpdateService.Instance?.AddActionToRepeat(CheckOverlappingObjects, CheckInterval);
    }

    protected override void OnDisable() => UpdateService.Instance?.RemoveActionToRepeat(CheckOverlappingObjects, true);

    public void CheckOverlappingObjects()
    {
        if (pickable == null || gatherer == null) return;
        if (!pickable.IsSnapped && !pickable.isOnGoal) return;
        // The gatherer's list changes when a piece is moved out of its volume.
        foreach (var piece in gatherer.pickables.ToArray())
        {
            // A piece the claw carries through the room is not yanked out of it; one left there is.
            if (!piece.IsAlive() || piece.isGrabbed || !pickPosition.TryGetValue(piece, out var pose)) continue;
            if (piece.rb.IsAlive())
            {
                piece.rb!.Velocity = Vector3.Zero;
                piece.rb.AngularVelocity = Vector3.Zero;
            }
            piece.Transform.SetPositionAndRotation(pose.pos, pose.rotation);
            MovedBack++;
            if (particle != null) EngineObject.Instantiate(particle, pose.pos, Quaternion.Identity);
        }
    }
}
