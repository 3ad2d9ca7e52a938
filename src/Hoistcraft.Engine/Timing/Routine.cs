/*
 * Runs a component's enumerator across frames. Each Advance call steps the innermost enumerator on
 * the stack until a yielded value demands a wait, then records the kind of wait in Wakeup, with
 * WaitLeft, Condition or Awaited as its detail, and returns. Values that need no wait are consumed
 * in the same call. When the stack empties or a body throws, the routine removes itself from its
 * owner's list.
 */
using System.Collections;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Timing;

/// <summary>A timed routine: an enumerator stepped by the engine, owned by a component.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    internal readonly Component Owner;
    internal RoutineWakeup Wakeup = RoutineWakeup.NextFrame;
    internal double WaitLeft;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int LastAdvancedFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Only clears the flag; Owner.Routines is left as it is, unlike in Finish.
    /// </summary>
    internal void Stop() => IsRunning = false;

    /// <summary>Steps the routine until its next wait; finishes it when the body ends.</summary>
    internal void Advance()
    {
        LastAdvancedFrame = GameEngine.Current.TimeState.FrameCount;
        while (IsRunning)
        {
            if (stack.Count == 0) { Finish(); return; }
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch { Finish(); throw; }
            // The body may have stopped this routine during MoveNext; its yielded value is then
            // ignored.
            if (!IsRunning) return;
            if (!more) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    Wakeup = RoutineWakeup.NextFrame; return;
                case WaitSeconds ws:
                    Wakeup = ws.Unscaled ? RoutineWakeup.UnscaledTime : RoutineWakeup.ScaledTime;
                    WaitLeft = Time.ExactSeconds(ws.Seconds); return;
                case WaitEndOfFrame:
                    Wakeup = RoutineWakeup.EndOfFrame; return;
                case WaitFixedStep:
                    Wakeup = RoutineWakeup.FixedStep; return;
                case WaitUntil wu:
                    // A condition that already holds costs no frame: the loop steps the body again
                    // at once.
                    if (wu.Condition()) continue;
                    Wakeup = RoutineWakeup.Condition; Condition = wu.Condition; return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    Wakeup = RoutineWakeup.Routine; Awaited = other; return;
                // The nested body starts in this same call, and its parent resumes in the same
                // call that sees it end.
                case IEnumerator nested:
                    stack.Push(nested); continue;
                default:
                    Wakeup = RoutineWakeup.NextFrame; return;
            }
        }
    }

    private void Finish()
    {
        IsRunning = false;
        Owner.Routines.Remove(this);
    }
}

internal enum RoutineWakeup { NextFrame, ScaledTime, UnscaledTime, EndOfFrame, FixedStep, Condition, Routine }
