using System.Numerics;

namespace Hoistcraft.Engine.Platform;

public static partial class Input
{
    private static Vector2 queuedWheel;

    /// <summary>Mouse wheel movement this frame in notches (y positive = away from the user).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    public static void QueueScroll(Vector2 notches) { lock (queued) queuedWheel += notches; }

    private static void BeginWheelFrame()
    {
        lock (queued) { ScrollDelta = queuedWheel; queuedWheel = Vector2.Zero; }
    }

    private static void ResetWheel()
    {
        lock (queued) queuedWheel = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
    }
}
