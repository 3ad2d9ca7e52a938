using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>
/// A parameterless event whose listeners are wired in the scene: each listener names a
/// component and one of its parameterless operations (or one taking a bool, int, float or string).
/// </summary>
public sealed class GameEvents
{
    public List<GameEventListener> listeners = new();

    private readonly List<Action> runtime = new();

    public void AddListener(Action listener) => runtime.Add(listener);
    public void RemoveListener(Action listener)
    {
        int i = runtime.LastIndexOf(listener);
        if (i >= 0) runtime.RemoveAt(i);
    }

    /// <summary>Calls the scene-wired listeners in order, then those added in code.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l.Invoke();
        foreach (var a in runtime.ToArray()) a();
    }
}

/// <summary>One scene-wired call: a target component, an operation name and an optional argument.</summary>
public sealed class GameEventListener
{
    public Component? target;
    public string method = "";
    public string? argument;

    public void Invoke()
    {
        if (target == null || !target.IsAlive()) return;
        SceneCall.Invoke(target, method, argument);
    }
}
