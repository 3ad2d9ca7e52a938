using System.Globalization;

namespace Hoistcraft.Engine.Timing;

/// <summary>The clock of the running engine. All values in seconds.</summary>
public static class Time
{
    /// <summary>Length of one fixed (physics) step.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The fixed step exactly, for clocks kept in double precision.</summary>
    public const double FixedStepSeconds = 0.02;

    /// <summary>Largest scaled frame delta; longer frames are clamped to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary><see cref="MaximumDeltaTime"/> exactly.</summary>
    public const double MaximumDeltaSeconds = 1.0 / 3.0;

    /// <summary>
    /// What a double-precision sum of frame deltas may miss the exact total by (sixty 1/60 s frames
    /// sum to a few 1e-16 under 1 s). A remaining time within it of 0 is 0: a nanosecond, a million
    /// times under any frame, so a wait that ends after a frame boundary never runs in that frame.
    /// </summary>
    public const double RoundingResidue = 1e-9;

    private static TimeState S => GameEngine.Current.TimeState;

    /// <summary>Scaled delta of this frame; inside a fixed step, the fixed step length.</summary>
    public static float DeltaTime => S.InFixedStep ? FixedDeltaTime : (float)S.DeltaSeconds;
    /// <summary>Real seconds of this frame, not scaled and not clamped.</summary>
    public static float UnscaledDeltaTime => (float)S.UnscaledDeltaSeconds;

    /// <summary><see cref="DeltaTime"/> in double precision, for timers that sum it.</summary>
    public static double DeltaSeconds => S.InFixedStep ? FixedStepSeconds : S.DeltaSeconds;
    /// <summary><see cref="UnscaledDeltaTime"/> in double precision, for timers that sum it.</summary>
    public static double UnscaledDeltaSeconds => S.UnscaledDeltaSeconds;

    /// <summary>Global time scale; 0 stops fixed steps and scaled waits.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Scaled seconds since start (at the fixed clock inside a fixed step).</summary>
    public static float GameTime => (float)(S.InFixedStep ? S.FixedTime : S.GameTime);
    /// <summary>Real seconds since start, not scaled.</summary>
    public static float UnscaledTime => (float)S.UnscaledTime;
    /// <summary>Scaled seconds taken by fixed steps so far: a whole number of <see cref="FixedDeltaTime"/>.</summary>
    public static float FixedTime => (float)S.FixedTime;
    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static int FrameCount => S.FrameCount;
    /// <summary>True while fixed-step hooks, the physics step and its contact hooks run.</summary>
    public static bool InFixedStep => S.InFixedStep;

    /// <summary>
    /// The seconds a single-precision value was written as (0.2f is 0.2, not 0.2000000030): delays
    /// and frame deltas are typed as decimals, and the float's own error would end a wait a frame late.
    /// </summary>
    public static double ExactSeconds(float seconds)
    {
        if (!float.IsFinite(seconds)) return seconds;
        // The shortest decimal that reads back as this float; formatted on the stack, so nothing is allocated.
        Span<char> text = stackalloc char[24];
        return seconds.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture)
            ? double.Parse(text[..n], NumberStyles.Float, CultureInfo.InvariantCulture)
            : seconds;
    }

    /// <summary>True when <paramref name="remaining"/> seconds are used up (at most 0, up to the rounding residue).</summary>
    public static bool IsDue(double remaining) => remaining <= RoundingResidue;
}

/// <summary>Per-engine clock state in double precision; <see cref="Time"/> reads the current engine's.</summary>
public sealed class TimeState
{
    /// <summary>Scaled, clamped seconds of the current frame (≥ 0).</summary>
    public double DeltaSeconds;
    /// <summary>Real seconds of the current frame (≥ 0).</summary>
    public double UnscaledDeltaSeconds;
    /// <summary>Multiplier of scaled time, ≥ 0; 0 stops fixed steps and scaled waits.</summary>
    public float TimeScale = 1f;
    /// <summary>Scaled seconds since start: the sum of <see cref="DeltaSeconds"/>.</summary>
    public double GameTime;
    /// <summary>Real seconds since start: the sum of <see cref="UnscaledDeltaSeconds"/>.</summary>
    public double UnscaledTime;
    /// <summary>Scaled seconds taken by fixed steps; trails <see cref="GameTime"/> by less than a step (unless steps were dropped).</summary>
    public double FixedTime;
    /// <summary>Scaled time not yet taken by fixed steps, 0 ≤ value &lt; one step.</summary>
    public double Accumulator;
    /// <summary>Frames started so far.</summary>
    public int FrameCount;
    /// <summary>Set for the duration of a fixed step.</summary>
    public bool InFixedStep;

    /// <summary>How far the frame stands between the last fixed step and the next, 0..1.</summary>
    public float StepFraction => (float)Math.Clamp(Accumulator / Time.FixedStepSeconds, 0.0, 1.0);
}
