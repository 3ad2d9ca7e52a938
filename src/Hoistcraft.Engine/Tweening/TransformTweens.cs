using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale. Durations in seconds, angles in degrees.</summary>
public static class TransformTweens
{
    public static Tween<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.Start(new Tween<Vector3>(t, () => t.Position, v => t.Position = v, end, duration, Lerp.Vector3));

    public static Tween<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.Start(new Tween<Vector3>(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration, Lerp.Vector3));

    /// <summary>Moves by <paramref name="delta"/> from wherever the tween starts.</summary>
    public static Tween<Vector3> MoveBy(this Transform t, Vector3 delta, float duration) =>
        Tweens.Start(new Tween<Vector3>(t, () => t.Position, v => t.Position = v, delta, duration, Lerp.Vector3, (s, d) => s + d));

    /// <summary>
    /// Turns to world Euler angles <paramref name="euler"/> along the shortest way per axis. With
    /// incremental loops each loop turns by the same step again (a steady spin).
    /// </summary>
    public static Tween<Vector3> RotateTo(this Transform t, Vector3 euler, float duration) =>
        Tweens.Start(new Tween<Vector3>(t, () => t.EulerAngles, v => t.EulerAngles = v, euler, duration, Lerp.Vector3, Shortest));

    public static Tween<Vector3> LocalRotateTo(this Transform t, Vector3 euler, float duration) =>
        Tweens.Start(new Tween<Vector3>(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration, Lerp.Vector3, Shortest));

    /// <summary>Turns by <paramref name="degrees"/> about the local axes from the start rotation, the full way (360 is a whole turn).</summary>
    public static Tween<float> RotateBy(this Transform t, Vector3 degrees, float duration)
    {
        Quaternion baseRotation = Quaternion.Identity;
        var tween = new Tween<float>(t, () => { baseRotation = t.LocalRotation; return 0f; },
            k => t.LocalRotation = baseRotation * Euler.ToQuaternion(degrees * k), 1f, duration, Lerp.Float);
        return Tweens.Start(tween);
    }

    public static Tween<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tweens.Start(new Tween<Vector3>(t, () => t.LocalScale, v => t.LocalScale = v, end, duration, Lerp.Vector3));

    public static Tween<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    /// <summary>Kills this transform's tweens.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>End angles moved to within 180° of the start on each axis.</summary>
    private static Vector3 Shortest(Vector3 start, Vector3 end) => start + new Vector3(
        Euler.Signed(end.X - start.X), Euler.Signed(end.Y - start.Y), Euler.Signed(end.Z - start.Z));
}
