using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the fixed step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared, spread over the fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton-seconds applied at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second added at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a rigid body may not move (world axes).</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether the drawn pose of a body is blended between fixed steps.</summary>
public enum RigidBodyInterpolation { None, Interpolate }

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="ScenePhysics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit on the collider's surface.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing away from the hit collider.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the cast direction to the hit, in world units.</summary>
    public float Distance;
    public Collider Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
    /// <summary>The hit collider's transform.</summary>
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>One point of a solid contact, seen from the object receiving the callback.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact (on the other object's surface).</summary>
    public Vector3 Point;
    /// <summary>Contact normal pointing from the other object towards the receiving one.</summary>
    public Vector3 Normal;
    /// <summary>Signed distance between the surfaces; negative when they overlap.</summary>
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>A solid contact handed to collision callbacks; describes the other object.</summary>
public sealed class Collision
{
    internal Collision(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    /// <summary>The other collider's scene object (its layer and tag are the ones that matter).</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public int Layer => Collider.SceneObject.Layer;
    public string Tag => Collider.SceneObject.Tag;
    public bool CompareTag(string tag) => Collider.SceneObject.Tag == tag;

    /// <summary>Contact points of this step (empty for an exit).</summary>
    public List<ContactPoint> Contacts { get; } = new();
    /// <summary>Velocity of the other body relative to the receiving one, in metres per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total normal impulse of the contact in this step, in newton-seconds, pushing the receiving side.</summary>
    public Vector3 Impulse { get; internal set; }

    public ContactPoint GetContact(int index) => Contacts[index];
    public int ContactCount => Contacts.Count;
}
