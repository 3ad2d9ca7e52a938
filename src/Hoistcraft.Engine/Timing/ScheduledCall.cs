using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Timing;

/// <summary>A call of a named operation at a later scaled time, optionally repeating.</summary>
internal sealed class ScheduledCall
{
    public readonly Component Owner;
    public readonly Action Operation;
    public readonly string Name;
    public readonly float Interval;
    public float TimeLeft;
    public bool Cancelled;
    /// <summary>Frame count when the call was made; it starts counting down in the frame after.</summary>
    public int RegisteredFrame;

    public ScheduledCall(Component owner, Action operation, string name, float delay, float interval)
    {
        Owner = owner;
        Operation = operation;
        Name = name;
        TimeLeft = delay;
        Interval = interval;
    }
}
