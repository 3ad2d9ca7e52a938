using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>
/// A timed change of one value towards an end value. Created by the extension methods
/// (<see cref="TransformTweens"/>, <see cref="MaterialTweens"/>) or <see cref="Tweens.To(Func{float}, Action{float}, float, float, object?)"/>,
/// it starts on the next tween pass after its delay, reads its start value then, and is advanced
/// once per frame after the per-frame hooks. Settings chain: <c>t.SetEase(Ease.OutBack).SetDelay(0.2f)</c>.
/// A tween whose target is destroyed ends quietly (no completion callback).
/// </summary>
public abstract class Tween
{
    /// <summary>The easing of tweens that do not set one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private Action? onComplete, onStart, onUpdate, onKill;
    private bool started;
    private EngineObject? link;
    private float delayLeft;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The object the tween changes; used by <see cref="Tweens.Kill(object, bool)"/>.</summary>
    public object? Target { get; }
    /// <summary>Seconds per loop.</summary>
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;
    /// <summary>Number of loops; -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>True when it runs on unscaled time (ignores <see cref="Timing.Time.TimeScale"/>).</summary>
    public bool IsIndependentUpdate { get; private set; }

    /// <summary>Not yet finished nor killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed { get; private set; }
    public int CompletedLoops { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); delayLeft = Delay; return this; }
    /// <summary>Repeats <paramref name="loops"/> times in all (-1 forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; return this; }
    /// <summary>True runs on unscaled time, so a paused game (time scale 0) does not stop it.</summary>
    public Tween SetUpdate(bool independentUpdate) { IsIndependentUpdate = independentUpdate; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnStart(Action action) { onStart += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }
    public Tween OnKill(Action action) { onKill += action; return this; }

    /// <summary>Ends the tween quietly when <paramref name="owner"/> is destroyed (tweens of materials or values).</summary>
    public Tween SetLink(EngineObject owner) { link = owner; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end value and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive())
        {
            EnsureStarted();
            Apply(EndFraction(), FinalLoopIndex());
            IsComplete = true;
            IsActive = false;
            Invoke(onComplete);
        }
        IsActive = false;
        Invoke(onKill);
    }

    /// <summary>Jumps to the end and completes (a forever-looping tween ends at the end of its current loop).</summary>
    public void Complete() => Kill(true);

    /// <summary>True while the target lives (a destroyed scene object or component ends the tween).</summary>
    protected virtual bool TargetAlive() => (link == null || !link.IsDestroyed) && Target switch
    {
        Transform t => !t.SceneObject.IsDestroyed,
        EngineObject o => !o.IsDestroyed,
        _ => true,
    };

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void Capture();

    /// <summary>Sets the value at eased fraction <paramref name="t"/> of loop <paramref name="loopIndex"/>.</summary>
    protected abstract void Apply(float t, int loopIndex);

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        Capture();
        Invoke(onStart);
    }

    private int FinalLoopIndex() => Loops < 0 ? CompletedLoops : Loops - 1;

    private float EndFraction()
    {
        int loop = FinalLoopIndex();
        return LoopType == LoopType.Yoyo && loop % 2 == 1 ? 0f : 1f;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (!TargetAlive()) { IsActive = false; return false; }
        if (IsPaused) return true;
        try
        {
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
                if (delayLeft > 1e-4f) return true;
                dt = Math.Max(0f, -delayLeft);
                delayLeft = 0f;
            }
            EnsureStarted();
            Elapsed += dt;
            while (true)
            {
                // The epsilon absorbs float drift from summing frame deltas, so a 1 s tween ends on the 1 s frame.
                if (Duration <= 0f || Elapsed >= Duration - 1e-4f)
                {
                    // A loop ended: finish, or carry the spare time into the next loop.
                    bool last = Loops >= 0 && CompletedLoops + 1 >= Loops;
                    if (last)
                    {
                        Apply(EndFraction(), CompletedLoops);
                        CompletedLoops++;
                        IsComplete = true;
                        IsActive = false;
                        Invoke(onUpdate);
                        Invoke(onComplete);
                        Invoke(onKill);
                        return false;
                    }
                    if (Duration <= 0f)
                    {
                        // Zero-length loops: one per pass, so a forever loop cannot hang the frame.
                        Apply(LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1 ? 0f : 1f, CompletedLoops);
                        CompletedLoops++;
                        Invoke(onUpdate);
                        return true;
                    }
                    Elapsed = Math.Max(0f, Elapsed - Duration);
                    CompletedLoops++;
                    continue;
                }
                break;
            }
            float f = Elapsed / Duration;
            bool backwards = LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1;
            float eased = Easing.Evaluate(Ease, backwards ? 1f - f : f);
            Apply(eased, CompletedLoops);
            Invoke(onUpdate);
            return IsActive;
        }
        catch (Exception e)
        {
            Log.Error($"Tween on {Target} stopped: {e.Message}");
            IsActive = false;
            return false;
        }
    }

    private static void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { GameEngine.Current.Report(e); }
    }
}

/// <summary>A tween of a value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? endFromStart;
    private T start = default!;
    private T end;
    private readonly T requestedEnd;

    /// <param name="target">What the tween animates; killing tweens by target finds it through this.</param>
    /// <param name="getter">Reads the start value when the tween starts.</param>
    /// <param name="setter">Writes the value every frame.</param>
    /// <param name="end">The requested end value.</param>
    /// <param name="duration">Seconds of one loop.</param>
    /// <param name="lerp">Unclamped interpolation: t outside 0..1 extrapolates (overshooting eases and incremental loops).</param>
    /// <param name="endFromStart">Optional: turns the start and the requested end into the actual end (relative moves, shortest turns).</param>
    public Tween(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? endFromStart = null)
        : base(target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.endFromStart = endFromStart;
        requestedEnd = end;
        this.end = end;
    }

    public T StartValue => start;
    public T EndValue => end;

    protected override void Capture()
    {
        start = getter();
        end = endFromStart != null ? endFromStart(start, requestedEnd) : requestedEnd;
    }

    protected override void Apply(float t, int loopIndex)
    {
        float k = LoopType == LoopType.Incremental ? loopIndex + t : t;
        setter(lerp(start, end, k));
    }
}
