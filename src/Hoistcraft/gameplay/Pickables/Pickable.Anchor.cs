/*
 * Makes and removes the joint that hangs a piece from the claw: Anchor calls the first method on a
 * grab, DestroyJoint the second.
 */
using Hoistcraft.Engine.Physics;

namespace Hoistcraft.Gameplay;

public partial class Pickable
{
    // The limits keep the joint's defaults: limited axes hold the piece close under the claw.
    partial void AttachJoint(RigidBody rigidbody)
    {
        var joint = SceneObject.AddComponent<ConfigurableJoint>();
        joint.AngularXMotion = JointMotion.Locked;
        joint.AngularYMotion = JointMotion.Locked;
        // The piece can swing within the play plane but not tip out of it.
        joint.AngularZMotion = JointMotion.Limited;
        joint.ZMotion = JointMotion.Locked;
        joint.XMotion = JointMotion.Limited;
        joint.YMotion = JointMotion.Limited;
        joint.AutoConfigureConnectedAnchor = true;
        joint.ConnectedBody = rigidbody;
    }

    partial void DestroyOwnJoint()
    {
        var joint = GetComponent<ConfigurableJoint>();
        // Goal contact can ask for this on every physics step, so finding no joint is normal.
        if (joint != null) Destroy(joint);
    }
}
