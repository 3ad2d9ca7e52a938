/*
 * Creates, finds and kills tweens in the current engine's TweenSystem, which is looked up afresh
 * on each call. The To overloads and Wait build a tween and hand it to Start, which adds it to the
 * list that TweenSystem.Frame advances. An ended tween stays in that list until the cleanup at the
 * end of a pass, so Kill, IsTweening and ActiveCount test IsActive as well. Lerp holds the
 * interpolation functions the To overloads pass in.
 */
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tweening;

/// <summary>Creating, finding and killing tweens of the current engine.</summary>
public static class Tweens
{
    private static TweenSystem System => GameEngine.Current.GetSystem<TweenSystem>();

    /// <summary>Registers a tween built elsewhere (the UI's tweens); it starts on the next tween pass.</summary>
    public static T Start<T>(T tween) where T : Tween
    {
        System.Add(tween);
        return tween;
    }

    /// <summary>
    /// The target is only a tag for Kill and IsTweening to match; a tween created with null is
    /// reached here by KillAll alone.
    /// </summary>
    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Start(new Tween<float>(target, getter, setter, end, duration, Lerp.Float));
    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Start(new Tween<Vector2>(target, getter, setter, end, duration, Lerp.Vector2));
    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Start(new Tween<Vector3>(target, getter, setter, end, duration, Lerp.Vector3));
    public static Tween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, object? target = null) =>
        Start(new Tween<Vector4>(target, getter, setter, end, duration, Lerp.Vector4));
    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Start(new Tween<Color>(target, getter, setter, end, duration, Lerp.Color));
    public static Tween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target = null) =>
        Start(new Tween<Quaternion>(target, getter, setter, end, duration, Lerp.Rotation));

    /// <summary>A tween that only waits (use with OnComplete); ends quietly if <paramref name="target"/> is destroyed.</summary>
    public static Tween Wait(float seconds, object? target = null)
    {
        // Getter and setter capture this same local, so the tween runs from 0 to 1 on a value
        // nobody else sees.
        float dummy = 0;
        return To(() => dummy, v => dummy = v, 1f, seconds, target).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Kills the tweens of <paramref name="target"/>: tweens whose target is it, and for a scene
    /// object also those of its transform and components. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        int killed = 0;
        // Loops over a copy, because a tween added to the list during the loop would make
        // enumerating it throw.
        foreach (var t in System.Active.ToArray())
            if (t.IsActive && Matches(t.Target, target)) { t.Kill(complete); killed++; }
        return killed;
    }

    public static void KillAll(bool complete = false)
    {
        // Tweens started while this runs are not in the copy and survive.
        foreach (var t in System.Active.ToArray()) t.Kill(complete);
    }

    public static bool IsTweening(object target) => System.Active.Any(t => t.IsActive && Matches(t.Target, target));

    public static int ActiveCount => System.Active.Count(t => t.IsActive);

    /// <summary>
    /// The match runs one way: killing a scene object reaches tweens on its components, but killing
    /// a component does not reach tweens on its object. Children of the object are not matched
    /// either.
    /// </summary>
    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        if (target is SceneObject so)
            return tweenTarget is Transform tr && tr.SceneObject == so || tweenTarget is Component c && c.SceneObject == so;
        return false;
    }
}

/// <summary>Unclamped interpolations for tween values.</summary>
public static class Lerp
{
    /// <summary>
    /// With a = 10, b = 20 and t = 1.2 this gives 22, so an ease that overshoots carries the value
    /// past its end.
    /// </summary>
    public static float Float(float a, float b, float t) => a + (b - a) * t;
    public static Vector2 Vector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector4 Vector4(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    /// <summary>
    /// Alpha is interpolated like the other channels, and a t outside 0..1 can push a channel out
    /// of range.
    /// </summary>
    public static Color Color(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static Quaternion Rotation(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
}
