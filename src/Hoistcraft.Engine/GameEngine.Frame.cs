using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine;

public sealed partial class GameEngine
{
    /// <summary>Most fixed steps one frame may run; a longer stall slows the game instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private readonly List<Routine> routines = new();
    private readonly List<ScheduledCall> scheduledCalls = new();

    /// <summary>Milliseconds spent in the last frame's fixed steps and in the rest of its logic.</summary>
    public double LastPhysicsMs { get; private set; }
    public double LastLogicMs { get; private set; }

    /// <summary>Measures each part of every frame while set (benchmarks, the allocation guard); null, the default, costs nothing.</summary>
    public FrameMeter? Meter { get; set; }

    internal void RegisterRoutine(Routine r) => routines.Add(r);
    internal void RegisterScheduledCall(ScheduledCall c)
    {
        c.RegisteredFrame = TimeState.FrameCount;
        scheduledCalls.Add(c);
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds: fixed steps, pointer routing,
    /// per-frame hooks, routines, scheduled calls, late-frame hooks, end-of-frame routines,
    /// deferred destruction and a pending scene load.
    /// </summary>
    /// <remarks>A single-precision delta stands for the decimal it was written as (1f / 50f is 0.02 s).</remarks>
    public void Frame(float unscaledDelta) => Frame(Time.ExactSeconds(unscaledDelta));

    /// <inheritdoc cref="Frame(float)"/>
    public void Frame(double unscaledDelta)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var meter = Meter;
        meter?.BeginFrame();
        current.Value = this;
        var ts = TimeState;
        ts.FrameCount++;
        ts.UnscaledDeltaSeconds = Math.Max(0.0, unscaledDelta);
        ts.UnscaledTime += ts.UnscaledDeltaSeconds;
        ts.DeltaSeconds = Math.Min(ts.UnscaledDeltaSeconds, Time.MaximumDeltaSeconds) * ts.TimeScale;
        ts.GameTime += ts.DeltaSeconds;

        meter?.Mark(FramePart.Loop);
        RunPendingStarts();
        meter?.Mark(FramePart.Starts);

        // 1. Fixed steps.
        ts.Accumulator += ts.DeltaSeconds;
        int steps = 0;
        while (Time.IsDue(Time.FixedStepSeconds - ts.Accumulator) && ts.TimeScale > 0f)
        {
            if (steps == MaxFixedStepsPerFrame) { ts.Accumulator = 0.0; break; }
            ts.Accumulator = Math.Max(0.0, ts.Accumulator - Time.FixedStepSeconds);
            ts.FixedTime += Time.FixedStepSeconds;
            steps++;
            FixedStep();
        }
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        // 2. Pointer events.
        meter?.Mark(FramePart.Loop);
        Input.BeginFrame(this);
        meter?.Mark(FramePart.PointerRouting);

        // 3. Per-frame hooks, frame systems, routines, scheduled calls.
        RunPendingStarts();
        meter?.Mark(FramePart.Starts);
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updateList[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            // Inline guard: a method-group delegate here would allocate once per component per frame.
            try { c.InvokeUpdate(); } catch (Exception e) { Report(e); }
            meter?.Mark(FramePart.Hook, c.GetType());
        }
        // Index loops with the count taken first: systems added meanwhile start next frame, and nothing is allocated.
        for (int i = 0, count = frameSystems.Count; i < count; i++)
        {
            try { frameSystems[i].Frame(); } catch (Exception e) { Report(e); }
            meter?.Mark(FramePart.System, frameSystems[i].GetType());
        }
        ResumeRoutines(RoutineWakeup.NextFrame);
        meter?.Mark(FramePart.Routines);
        RunScheduledCalls(ts.DeltaSeconds);
        meter?.Mark(FramePart.ScheduledCalls);

        // 4. Late-frame hooks, end-of-frame routines.
        n = lateList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateList[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.InvokeLateUpdate(); } catch (Exception e) { Report(e); }
            meter?.Mark(FramePart.Hook, c.GetType());
        }
        for (int i = 0, count = lateSystems.Count; i < count; i++)
        {
            try { lateSystems[i].LateFrame(); } catch (Exception e) { Report(e); }
            meter?.Mark(FramePart.System, lateSystems[i].GetType());
        }
        ResumeRoutines(RoutineWakeup.EndOfFrame);
        meter?.Mark(FramePart.Routines);

