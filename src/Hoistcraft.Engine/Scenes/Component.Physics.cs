using Hoistcraft.Engine.Physics;

namespace Hoistcraft.Engine.Scenes;

public abstract partial class Component
{
    /// <summary>
    /// A solid contact began in the last fixed step. Called after the physics step, before the next fixed step's
    /// hooks, on every enabled component of both
    /// objects (and of the rigid body's object when the collider sits on a child of it).
    /// </summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A solid contact went on through the last fixed step (also while the bodies sleep).</summary>
    protected virtual void OnCollisionStay(Collision collision) { }
    /// <summary>
    /// A solid contact ended: the bodies parted, or a collider was disabled, became a trigger, lost its
    /// object (deactivated or destroyed), or its rigid body was removed.
    /// </summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>
    /// A collider began to overlap a trigger in the last fixed step; <paramref name="other"/> is the other collider.
    /// Called after the physics step, after the step's contact hooks, pairs in the order their colliders
    /// were first registered, on the enabled components of both objects.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>The overlap with <paramref name="other"/> went on through the last fixed step.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>
    /// The overlap with <paramref name="other"/> ended, for the same reasons a contact ends (see <see cref="OnCollisionExit"/>).
    /// </summary>
    protected virtual void OnTriggerExit(Collider other) { }

    // 0 until asked, then 1 without contact or trigger hooks, 2 with some.
    private byte contactHooks;

    /// <summary>Whether this component's type overrides a contact or trigger hook (looked up once per component).</summary>
    internal bool HasContactHooks
    {
        get
        {
            if (contactHooks == 0) contactHooks = PhysicsWorld.HasHooks(GetType()) ? (byte)2 : (byte)1;
            return contactHooks == 2;
        }
    }

    internal void InvokeCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void InvokeCollisionStay(Collision c) => OnCollisionStay(c);
    internal void InvokeCollisionExit(Collision c) => OnCollisionExit(c);
    internal void InvokeTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void InvokeTriggerStay(Collider c) => OnTriggerStay(c);
    internal void InvokeTriggerExit(Collider c) => OnTriggerExit(c);
}
