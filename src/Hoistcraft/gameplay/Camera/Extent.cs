using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>The game's small math and scene helpers: remapping, quaternion blends, arcs, closeness, batch component edits.</summary>
public static class Extent
{
    /// <summary>Maps <paramref name="from"/> linearly from [fromMin, fromMax] onto [toMin, toMax]; not clamped.</summary>
    public static float Remap(float from, float fromMin, float fromMax, float toMin, float toMax)
        => toMin + (from - fromMin) / (fromMax - fromMin) * (toMax - toMin);

    /// <summary>Component-wise blend p·(1−t) + q·t, not normalised. With <paramref name="shortWay"/> a p on the far hemisphere is flipped first.</summary>
    public static Quaternion Lerp(Quaternion p, Quaternion q, float t, bool shortWay)
    {
        if (shortWay && Quaternion.Dot(p, q) < 0f) return Lerp(ScalarMultiply(p, -1f), q, t, shortWay);
        return Add(ScalarMultiply(p, 1f - t), ScalarMultiply(q, t));
    }

    /// <summary>Spherical blend; with <paramref name="shortWay"/> a p on the far hemisphere is flipped first.</summary>
    public static Quaternion Slerp(Quaternion p, Quaternion q, float t, bool shortWay)
    {
        float dot = Quaternion.Dot(p, q);
        if (shortWay && dot < 0f) return Slerp(ScalarMultiply(p, -1f), q, t, shortWay);
        // Rounding can push the dot just past ±1, and equal (or opposite) rotations make sin θ zero;
        // the plain blend is the limit there and avoids a NaN rotation.
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sinTheta = MathF.Sin(theta);
        if (MathF.Abs(sinTheta) < 1e-6f) return Lerp(p, q, t, false);
        return ScalarMultiply(Add(ScalarMultiply(p, MathF.Sin((1f - t) * theta)), ScalarMultiply(q, MathF.Sin(t * theta))), 1f / sinTheta);
    }

    public static Quaternion ScalarMultiply(Quaternion q, float s) => new(q.X * s, q.Y * s, q.Z * s, q.W * s);

    public static Quaternion Add(Quaternion p, Quaternion q) => new(p.X + q.X, p.Y + q.Y, p.Z + q.Z, p.W + q.W);

    /// <summary>
    /// A point on an arc from <paramref name="start"/> to <paramref name="end"/>: x and z follow the line with t clamped to [0, 1];
    /// y follows the line (t clamped) plus an unclamped parabola that peaks <paramref name="height"/> above it at t = 0.5.
    /// </summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        var line = start + (end - start) * c;
        line.Y += -4f * height * t * t + 4f * height * t;
        return line;
    }

    /// <summary>Destroys every child scene object of <paramref name="transform"/> (at the end of the frame).</summary>
    public static void ClearTransform(Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(transform.GetChild(i).SceneObject);
    }

    /// <summary>True when the object is within <paramref name="delta"/> (inclusive) of <paramref name="targetPosition"/>.</summary>
    public static bool IsCloseTo(SceneObject obj, Vector3 targetPosition, float delta)
        => Vector3.Distance(obj.Transform.Position, targetPosition) <= delta;

    public static bool IsCloseTo(Transform transform, Vector3 targetPosition, float delta)
        => IsCloseTo(transform.SceneObject, targetPosition, delta);

    /// <summary>Adds a <typeparamref name="T"/> to each object, skipping objects that have one unless <paramref name="allowMoreThanOnce"/>.</summary>
    public static void AddComponentToCollection<T>(IEnumerable<SceneObject> objects, bool allowMoreThanOnce) where T : Component, new()
    {
        foreach (var obj in objects)
        {
            if (!allowMoreThanOnce && obj.GetComponent<T>() != null) continue;
            obj.AddComponent<T>();
        }
    }

    /// <summary>Destroys one <typeparamref name="T"/> on each object that has one.</summary>
    public static void RemoveComponentToCollection<T>(IEnumerable<SceneObject> objects) where T : Component
    {
        foreach (var obj in objects)
        {
            var c = obj.GetComponents<T>().FirstOrDefault(x => !x.IsDestroying);
            if (c != null) EngineObject.Destroy(c);
        }
    }

    /// <summary>An element at a uniformly random index.</summary>
    public static T GetRandomItem<T>(T[] array)
    {
        if (array.Length == 0) throw new ArgumentException("GetRandomItem needs at least one element.", nameof(array));
        return array[Random.Shared.Next(array.Length)];
    }
}
