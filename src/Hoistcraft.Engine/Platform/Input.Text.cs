namespace Hoistcraft.Engine.Platform;

public static partial class Input
{
    private static readonly System.Text.StringBuilder queuedText = new();

    /// <summary>
    /// Characters typed this frame, in order. Editing keys arrive as control characters:
    /// '\b' backspace, '\n' enter, '\u001b' escape, <see cref="PasteCharacter"/> paste.
    /// </summary>
    public static string TypedText { get; private set; } = "";

    /// <summary>Ctrl+V: the focused field inserts the clipboard text.</summary>
    public const char PasteCharacter = '\u0016';

    /// <summary>The host queues a typed character (or an editing control character) for the next frame.</summary>
    public static void QueueCharacter(char c) { lock (queuedText) queuedText.Append(c); }

    public static void QueueText(string text) { lock (queuedText) queuedText.Append(text); }

    private static void BeginTextFrame()
    {
        lock (queuedText) { TypedText = queuedText.ToString(); queuedText.Clear(); }
    }

    private static void ResetText()
    {
        lock (queuedText) queuedText.Clear();
        TypedText = "";
    }
}
