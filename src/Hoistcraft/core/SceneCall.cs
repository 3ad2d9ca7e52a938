/*
 * Lets scene data trigger a method by its name through reflection. Invoke walks the target's
 * instance methods, and TryParse turns the argument text into the type of the single parameter.
 * The first overload that fits is called, and if none does an error is logged.
 */
using System.Globalization;
using System.Reflection;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft;

/// <summary>Calls an operation wired by name in scene data, with at most one literal argument.</summary>
public static class SceneCall
{
    /// <summary>
    /// Private methods can be wired too; static ones are not found.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Finds <paramref name="method"/> on <paramref name="target"/> and calls it; a bad wiring is logged, not thrown.</summary>
    public static void Invoke(object target, string method, string? argument)
    {
        var type = target.GetType();
        foreach (var m in type.GetMethods(Flags))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            // Null means no argument, whereas an empty string counts as one. An exception inside
            // the called method still reaches the caller, wrapped by reflection.
            if (argument == null && ps.Length == 0) { m.Invoke(target, null); return; }
            if (argument != null && ps.Length == 1 && TryParse(argument, ps[0].ParameterType, out var value))
            {
                m.Invoke(target, [value]);
                return;
            }
        }
        Log.Error($"Scene event: {type.Name} has no operation '{method}' taking {(argument == null ? "no argument" : $"the argument '{argument}'")}.");
    }

    private static bool TryParse(string text, Type t, out object? value)
    {
        value = null;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
        // Invariant culture keeps "1.5" the same number under any system language.
        if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
        // Names are case-sensitive, but numeric text such as "2" also parses, even if no member
        // has that value.
        if (t.IsEnum && Enum.TryParse(t, text, false, out var e)) { value = e; return true; }
        return false;
    }
}
