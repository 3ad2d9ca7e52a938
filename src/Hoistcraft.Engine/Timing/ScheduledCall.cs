using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Timing;

/// <summary>A call of a named operation at a later scaled time, optionally repeating.</summary>
internal sealed class ScheduledCall
{
    public readonly Component Owner;
    public readonly Action Operation;
    public readonly string Name;
    /// <summary>Seconds between repeats; negative for a single call.</summary>
    public readonly double Interval;
    public double TimeLeft;
    public bool Cancelled;
    /// <summary>Frame count when the call was made; it starts counting down in the frame after.</summary>
    public int RegisteredFrame;

    public ScheduledCall(Component owner, Action operation, string name, float delay, float interval)
    {
        Owner = owner;
        Operation = operation;
        Name = name;
        TimeLeft = Time.ExactSeconds(delay);
        Interval = interval < 0f ? -1.0 : Time.ExactSeconds(interval);
    }
}
