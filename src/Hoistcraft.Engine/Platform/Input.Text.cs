namespace Hoistcraft.Engine.Platform;

public static partial class Input
{
    /// <summary>
    /// Characters typed this frame, in order. Editing keys arrive as control characters:
    /// '\b' backspace, '\n' enter, '\u001b' escape, <see cref="PasteCharacter"/> paste.
    /// </summary>
    public static string TypedText => S.TypedText;

    /// <summary>Ctrl+V: the focused field inserts the clipboard text.</summary>
    public const char PasteCharacter = '\u0016';

    /// <summary>The host queues a typed character (or an editing control character) for the next frame.</summary>
    public static void QueueCharacter(char c)
    {
        var s = S;
        lock (s.QueuedText) s.QueuedText.Append(c);
    }

    public static void QueueText(string text)
    {
        var s = S;
        lock (s.QueuedText) s.QueuedText.Append(text);
    }

    private static void BeginTextFrame(State s)
    {
        lock (s.QueuedText) { s.TypedText = s.QueuedText.ToString(); s.QueuedText.Clear(); }
    }
}
