using System.Numerics;

namespace Hoistcraft.Gameplay;

/// <summary>The drone's one-finger joystick: a drag in screen pixels becomes a per-step velocity change.</summary>
public static class DroneSteering
{
    /// <summary>
    /// Velocity change (world units per second) for a finger held <paramref name="dragPixels"/> away from
    /// where it went down. Screen y points down, world y up, so y flips. The size is clamped to
    /// [<paramref name="minMoveSpeed"/>, <paramref name="maxMoveSpeed"/>]; a finger exactly at its start adds nothing.
    /// </summary>
    public static Vector3 DragToVelocity(Vector2 dragPixels, float joystickRadius, float minMoveSpeed, float maxMoveSpeed)
    {
        var v = new Vector3(dragPixels.X, -dragPixels.Y, 0f) * joystickRadius;
        float sq = v.LengthSquared();
        if (sq == 0f) return Vector3.Zero;
        if (sq > maxMoveSpeed * maxMoveSpeed) v = Vector3.Normalize(v) * maxMoveSpeed;
        if (v.LengthSquared() < minMoveSpeed * minMoveSpeed) v = Vector3.Normalize(v) * minMoveSpeed;
        return v;
    }

    /// <summary>Tilt of the model about z, in degrees, for a displacement of <paramref name="stepDisplacementX"/> in one step.</summary>
    public static float TiltDegrees(float stepDisplacementX, float stepSeconds) => stepDisplacementX / stepSeconds * -4f;
}
