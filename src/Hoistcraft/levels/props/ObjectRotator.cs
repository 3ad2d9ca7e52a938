/*
 * Each update builds one small turn from the flagged axes and multiplies it onto the local
 * rotation, so the spin continues from whatever orientation the object has.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>A steady spin about each flagged local axis: <see cref="speed"/> full turns per second.</summary>
public class ObjectRotator : Component
{
    public float speed = 1f;
    public bool rotateX;
    public bool rotateY;
    public bool rotateZ;

    protected override void OnUpdate()
    {
        // At speed 0.5, an update of 0.02 s turns 3.6 degrees, about 0.063 radians.
        float radians = speed * 360f * Time.DeltaTime * MathF.PI / 180f;
        var turn = Quaternion.Identity;
        if (rotateX) turn *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
        if (rotateY) turn *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
        if (rotateZ) turn *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        if (turn != Quaternion.Identity) Transform.LocalRotation *= turn;
    }
}
