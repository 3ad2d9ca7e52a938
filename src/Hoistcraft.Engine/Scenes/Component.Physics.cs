using Hoistcraft.Engine.Physics;

namespace Hoistcraft.Engine.Scenes;

public abstract partial class Component
{
    /// <summary>
    /// A solid contact began in the last fixed step. Called after the step on every enabled component of both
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

    /// <summary>A collider began to overlap a trigger; the argument is the other collider.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    internal void InvokeCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void InvokeCollisionStay(Collision c) => OnCollisionStay(c);
    internal void InvokeCollisionExit(Collision c) => OnCollisionExit(c);
    internal void InvokeTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void InvokeTriggerStay(Collider c) => OnTriggerStay(c);
    internal void InvokeTriggerExit(Collider c) => OnTriggerExit(c);
}
