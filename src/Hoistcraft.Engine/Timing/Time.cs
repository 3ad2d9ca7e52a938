namespace Hoistcraft.Engine.Timing;

/// <summary>The clock of the running engine. All values in seconds.</summary>
public static class Time
{
    /// <summary>Length of one fixed (physics) step.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Largest scaled frame delta; longer frames are clamped to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static TimeState S => GameEngine.Current.TimeState;

    /// <summary>Scaled delta of this frame; inside a fixed step, the fixed step length.</summary>
    public static float DeltaTime => S.InFixedStep ? FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Global time scale; 0 stops fixed steps and scaled waits.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Scaled seconds since start (at the fixed clock inside a fixed step).</summary>
    public static float GameTime => S.InFixedStep ? S.FixedTime : S.GameTime;
    public static float UnscaledTime => S.UnscaledTime;
    public static float FixedTime => S.FixedTime;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
}

/// <summary>Per-engine clock state; <see cref="Time"/> reads the current engine's.</summary>
public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float GameTime;
    public float UnscaledTime;
    public float FixedTime;
    public float Accumulator;
    public int FrameCount;
    public bool InFixedStep;
}