        // 5. Deferred destruction, then a pending scene load.
        AdvanceDelayedDestroys(ts.DeltaSeconds);
        RunDeferredDestruction();
        RunPendingSceneLoad();
        CompactLists();
        Input.EndFrame();
        meter?.Mark(FramePart.SceneChanges);

        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastPhysicsMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastLogicMs = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        meter?.EndFrame();
    }

    private void FixedStep()
    {
        var ts = TimeState;
        var meter = Meter;
        ts.InFixedStep = true;
        try
        {
            meter?.Mark(FramePart.Loop);
            RunPendingStarts();
            meter?.Mark(FramePart.Starts);
            for (int i = 0, count = beforeFixedSystems.Count; i < count; i++)
            {
                try { beforeFixedSystems[i].BeforeFixedStep(); } catch (Exception e) { Report(e); }
                meter?.Mark(FramePart.PhysicsStep, beforeFixedSystems[i].GetType());
            }
            int n = fixedList.Count;
            for (int i = 0; i < n; i++)
            {
                var c = fixedList[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { c.InvokeFixedUpdate(); } catch (Exception e) { Report(e); }
                meter?.Mark(FramePart.FixedHook, c.GetType());
            }
            for (int i = 0, count = fixedSystems.Count; i < count; i++)
            {
                try { fixedSystems[i].FixedStep(Time.FixedDeltaTime); } catch (Exception e) { Report(e); }
                meter?.Mark(FramePart.PhysicsStep, fixedSystems[i].GetType());
            }
            ResumeRoutines(RoutineWakeup.FixedStep);
            meter?.Mark(FramePart.Routines);
        }
        finally { ts.InFixedStep = false; }
    }

    /// <summary>Routed through the UI layer when it is installed.</summary>
    internal void RoutePointer(PointerEvent e)
    {
        if (PointerRouter == null) return;
        try { PointerRouter.Route(e); } catch (Exception ex) { Report(ex); }
    }

    private void ResumeRoutines(RoutineWakeup phase)
    {
        var ts = TimeState;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.Stop(); continue; }
            // A routine started or resumed earlier in this frame waits for the next one.
            if (phase == RoutineWakeup.NextFrame && r.LastAdvancedFrame == ts.FrameCount && r.Wakeup != RoutineWakeup.EndOfFrame) continue;
            bool due;
            switch (r.Wakeup)
            {
                case RoutineWakeup.NextFrame: due = phase == RoutineWakeup.NextFrame; break;
                case RoutineWakeup.EndOfFrame: due = phase == RoutineWakeup.EndOfFrame; break;
                case RoutineWakeup.FixedStep: due = phase == RoutineWakeup.FixedStep; break;
                case RoutineWakeup.ScaledTime:
                    if (phase != RoutineWakeup.NextFrame) { due = false; break; }
                    r.WaitLeft -= ts.DeltaSeconds; due = Time.IsDue(r.WaitLeft); break;
                case RoutineWakeup.UnscaledTime:
                    if (phase != RoutineWakeup.NextFrame) { due = false; break; }
                    r.WaitLeft -= ts.UnscaledDeltaSeconds; due = Time.IsDue(r.WaitLeft); break;
                case RoutineWakeup.Condition:
                    due = phase == RoutineWakeup.NextFrame && SafeCondition(r); break;
                case RoutineWakeup.Routine:
                    due = phase == RoutineWakeup.NextFrame && (r.Awaited == null || !r.Awaited.IsRunning); break;
                default: due = false; break;
            }
            if (!due) continue;
            try { r.Advance(); }
            catch (Exception e) { Report(e); }
        }
        routines.RemoveAll(r => !r.IsRunning);
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition?.Invoke() ?? true; }
        catch (Exception e) { Report(e); r.Stop(); return false; }
    }

    private void RunScheduledCalls(double dt)
    {
        int n = scheduledCalls.Count;
        for (int i = 0; i < n; i++)
        {
            var call = scheduledCalls[i];
            if (call.Cancelled) continue;
            if (call.Owner.IsDestroyed) { call.Cancelled = true; continue; }
            // A call made earlier in this frame counts from the next one, as a routine's wait does.
            if (call.RegisteredFrame == TimeState.FrameCount) continue;
            call.TimeLeft -= dt;
            if (!Time.IsDue(call.TimeLeft)) continue;
            if (call.Interval >= 0.0) call.TimeLeft += Math.Max(call.Interval, 1e-4);
            else { call.Cancelled = true; call.Owner.ScheduledCalls.Remove(call); }
            try { call.Operation(); }
            catch (Exception e) { Report(e); }
        }
        scheduledCalls.RemoveAll(c => c.Cancelled);
    }
}
