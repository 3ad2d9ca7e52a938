/*
 * Runs an animation state machine for one object and writes the resulting pose to it. Each frame
 * Advance moves the state time on, takes at most one transition, notifies the state's behaviours
 * and lets Apply evaluate the clip's curves through setters from AnimationBinding.
 * EnsureInitialised guards the entry points that need a controller: it builds the preset, loads
 * parameter defaults and enters the first state. Enter is the only method that replaces the
 * current state, so exit and enter notifications stay paired there.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.Animation;

/// <summary>
/// Plays the state machine of <see cref="Controller"/> on this object: parameters (triggers, bools,
/// floats, ints), transitions on them, and the clip of the current state applied every frame.
/// Triggers stay set until a transition consumes them or <see cref="ResetTrigger"/>. Unknown
/// parameters are reported once in the log and otherwise ignored.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;
    /// <summary>Name of a ready-made controller (<see cref="AnimatorPresets"/>) used when <see cref="Controller"/> is not set.</summary>
    public string Preset = "";
    /// <summary>Multiplies the playback speed of every state.</summary>
    public float Speed = 1f;
    /// <summary>Plays on unscaled time, so it keeps moving while the game is paused.</summary>
    public bool UnscaledTime;

    // A preset is built around this object's own rest pose, so a copy builds its own.
    [NonCloned] private AnimatorController? presetController;
    /// <summary>
    /// An assigned Controller takes precedence over the one built from Preset.
    /// </summary>
    private AnimatorController? Ctl => Controller ?? presetController;
    /// <summary>
    /// Bools, ints and floats share this float store, with a bool held as 1 or 0; triggers live in
    /// their own set.
    /// </summary>
    [NonCloned] private readonly Dictionary<string, float> values = new();
    [NonCloned] private readonly HashSet<string> triggers = new();
    /// <summary>
    /// Keys of problems already logged: a parameter name, a name plus "#type", or "state:" plus a
    /// state name, so each is reported once per animator.
    /// </summary>
    [NonCloned] private readonly HashSet<string> warned = new();
    [NonCloned] private readonly Dictionary<AnimatorState, List<AnimatorStateBehaviour>> behaviours = new();
    /// <summary>
    /// Setters by curve instance, filled on first use. A null entry marks a curve that could not be
    /// bound or whose setter threw, and it is not tried again.
    /// </summary>
    [NonCloned] private readonly Dictionary<AnimationCurve, Action<float[]>?> bindings = new();
    [NonCloned] private AnimatorState? current;
    [NonCloned] private float stateTime;
    [NonCloned] private bool initialised;
    /// <summary>
    /// Reused buffers indexed by component count, so posing allocates none per frame. Setters must
    /// read the values during the call, as the next curve overwrites them.
    /// </summary>
    [NonCloned] private readonly float[][] scratch = { new float[1], new float[1], new float[2], new float[3], new float[4] };

    /// <summary>Name of the state playing now ("" before the first frame or without a controller).</summary>
    public string CurrentStateName => current?.Name ?? "";

    public bool IsInState(string name) => current?.Name == name;

    /// <summary>Time in the current state over its clip length (counts past 1 for a clip that does not loop).</summary>
    public float NormalizedTime
    {
        get
        {
            float len = CurrentClip?.Duration ?? 0f;
            // A state with no clip or a zero-length one counts as finished, so an exit time of up
            // to 1 is met at once.
            return len > 0 ? stateTime / len : 1f;
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => new(CurrentStateName, NormalizedTime, CurrentClip?.Duration ?? 0f);

    private AnimationClip? CurrentClip => current == null || Ctl == null ? null : Ctl.FindClip(current.Clip);

    // ---- Parameters ----

    public void SetTrigger(string name) { if (Check(name, AnimatorParameterType.Trigger)) triggers.Add(name); }
    public void ResetTrigger(string name) { if (Check(name, AnimatorParameterType.Trigger)) triggers.Remove(name); }
    public bool GetTrigger(string name) => triggers.Contains(name);
    public void SetBool(string name, bool value) { if (Check(name, AnimatorParameterType.Bool)) values[name] = value ? 1 : 0; }
    public bool GetBool(string name) => Value(name) > 0.5f;
    public void SetFloat(string name, float value) { if (Check(name, AnimatorParameterType.Float)) values[name] = value; }
    public float GetFloat(string name) => Value(name);
    public void SetInteger(string name, int value) { if (Check(name, AnimatorParameterType.Int)) values[name] = value; }
    public int GetInteger(string name) => (int)MathF.Round(Value(name));

    public bool HasParameter(string name) => Ctl?.FindParameter(name) != null;

    /// <summary>
    /// Skips Check, so an unknown name reads as 0 with no log line.
    /// </summary>
    private float Value(string name)
    {
        EnsureInitialised();
        return values.TryGetValue(name, out var v) ? v : 0f;
    }

    private bool Check(string name, AnimatorParameterType type)
    {
        // Must come before the caller stores its value: initialising later would overwrite that
        // value with the parameter's default.
        EnsureInitialised();
        var p = Ctl?.FindParameter(name);
        if (p == null)
        {
            if (warned.Add(name)) Log.Warning($"Animator on '{Transform.Path}': parameter '{name}' does not exist.");
            return false;
        }
        // Float and Int stand in for each other, as both are stored as floats; any other mismatch
        // is refused, such as SetBool on a trigger.
        if (p.Type != type && !(type == AnimatorParameterType.Float && p.Type == AnimatorParameterType.Int) && !(type == AnimatorParameterType.Int && p.Type == AnimatorParameterType.Float))
        {
            if (warned.Add(name + "#type")) Log.Warning($"Animator on '{Transform.Path}': parameter '{name}' is a {p.Type}, not a {type}.");
            return false;
        }
        return true;
    }

    // ---- Playback ----

    /// <summary>Jumps to a state (exit and enter notifications as for a transition) at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        EnsureInitialised();
        var s = Ctl?.FindState(stateName);
        if (s == null)
        {
            Log.Warning($"Animator on '{Transform.Path}': state '{stateName}' does not exist.");
            return;
        }
        // Entering the state that is already playing restarts it, with both notifications.
        // Applying right after shows the new pose without waiting for the next frame.
        Enter(s, normalizedTime);
        Apply();
    }

    /// <summary>Behaviours of type <typeparamref name="T"/> on any state, created if not yet.</summary>
    public T? GetBehaviour<T>() where T : AnimatorStateBehaviour
    {
        EnsureInitialised();
        if (Ctl == null) return null;
        // Instances are created state by state during the search, so states after the first match
        // may still have none.
        foreach (var s in Ctl.States)
            foreach (var b in BehavioursOf(s))
                if (b is T t) return t;
        return null;
    }

    /// <summary>Attaches a behaviour instance to a state from code.</summary>
    public void AddBehaviour(string stateName, AnimatorStateBehaviour behaviour)
    {
        EnsureInitialised();
        // Unlike Play, a missing state or controller throws here.
        var s = Ctl?.FindState(stateName) ?? throw new ArgumentException($"No state '{stateName}'.");
        // Added after the behaviours named by the state. If that state is already playing, the new
        // one gets no OnStateEnter until the state is entered again.
        BehavioursOf(s).Add(behaviour);
    }

    protected override void OnEnable() => EnsureInitialised();

    protected override void OnUpdate() => Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves on by <paramref name="dt"/> seconds: transitions, then the pose of the current state.</summary>
    public void Advance(float dt)
    {
        EnsureInitialised();
        if (Ctl == null || current == null) return;
        // The three factors multiply: a dt of 0.02 at Speed 2 in a state of speed 0.5 adds 0.02 s.
        stateTime += dt * Speed * current.Speed;
        var clip = CurrentClip;
        // Time is left unwrapped while an exit-time transition waits, because wrapping would pull
        // NormalizedTime below 1 and an exit time of 1 or 2.5 would not be reached. Apply wraps
        // for itself.
        if (clip != null && clip.Loop && clip.Duration > 0 && stateTime >= clip.Duration && !HasExitTimeTransition(current))
            stateTime %= clip.Duration;
        // One transition per frame: every state entered gets at least one frame of its own.
        TryTransition();
        // Reads current again after the transition, so a state just entered gets its first update
        // in the same frame.
        if (current != null)
            foreach (var b in BehavioursOf(current))
            {
                // Guarded inline: a lambda here would allocate once per behaviour per frame.
                try { b.OnStateUpdate(this, GetCurrentStateInfo()); } catch (Exception e) { GameEngine.Current.Report(e); }
            }
        Apply();
    }

    /// <summary>
    /// A transition without conditions waits for its exit time even if HasExitTime is off; Holds
    /// applies the same rule and the two must agree.
    /// </summary>
    private static bool HasExitTimeTransition(AnimatorState s) => s.Transitions.Exists(t => t.HasExitTime || t.Conditions.Count == 0);

    private void EnsureInitialised()
    {
        if (!initialised && Controller == null && presetController == null && !string.IsNullOrEmpty(Preset))
        {
            presetController = AnimatorPresets.Create(Preset, Transform);
            if (presetController == null)
            {
                Log.Warning($"Animator on '{Transform.Path}': no preset '{Preset}' (known: {string.Join(", ", AnimatorPresets.Names)}).");
                // Clearing the name stops the lookup and its warning from repeating on every call.
                Preset = "";
            }
        }
        // With no controller yet, initialised stays false, so one assigned later is picked up by
        // the next call.
        if (initialised || Ctl == null) return;
        // Set before Enter, because OnStateEnter handlers may call parameter methods that lead
        // back here and would otherwise initialise again.
        initialised = true;
        foreach (var p in Ctl.Parameters)
            if (p.Type != AnimatorParameterType.Trigger) values[p.Name] = p.Default;
        var first = string.IsNullOrEmpty(Ctl.DefaultState) ? Ctl.States.FirstOrDefault() : Ctl.FindState(Ctl.DefaultState);
        if (first == null && Ctl.States.Count > 0)
        {
            Log.Warning($"Animator on '{Transform.Path}': default state '{Ctl.DefaultState}' does not exist; using '{Ctl.States[0].Name}'.");
            first = Ctl.States[0];
        }
        if (first != null) Enter(first, 0f);
    }

    private bool TryTransition()
    {
        if (Ctl == null || current == null) return false;
        // Any-state transitions outrank the current state's own, and list order decides within
        // each group. Skipping those that lead to the current state keeps a condition that stays
        // true from restarting it every frame.
        foreach (var t in Ctl.AnyStateTransitions)
            if (t.To != current.Name && Holds(t)) { Fire(t); return true; }
        foreach (var t in current.Transitions)
            if (Holds(t)) { Fire(t); return true; }
        return false;
    }

    /// <summary>
    /// All conditions must hold, and the exit time too when it applies. With no conditions and an
    /// ExitTime of 1, the transition waits at 0.9 and holds from 1.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        if ((t.HasExitTime || t.Conditions.Count == 0) && NormalizedTime < t.ExitTime) return false;
        foreach (var c in t.Conditions)
        {
            bool isTrigger = Ctl!.FindParameter(c.Parameter)?.Type == AnimatorParameterType.Trigger;
            // An unknown or unset parameter counts as 0, so IfNot holds for it.
            float v = isTrigger ? (triggers.Contains(c.Parameter) ? 1 : 0) : (values.TryGetValue(c.Parameter, out var x) ? x : 0);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v > 0.5f,
                AnimatorConditionMode.IfNot => v <= 0.5f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        // Uses up only the triggers this transition names; others stay set. Doing it before the
        // target lookup means a missing target consumes them as well.
        foreach (var c in t.Conditions) triggers.Remove(c.Parameter);
        var next = Ctl!.FindState(t.To);
        if (next == null)
        {
            if (warned.Add("state:" + t.To)) Log.Warning($"Animator on '{Transform.Path}': transition to missing state '{t.To}' ignored.");
            return;
        }
        Enter(next, t.Offset);
    }

    private void Enter(AnimatorState next, float normalizedTime)
    {
        if (current != null)
        {
            // Captured before current changes, so exit handlers receive the old state's name and
            // time.
            var info = GetCurrentStateInfo();
            // Each call is guarded separately, so one failing behaviour neither skips the others
            // nor blocks the state change.
            foreach (var b in BehavioursOf(current))
                try { b.OnStateExit(this, info); } catch (Exception e) { GameEngine.Current.Report(e); }
        }
        current = next;
        float len = Ctl?.FindClip(next.Clip)?.Duration ?? 0f;
        // Converts normalised time to seconds: 0.5 in a 2 s clip starts at 1 s. Without a clip the
        // length is 0, and so is the start time.
        stateTime = normalizedTime * len;
        var enterInfo = GetCurrentStateInfo();
        foreach (var b in BehavioursOf(next))
            try { b.OnStateEnter(this, enterInfo); } catch (Exception e) { GameEngine.Current.Report(e); }
    }

    /// <summary>
    /// Creates a state's behaviours on first request and keeps them per animator, so animators
    /// sharing a controller do not share instances.
    /// </summary>
    private List<AnimatorStateBehaviour> BehavioursOf(AnimatorState s)
    {
        if (behaviours.TryGetValue(s, out var list)) return list;
        list = new List<AnimatorStateBehaviour>();
        foreach (var name in s.Behaviours)
        {
            var type = BehaviourType(name);
            if (type == null) { Log.Warning($"Animator state '{s.Name}': behaviour type '{name}' not found."); continue; }
            // The cast holds because BehaviourType returns only concrete subclasses with a public
            // parameterless constructor.
            list.Add((AnimatorStateBehaviour)Activator.CreateInstance(type)!);
        }
        behaviours[s] = list;
        return list;
    }

    /// <summary>
    /// Shared by all animators, since scanning every assembly is slow. Misses are stored too, so a
    /// type from an assembly loaded after a failed lookup is not found under that name.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> behaviourTypes = new();

    private static Type? BehaviourType(string name) => behaviourTypes.GetOrAdd(name, n =>
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            // When some types of an assembly cannot load, the search goes on with those that did.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if ((t.Name == n || t.FullName == n) && typeof(AnimatorStateBehaviour).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                    return t;
        }
        return null;
    });

    /// <summary>Sets every curve of the current clip at the current time.</summary>
    private void Apply()
    {
        var clip = CurrentClip;
        if (clip == null) return;
        float len = clip.Duration;
        // At 2.25 s in a 1 s clip, a looping one is sampled at 0.25 and any other holds its end at
        // 1.
        float t = clip.Loop && len > 0 ? stateTime % len : Math.Min(stateTime, len);
        foreach (var curve in clip.Curves)
        {
            if (!bindings.TryGetValue(curve, out var setter))
            {
                setter = AnimationBinding.Bind(SceneObject, curve);
                bindings[curve] = setter;
            }
            if (setter == null) continue;
            // Picks the buffer by the widest key, kept within the sizes available; values beyond
            // the fourth are ignored.
            int n = Math.Clamp(curve.Components, 1, 4);
            var values = scratch[n];
            curve.Evaluate(t, values);
            // A setter that throws is swapped for null, so that curve stops after one log line
            // while the rest keep playing.
            try { setter(values); }
            catch (Exception e) { bindings[curve] = null; Log.Error($"Animator on '{Transform.Path}': curve '{curve.Property}' stopped: {e.Message}"); }
        }
    }
}
