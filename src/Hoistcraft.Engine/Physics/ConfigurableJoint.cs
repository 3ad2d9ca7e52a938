using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// A joint whose motion along and about each of its axes is locked, limited or free. The joint's x axis is
/// <see cref="Axis"/> and its y axis <see cref="SecondaryAxis"/> (both in this object's local space); z completes them.
/// Angular limits are degrees from the relative pose at build time and may change every frame. A limited x
/// rotation is driven into the band [<see cref="LowAngularXLimit"/>, <see cref="HighAngularXLimit"/>] with at most
/// <see cref="AngularXLimitTorque"/>, so a leg follows a moving band within a step and stops against what blocks it.
/// Angles wrap to (-180, 180]; a reversed band is read low-to-high.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 axis = Vector3.UnitX;
    private Vector3 secondaryAxis = Vector3.UnitY;
    private JointMotion xMotion, yMotion, zMotion, angularXMotion, angularYMotion, angularZMotion;
    private float lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit, linearLimit;

    [NonCloned] private bool limitsChanged;
    [NonCloned] private TwistServo? xDrive;
    [NonCloned] private TwistAngle? xTwist;
    [NonCloned] private HingeAngle? hinge;
    [NonCloned] private int hingeAxis;
    [NonCloned] private ConeLimit? cone;
    [NonCloned] private readonly List<PointOnPlane> linearLimits = new();

    public Vector3 Axis { get => axis; set { axis = value; Rebuild(); } }
    public Vector3 SecondaryAxis { get => secondaryAxis; set { secondaryAxis = value; Rebuild(); } }

    public JointMotion XMotion { get => xMotion; set { xMotion = value; Rebuild(); } }
    public JointMotion YMotion { get => yMotion; set { yMotion = value; Rebuild(); } }
    public JointMotion ZMotion { get => zMotion; set { zMotion = value; Rebuild(); } }
    public JointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; Rebuild(); } }
    public JointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = value; Rebuild(); } }
    public JointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = value; Rebuild(); } }

    /// <summary>Lower end of the x rotation band, degrees.</summary>
    public float LowAngularXLimit { get => lowAngularXLimit; set { lowAngularXLimit = value; limitsChanged = true; } }
    /// <summary>Upper end of the x rotation band, degrees.</summary>
    public float HighAngularXLimit { get => highAngularXLimit; set { highAngularXLimit = value; limitsChanged = true; } }
    /// <summary>Swing allowed about y either way, degrees (with y and z both limited, the wider one bounds a round cone).</summary>
    public float AngularYLimit { get => angularYLimit; set { angularYLimit = Math.Abs(value); limitsChanged = true; } }
    /// <summary>Swing allowed about z either way, degrees.</summary>
    public float AngularZLimit { get => angularZLimit; set { angularZLimit = Math.Abs(value); limitsChanged = true; } }
    /// <summary>Travel allowed along each limited linear axis either way, metres.</summary>
    public float LinearLimit { get => linearLimit; set { linearLimit = Math.Abs(value); limitsChanged = true; } }

    /// <summary>Most torque (newton-metres) spent pushing the x rotation back into its band.</summary>
    public float AngularXLimitTorque = 20f;

    /// <summary>Current x rotation from the build pose, degrees (0 when not built).</summary>
    public float AngleX => xDrive != null && xDrive.IsValid ? xDrive.Angle.Degree : xTwist != null && xTwist.IsValid ? xTwist.Angle.Degree : 0f;

    internal static float DriveBias = 0.8f, DriveSoftness = 0.0001f;

    internal static float Wrap(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0f;
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    private (float lo, float hi) XBand()
    {
        float a = Wrap(lowAngularXLimit), b = Wrap(highAngularXLimit);
        return a <= b ? (a, b) : (b, a);
    }

    /// <summary>The hinge's own limit: x is driven by the servo (or free); y and z use their symmetric limits.</summary>
    private AngularLimit HingeLimit()
    {
        var (m, limit) = hingeAxis switch { 1 => (angularYMotion, angularYLimit), 2 => (angularZMotion, angularZLimit), _ => (JointMotion.Free, 0f) };
        if (m != JointMotion.Limited) return AngularLimit.Full;
        float a = Math.Clamp(limit, 0f, 179f);
        return AngularLimit.FromDegree(-a, a);
    }

    private AngularLimit SwingLimit()
    {
        float Of(JointMotion m, float limit) => m == JointMotion.Limited ? Math.Clamp(limit, 0f, 179f) : 0f;
        return AngularLimit.FromDegree(0f, Math.Max(0.1f, Math.Max(Of(angularYMotion, angularYLimit), Of(angularZMotion, angularZLimit))));
    }

    private protected override void Build(PhysicsWorld w, JBody body1, JBody body2, Vector3 anchorWorld, Vector3 connectedWorld, Quaternion rotation)
    {
        var x = Vector3.Transform(axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX, rotation);
        var ySeed = Vector3.Transform(secondaryAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(secondaryAxis) : Vector3.UnitY, rotation);
        var y = ySeed - x * Vector3.Dot(x, ySeed);
        if (y.LengthSquared() < 1e-8f) y = Vector3.Cross(x, MathF.Abs(x.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);

        // Linear motion.
        if (xMotion == JointMotion.Locked && yMotion == JointMotion.Locked && zMotion == JointMotion.Locked)
        {
            Socket = Add<BallSocket>(w, body1, body2);
            Socket.Initialize(anchorWorld.ToJ());
            Socket.Anchor1 = connectedWorld.ToJ();
        }
        else
        {
            foreach (var (m, dir) in new[] { (xMotion, x), (yMotion, y), (zMotion, z) })
            {
                if (m == JointMotion.Free) continue;
                var plane = Add<PointOnPlane>(w, body1, body2);
                var limit = m == JointMotion.Locked ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed : new Jitter2.Dynamics.Constraints.LinearLimit(-linearLimit, linearLimit);
                plane.Initialize(dir.ToJ(), connectedWorld.ToJ(), anchorWorld.ToJ(), limit);
                linearLimits.Add(plane);
            }
        }

        // Angular motion.
        var angular = new[] { (angularXMotion, x), (angularYMotion, y), (angularZMotion, z) };
        int open = angular.Count(a => a.Item1 != JointMotion.Locked);
        if (open == 0)
        {
            Add<FixedAngle>(w, body1, body2).Initialize();
        }
        else if (open == 1)
        {
            // One turning axis: a hinge about it.
            int i = Array.FindIndex(angular, a => a.Item1 != JointMotion.Locked);
            hinge = Add<HingeAngle>(w, body1, body2);
            hingeAxis = i;
            hinge.Initialize(angular[i].Item2.ToJ(), HingeLimit());
            if (i == 0 && angularXMotion == JointMotion.Limited)
            {
                xDrive = Add<TwistServo>(w, body1, body2);
                xDrive.Initialize(x.ToJ(), x.ToJ(), JAngle.FromRadian(0f));
                xDrive.MaximumTorque = 0f;
                xDrive.Bias = DriveBias;
                xDrive.Softness = DriveSoftness;
            }
        }
        else
        {
            if (angularXMotion != JointMotion.Free)
            {
                xTwist = Add<TwistAngle>(w, body1, body2);
                var (lo, hi) = XBand();
                xTwist.Initialize(x.ToJ(), x.ToJ(), angularXMotion == JointMotion.Locked ? AngularLimit.Fixed : AngularLimit.FromDegree(lo, hi));
            }
            if (angularYMotion != JointMotion.Free && angularZMotion != JointMotion.Free)
            {
                // Swing of the x axis within one circular cone as wide as the wider of the two limits.
                cone = Add<ConeLimit>(w, body1, body2);
                cone.Initialize(x.ToJ(), SwingLimit());
            }
        }
        limitsChanged = false;
    }

    private protected override void BeforeStep(float dt)
    {
        if (limitsChanged)
        {
            limitsChanged = false;
            if (xTwist != null && angularXMotion == JointMotion.Limited)
            {
                var (lo, hi) = XBand();
                xTwist.Limit = AngularLimit.FromDegree(lo, hi);
            }
            if (hinge != null && hinge.IsValid) hinge.Limit = HingeLimit();
            if (cone != null && cone.IsValid) cone.Limit = SwingLimit();
            if (linearLimits.Count > 0) Rebuild();
            WakeBodies();
        }
        if (xDrive != null)
        {
            var (lo, hi) = XBand();
            float angle = xDrive.Angle.Degree;
            float target = Math.Clamp(angle, lo, hi);
            if (MathF.Abs(target - angle) > 1e-3f)
            {
                xDrive.TargetAngle = JAngle.FromDegree(target);
                xDrive.MaximumTorque = Math.Max(0f, AngularXLimitTorque);
                WakeBodies();
            }
            else xDrive.MaximumTorque = 0f;
        }
    }

    // Plane limits keep their points only from their start: build them afresh.
    private protected override void OnCentreMoved()
    {
        if (linearLimits.Count > 0) Rebuild();
    }

    private protected override void OnTeardown()
    {
        xDrive = null;
        xTwist = null;
        hinge = null;
        cone = null;
        linearLimits.Clear();
    }
}
