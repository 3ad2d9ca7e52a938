using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A walker: comes in from just beyond the left edge of the screen and walks the nodes of its path in order,
/// turning towards each, then leaves the scene once past the last.
/// </summary>
public class Person : Component
{
    public const string PathTag = "Path";
    private const float TurnDegreesPerFrame = 1.5707964f;
    private static readonly EngineLocal<List<Person>> walking = new(EngineLifetime.Scene, () => new List<Person>());

    /// <summary>The people walking in the current scene (vehicles wait for them).</summary>
    public static IReadOnlyList<Person> Walking => walking.Value;

    /// <summary>Its children are the path nodes, in order; when unset, the first object tagged "Path".</summary>
    public Transform? path;
    public int currentPathNode;
    /// <summary>Units per second, multiplied by the person's world scale.</summary>
    public float moveSpeed = 3f;
    public Animator? animator;
    public Animator? emojiAnimator;

    [NonCloned] private bool placed;
    [NonCloned] private Collider[]? bodyColliders;

    private float WorldScale => Transform.LossyScale.X;

    protected override void OnEnable()
    {
        path ??= SceneObject.FindWithTag(PathTag).FirstOrDefault()?.Transform;
        animator?.SetTrigger("Walk");
        emojiAnimator?.SetTrigger("ShowHappy");
        placed = false;
        walking.Value.Add(this);
        UpdateService.Instance?.AddOnUpdateHandler(Walk, false);
    }

    protected override void OnDisable()
    {
        walking.Value.Remove(this);
        UpdateService.Instance?.RemoveOnUpdateHandler(Walk, false);
    }

    /// <summary>The box around the person's solid colliders, or a person-sized box standing at its position.</summary>
    public Bounds BodyBounds
    {
        get
        {
            bodyColliders ??= GetComponentsInChildren<Collider>(true).ToArray();
            foreach (var c in bodyColliders)
                if (c.IsAlive() && c.Enabled) return c.Bounds;
            float s = WorldScale;
            return new Bounds(Transform.Position + new Vector3(0f, 0.8f * s, 0f), new Vector3(0.6f, 1.6f, 0.6f) * s);
        }
    }

    // Placed on the first frame, once the camera that defines the screen edge is surely there.
    private void PlaceAtScreenEdge()
    {
        placed = true;
        if (path == null || path.ChildCount == 0 || !ScreenEdge.TryLeftEdge(out var edge)) return;
        Transform.Position = new Vector3(edge.X - Random.Shared.NextSingle() * 3f, path.GetChild(0).Position.Y, edge.Z);
    }

    private void Walk()
    {
        if (!placed) PlaceAtScreenEdge();
        if (path == null || currentPathNode >= path.ChildCount) return;
        float s = WorldScale;
        var node = path.GetChild(currentPathNode).Position;
        var pos = Transform.Position;
        var facing = new Vector3(node.X, pos.Y, node.Z) - pos;
        if (facing.LengthSquared() > 1e-8f)
            Transform.Rotation = Motion.RotateTowards(Transform.Rotation, Transform.LookRotation(facing, Vector3.UnitY), TurnDegreesPerFrame);
        var next = Motion.MoveTowards(pos, node, moveSpeed * s * Time.DeltaTime);
        Transform.Position = next;
        if (Vector3.DistanceSquared(next, new Vector3(node.X, pos.Y, node.Z)) > s * s) return;
        currentPathNode++;
        if (currentPathNode >= path.ChildCount) SceneObject.SetActive(false);
    }
}
