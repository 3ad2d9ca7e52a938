using System.Numerics;
using Hoistcraft.Engine.Platform;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib;

/// <summary>Turns the window's mouse and keyboard into the engine's pointer events and key state.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key key, RL.KeyboardKey raylib)[] keys =
    {
        (Key.E, RL.KeyboardKey.E), (Key.Q, RL.KeyboardKey.Q), (Key.R, RL.KeyboardKey.R),
        (Key.Escape, RL.KeyboardKey.Escape), (Key.Space, RL.KeyboardKey.Space),
        (Key.F1, RL.KeyboardKey.F1), (Key.F2, RL.KeyboardKey.F2), (Key.F3, RL.KeyboardKey.F3), (Key.F11, RL.KeyboardKey.F11),
        (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down),
    };

    private bool held;
    private Vector2 last = new(float.NaN);
    // Keys pressed since the last frame from the window's press queue: a press released again within
    // the frame leaves no trace in the key state, and at full screen a frame is long enough for that.
    private readonly List<RL.KeyboardKey> pressed = new();

    /// <summary>True when <paramref name="key"/> went down since the last frame, however briefly.</summary>
    public bool WasPressed(RL.KeyboardKey key) => pressed.Contains(key);

    /// <summary>Reads this frame's input; <paramref name="scale"/> maps window points to framebuffer pixels.</summary>
    public void Poll(Vector2 scale, bool focused = true)
    {
        var pos = RL.Raylib.GetMousePosition() * scale;
        // Without focus the button's state is stale: a release elsewhere never reaches us.
        bool down = focused && RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        if (pos != last && !float.IsNaN(last.X)) Input.QueuePointer(new PointerEvent(PointerPhase.Move, pos));
        if (down && !held) Input.QueuePointer(new PointerEvent(PointerPhase.Down, pos));
        else if (!down && held) Input.QueuePointer(new PointerEvent(PointerPhase.Up, pos));
        held = down;
        last = pos;
        // Every press since the last frame, in order: a tap shorter than a slow frame still counts, and two stay two.
        pressed.Clear();
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed()) pressed.Add((RL.KeyboardKey)k);
        foreach (var (key, rk) in keys)
        {
            if (WasPressed(rk) || RL.Raylib.IsKeyPressed(rk)) Input.SetKey(key, true);
            Input.SetKey(key, RL.Raylib.IsKeyDown(rk));
        }
        PollTyping();
    }

    /// <summary>Typed characters, then the editing keys pressed this frame, for the focused text field.</summary>
    private void PollTyping()
    {
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            if (c < 0x10000) Input.QueueCharacter((char)c);
        bool control = RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftControl) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightControl);
        foreach (var k in pressed)
        {
            switch (k)
            {
                case RL.KeyboardKey.Backspace: Input.QueueCharacter('\b'); break;
                case RL.KeyboardKey.Enter or RL.KeyboardKey.KpEnter: Input.QueueCharacter('\n'); break;
                case RL.KeyboardKey.Escape: Input.QueueCharacter('\u001b'); break;
                case RL.KeyboardKey.V when control: Input.QueueCharacter(Input.PasteCharacter); break;
            }
        }
        if (RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Backspace)) Input.QueueCharacter('\b');
        var wheel = RL.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.QueueScroll(wheel);
    }
}
