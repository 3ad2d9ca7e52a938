using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoistcraft.Engine.Physics;

/// <summary>Free, limited or locked motion of a joint along or about one of its axes.</summary>
public enum JointMotion { Locked, Limited, Free }
