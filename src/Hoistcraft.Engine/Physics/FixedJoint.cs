using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoistcraft.Engine.Physics;

/// <summary>Holds this body rigidly to the connected body (or the world) in their pose when it is built.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Build(PhysicsWorld w, JBody body1, JBody body2, Vector3 anchorWorld, Vector3 connectedWorld, Quaternion rotation)
    {
        Socket = Add<BallSocket>(w, body1, body2);
        Socket.Initialize(anchorWorld.ToJ());
        Socket.Anchor1 = connectedWorld.ToJ();
        Add<FixedAngle>(w, body1, body2).Initialize();
    }
}
