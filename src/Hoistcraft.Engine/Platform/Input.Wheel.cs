using System.Numerics;

namespace Hoistcraft.Engine.Platform;

public static partial class Input
{
    /// <summary>Mouse wheel movement this frame in notches (y positive = away from the user).</summary>
    public static Vector2 ScrollDelta => S.ScrollDelta;

    public static void QueueScroll(Vector2 notches)
    {
        var s = S;
        lock (s.Queued) s.QueuedWheel += notches;
    }

    private static void BeginWheelFrame(State s)
    {
        lock (s.Queued) { s.ScrollDelta = s.QueuedWheel; s.QueuedWheel = Vector2.Zero; }
    }
}
