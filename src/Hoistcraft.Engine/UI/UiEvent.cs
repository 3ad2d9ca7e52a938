using System.Globalization;
using System.Reflection;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// A call stored in a scene or template file: a method of an object or component, by name, with no
/// parameter, the event's own argument, or a fixed <see cref="Argument"/> converted to the parameter type.
/// <code>{"Target": {"ref": "HUD", "type": "UIManager"}, "Method": "OnResetPressed"}</code>
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? Target;
    public string Method = "";
    /// <summary>Fixed argument as text; empty = pass the event's argument (or nothing).</summary>
    public string Argument = "";

    internal void Invoke(object? eventArgument, bool hasEventArgument)
    {
        if (Target == null || !Target.IsAlive() || Method.Length == 0) return;
        // A component target also reaches its object's methods (SetActive).
        if (TryInvoke(Target, eventArgument, hasEventArgument)) return;
        if (Target is Component c && TryInvoke(c.SceneObject, eventArgument, hasEventArgument)) return;
        Log.Warning($"UI event: no method '{Method}' on {Target.GetType().Name} '{Target.Name}' matching the call");
    }

    private bool TryInvoke(object target, object? eventArgument, bool hasEventArgument)
    {
        foreach (var m in target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != Method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && Argument.Length == 0)
            {
                m.Invoke(target, null);
                return true;
            }
            if (ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            if (Argument.Length > 0)
            {
                if (!TryConvert(Argument, pt, out var value)) continue;
                m.Invoke(target, new[] { value });
                return true;
            }
            if (hasEventArgument && (eventArgument == null ? !pt.IsValueType : pt.IsInstanceOfType(eventArgument)))
            {
                m.Invoke(target, new[] { eventArgument });
                return true;
            }
        }
        return false;
    }

    /// <summary>Null when a call like this can reach a method; otherwise what is wrong (for the asset check).</summary>
    internal string? Problem()
    {
        if (Method.Length == 0) return Target == null ? null : "names no method";
        if (Target == null) return $"calls '{Method}' on no target";
        bool Has(Type t) => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(m => m.Name == Method && m.GetParameters().Length <= 1);
        if (Has(Target.GetType()) || (Target is Component c && Has(c.SceneObject.GetType()))) return null;
        return $"calls '{Method}', which {Target.GetType().Name} '{Target.Name}' does not have";
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (type.IsEnum && Enum.TryParse(type, text, true, out var e)) { value = e; return true; }
        return false;
    }
}

/// <summary>
/// Event of a UI control. Listeners added at run time belong to this instance (a copy made from a
/// template starts without them); <see cref="Calls"/> come from scene files and are copied.
/// A listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public class UiEvent
{
    public List<PersistentCall> Calls = new();

    private Action? listeners;

    public void AddListener(Action listener) => listeners += listener;
    public void RemoveListener(Action listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;

    /// <summary>Runtime listeners plus stored calls.</summary>
    public int ListenerCount => (listeners?.GetInvocationList().Length ?? 0) + Calls.Count;

    public void Invoke()
    {
        if (listeners != null)
            foreach (var d in listeners.GetInvocationList())
                UiEventRunner.Run(() => ((Action)d)());
        foreach (var c in Calls.ToArray()) UiEventRunner.Run(() => c.Invoke(null, false));
    }
}

/// <summary>Event of a UI control carrying a value (slider value, toggle state, text, colour).</summary>
[Serializable]
public class UiEvent<T>
{
    public List<PersistentCall> Calls = new();
    private Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;
    public void RemoveListener(Action<T> listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public int ListenerCount => (listeners?.GetInvocationList().Length ?? 0) + Calls.Count;

    public void Invoke(T value)
    {
        if (listeners != null)
            foreach (var d in listeners.GetInvocationList())
                UiEventRunner.Run(() => ((Action<T>)d)(value));
        foreach (var c in Calls.ToArray()) UiEventRunner.Run(() => c.Invoke(value, true));
    }
}

internal static class UiEventRunner
{
    public static void Run(Action a)
    {
        try { a(); }
        catch (TargetInvocationException e) when (e.InnerException != null) { GameEngine.Current.Report(e.InnerException); }
        catch (Exception e) { GameEngine.Current.Report(e); }
    }
}
