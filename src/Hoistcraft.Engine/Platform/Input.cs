using System.Numerics;

namespace Hoistcraft.Engine.Platform;

public enum PointerPhase { Down, Move, Up }

/// <summary>One pointer event in screen pixels, origin top-left, y down.</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position, int PointerId = 0);

/// <summary>Keys the game reads (debug keys and window controls).</summary>
public enum Key { None, E, Q, R, Escape, Space, F1, F2, F3, F11, Left, Right, Up, Down }

/// <summary>
/// Pointer and keyboard state of the current frame. Hosts queue events; the engine routes them
/// to the UI layer at step 2 of the frame and updates the polled state.
/// </summary>
public static partial class Input
{
    private static readonly List<PointerEvent> queued = new();
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> pressedThisFrame = new();
    private static readonly HashSet<Key> queuedPresses = new();

    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerPressedThisFrame { get; private set; }
    public static bool PointerReleasedThisFrame { get; private set; }

    public static void QueuePointer(PointerEvent e) { lock (queued) queued.Add(e); }

    public static void SetKey(Key key, bool down)
    {
        if (down) { if (held.Add(key)) queuedPresses.Add(key); }
        else held.Remove(key);
    }

    public static bool GetKey(Key key) => held.Contains(key);
    public static bool GetKeyDown(Key key) => pressedThisFrame.Contains(key);

    internal static void BeginFrame(GameEngine engine)
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        pressedThisFrame.Clear();
        foreach (var k in queuedPresses) pressedThisFrame.Add(k);
        queuedPresses.Clear();
        BeginTextFrame();
        BeginWheelFrame();
        PointerEvent[] events;
        lock (queued) { events = queued.ToArray(); queued.Clear(); }
        foreach (var e in events)
        {
            PointerPosition = e.Position;
            switch (e.Phase)
            {
                case PointerPhase.Down: PointerHeld = true; PointerPressedThisFrame = true; break;
                case PointerPhase.Up: PointerHeld = false; PointerReleasedThisFrame = true; break;
            }
            engine.RoutePointer(e);
        }
    }

    internal static void EndFrame() { }

    /// <summary>Forgets all state (a new engine or host).</summary>
    public static void Reset()
    {
        lock (queued) queued.Clear();
        held.Clear(); pressedThisFrame.Clear(); queuedPresses.Clear();
        ResetText();
        ResetWheel();
        PointerHeld = false; PointerPressedThisFrame = false; PointerReleasedThisFrame = false;
        PointerPosition = Vector2.Zero;
    }
}
