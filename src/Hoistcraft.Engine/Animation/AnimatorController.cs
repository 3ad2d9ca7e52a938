namespace Hoistcraft.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A named input of the state machine with its starting value.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type = AnimatorParameterType.Trigger;
    /// <summary>Starting value: a float, an int, or a bool as 0/1.</summary>
    public float Default;
}

/// <summary>
/// One test of a transition. If / IfNot read a bool or trigger; Greater / Less / Equals / NotEqual
/// compare a float or int parameter with <see cref="Threshold"/>.
/// </summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode = AnimatorConditionMode.If;
    public float Threshold;
}

/// <summary>
/// A move to state <see cref="To"/> when every condition holds and, with <see cref="HasExitTime"/>,
/// once the current state's normalised time reached <see cref="ExitTime"/>. A transition without
/// conditions always waits for its exit time. Triggers it tests are consumed when it fires.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    /// <summary>Normalised time of the current state (1 = the end of its clip).</summary>
    public float ExitTime = 1f;
    /// <summary>Normalised time the next state starts from.</summary>
    public float Offset;
}

/// <summary>A state: the clip it plays, its speed, its outgoing transitions and the behaviours told about it.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>Name of a clip of the controller, or empty for a state that animates nothing.</summary>
    public string Clip = "";
    public float Speed = 1f;
    public List<AnimatorTransition> Transitions = new();
    /// <summary>Type names of <see cref="AnimatorStateBehaviour"/> subclasses created for this state.</summary>
    public List<string> Behaviours = new();
}

/// <summary>
/// A state machine with its parameters and clips, authored in scene and template data or in code.
/// Layer 0 only. <see cref="AnyStateTransitions"/> are checked before the current state's own.
/// </summary>
[Serializable]
public sealed class AnimatorController
{
    public string Name = "Controller";
    /// <summary>The state entered first; empty means the first state.</summary>
    public string DefaultState = "";
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> AnyStateTransitions = new();
    public List<AnimationClip> Clips = new();

    // Plain loops: a lambda over the name would be a new closure on every frame's look-up.
    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimationClip? FindClip(string name)
    {
        foreach (var c in Clips) if (c.Name == name) return c;
        return null;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in Parameters) if (p.Name == name) return p;
        return null;
    }

    // Small builders for controllers made in code.
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = type, Default = defaultValue });
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (clip != null && FindClip(clip.Name) == null) Clips.Add(clip);
        var s = new AnimatorState { Name = name, Clip = clip?.Name ?? "", Speed = speed };
        States.Add(s);
        return s;
    }
}

public static class AnimatorStateExtensions
{
    /// <summary>Adds a transition to <paramref name="to"/> guarded by the given conditions.</summary>
    public static AnimatorTransition AddTransition(this AnimatorState from, string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { To = to, Conditions = conditions.ToList() };
        from.Transitions.Add(t);
        return t;
    }

    public static AnimatorTransition WithExitTime(this AnimatorTransition t, float exitTime = 1f)
    {
        t.HasExitTime = true;
        t.ExitTime = exitTime;
        return t;
    }

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        new() { Parameter = parameter, Mode = mode, Threshold = threshold };
}
