namespace Hoistcraft.Engine.Timing;

/// <summary>What a timed routine can yield. Yielding null waits one frame.</summary>
public abstract class WaitInstruction { }

public static class Wait
{
    /// <summary>Waits the given seconds of scaled time (stopped while time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);
    public static WaitInstruction UnscaledSeconds(float seconds) => new WaitSeconds(seconds, true);
    /// <summary>Resumes after the late-frame hooks of this frame.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitEndOfFrame();
    /// <summary>Resumes after the next fixed step.</summary>
    public static readonly WaitInstruction FixedStep = new WaitFixedStep();
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);
    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(() => !condition());
}

internal sealed class WaitSeconds : WaitInstruction
{
    public readonly float Seconds;
    public readonly bool Unscaled;
    public WaitSeconds(float seconds, bool unscaled) { Seconds = seconds; Unscaled = unscaled; }
}

internal sealed class WaitEndOfFrame : WaitInstruction { }
internal sealed class WaitFixedStep : WaitInstruction { }

internal sealed class WaitUntil : WaitInstruction
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}
