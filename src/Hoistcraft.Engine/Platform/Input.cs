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
    /// <summary>One engine's input: what its host queued and what the frame polled.</summary>
    private sealed class State
    {
        public readonly List<PointerEvent> Queued = new();
        public readonly List<PointerEvent> Routing = new();
        public readonly HashSet<Key> Held = new();
        public readonly HashSet<Key> PressedThisFrame = new();
        public readonly HashSet<Key> QueuedPresses = new();
        public readonly System.Text.StringBuilder QueuedText = new();
        public Vector2 QueuedWheel;
        public Vector2 PointerPosition;
        public bool PointerHeld, PointerPressedThisFrame, PointerReleasedThisFrame;
        public string TypedText = "";
        public Vector2 ScrollDelta;
    }

    private static readonly EngineLocal<State> state = new(EngineLifetime.Run, () => new State());
    private static State S => state.Value;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressedThisFrame => S.PointerPressedThisFrame;
    public static bool PointerReleasedThisFrame => S.PointerReleasedThisFrame;

    public static void QueuePointer(PointerEvent e)
    {
        var s = S;
        lock (s.Queued) s.Queued.Add(e);
    }

    public static void SetKey(Key key, bool down)
    {
        var s = S;
        if (down) { if (s.Held.Add(key)) s.QueuedPresses.Add(key); }
        else s.Held.Remove(key);
    }

    public static bool GetKey(Key key) => S.Held.Contains(key);
    public static bool GetKeyDown(Key key) => S.PressedThisFrame.Contains(key);

    internal static void BeginFrame(GameEngine engine)
    {
        var s = state.For(engine);
        s.PointerPressedThisFrame = false;
        s.PointerReleasedThisFrame = false;
        s.PressedThisFrame.Clear();
        foreach (var k in s.QueuedPresses) s.PressedThisFrame.Add(k);
        s.QueuedPresses.Clear();
        BeginTextFrame(s);
        BeginWheelFrame(s);
        // The queue is copied into a list kept for it, so routing may queue more without allocating.
        var events = s.Routing;
        events.Clear();
        lock (s.Queued) { events.AddRange(s.Queued); s.Queued.Clear(); }
        foreach (var e in events)
        {
            s.PointerPosition = e.Position;
            switch (e.Phase)
            {
                case PointerPhase.Down: s.PointerHeld = true; s.PointerPressedThisFrame = true; break;
                case PointerPhase.Up: s.PointerHeld = false; s.PointerReleasedThisFrame = true; break;
            }
            engine.RoutePointer(e);
        }
    }

    internal static void EndFrame() { }

    /// <summary>Forgets the current engine's input (a host starting over).</summary>
    public static void Reset() => state.Value = new State();
}
