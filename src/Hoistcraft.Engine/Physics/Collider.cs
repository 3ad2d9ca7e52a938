using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider belongs to the nearest rigid body on its object or a parent
/// (several colliders form one compound body); without one it is static. Solid colliders make contacts;
/// trigger colliders only report overlaps. Disabling the component, deactivating or destroying its object
/// takes it out of the world and raises exits for its contacts.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;

    [NonCloned] internal BodyRecord? Record;
    [NonCloned] internal int Id;
    [NonCloned] internal bool Registered;
    [NonCloned] internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>Trigger geometry in the collider's own pose (centre included), not in the solver.</summary>
    [NonCloned] internal RigidBodyShape? TriggerShape;
    [NonCloned] internal Vector3 TriggerOffset;
    [NonCloned] internal Quaternion TriggerRotation = Quaternion.Identity;
    [NonCloned] internal Vector3 BuiltScale;
    [NonCloned] internal int LayerSeen = -1;
    [NonCloned] internal long LocalStamp;
    // Whether this collider's objects have contact hooks, and the component lists that answer was read from.
    [NonCloned] internal bool ListensCached;
    [NonCloned] internal int ListenSelfVersion = -1, ListenBodyVersion = -1;
    [NonCloned] internal SceneObject? ListenBodyObject;
    /// <summary>The transform this collider watches for moves while it is registered.</summary>
    [NonCloned] internal Transform? Watched;

    /// <summary>A trigger reports overlaps instead of making solid contacts; can change at run time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; GeometryChanged(); }
    }

    /// <summary>Friction coefficient (0 slides freely); a body uses the mean of its solid colliders.</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); GeometryChanged(); }
    }

    /// <summary>Bounciness 0..1; a body uses the largest of its solid colliders.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); GeometryChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Registered ? Record?.Owner : FindOwnerBody();

    /// <summary>World-space axis-aligned box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var (pos, rot, scale) = WorldPose();
            return ComputeBounds(pos, rot, scale);
        }
    }

    /// <summary>The point on or in the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var (pos, rot, scale) = WorldPose();
        var local = Vector3.Transform(point - pos, Quaternion.Inverse(rot));
        var c = ClosestLocal(local, scale);
        return pos + Vector3.Transform(c, rot);
    }

    protected override void OnEnable() => PhysicsWorld.Current.Register(this);
    protected override void OnDisable() => PhysicsWorld.CurrentIfAny?.Unregister(this);

    /// <summary>Tells the world the shape must be rebuilt before the next step or query.</summary>
    protected void GeometryChanged()
    {
        if (Registered) PhysicsWorld.CurrentIfAny?.MarkDirty(this);
    }

    /// <summary>The object's layer changed: the world looks at this collider's pairs again before the next step.</summary>
    internal void LayerChanged()
    {
        if (Registered && Record is { Removed: false } rec) rec.World.NoteResync(rec);
    }

    internal (Vector3 pos, Quaternion rot, Vector3 scale) WorldPose()
    {
        var t = Transform;
        return (t.Position, t.Rotation, t.LossyScale);
    }

    internal RigidBody? FindOwnerBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                // A body being destroyed hands its colliders on at once (a fresh body may replace it this frame).
                if (c is RigidBody rb && !rb.IsDestroying && rb.IsActiveAndEnabled) return rb;
        return null;
    }

    /// <summary>
    /// The convex shape at the given world scale, centred on the collider's origin, with its offset and
    /// rotation inside the collider's frame.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>Triangles for a static non-convex mesh in the collider's scaled frame; null for convex shapes.</summary>
    internal virtual List<Jitter2.LinearMath.JTriangle>? CreateTriangles(Vector3 scale) => null;

    /// <summary>Nearest point in collider-local (unscaled rotation, scaled size) coordinates.</summary>
    internal abstract Vector3 ClosestLocal(Vector3 local, Vector3 scale);

    internal abstract Bounds ComputeBounds(Vector3 pos, Quaternion rot, Vector3 scale);

    internal static Bounds BoxBounds(Vector3 center, Vector3 half, Quaternion rot)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(center, ext * 2f);
    }
}

/// <summary>A shape in the solver that knows its collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation)
        : base(inner, in translation, in rotation) { Collider = collider; }

    public Collider Collider { get; }
}

internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) { Collider = collider; }

    public Collider Collider { get; }
}
