/*
 * Turns a string with nested colour tags into a list of text runs, each carrying the colour in
 * force there. Parse lets Tokenize cut the string into text and tags, with TryTag judging each
 * bracketed piece, then matches opening tags to closing ones and walks the tokens with a stack of
 * colours. Strip joins the runs of the same parse, so unmatched tags stay in its result too. No
 * state is kept between calls; only the colour name table is shared.
 */
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>A piece of text with one colour (null = the element's colour).</summary>
public readonly record struct TextSpan(string Text, Color? Color);

/// <summary>
/// Colour markup: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>, <c>#RRGGBBAA</c>, a quoted value or a
/// colour name; tags nest. A tag that is malformed or has no partner is shown as plain text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case, so RED finds red. Here green is half intensity, while lime is the full
    /// (0, 1, 0).
    /// </summary>
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new(1, 0.65f, 0), ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["lime"] = new(0, 1, 0),
    };

    private enum Kind { Text, Open, Close }
    /// <summary>
    /// Raw keeps the exact source characters, so a tag without a partner can be put back as it was
    /// written.
    /// </summary>
    private readonly record struct Token(Kind Kind, string Raw, Color Color);

    public static List<TextSpan> Parse(string? text)
    {
        var result = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return result;
        var tokens = Tokenize(text);

        // Pair opening and closing tags; unpaired ones become literal text.
        var paired = new bool[tokens.Count];
        var open = new Stack<int>();
        // A closing tag takes the latest opening tag still waiting. With red opened, then blue
        // opened, then one close, blue is paired and the red tag is shown literally.
        for (int i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].Kind == Kind.Open) open.Push(i);
            else if (tokens[i].Kind == Kind.Close && open.Count > 0) { paired[open.Pop()] = true; paired[i] = true; }
        }

        var colours = new Stack<Color>();
        var sb = new System.Text.StringBuilder();
        Color? current = null;
        void Flush()
        {
            if (sb.Length > 0) { result.Add(new TextSpan(sb.ToString(), current)); sb.Clear(); }
        }
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.Kind == Kind.Text || !paired[i]) { sb.Append(t.Raw); continue; }
            // The gathered text must go out before current changes, or it would take the colour of
            // the tag that follows it.
            Flush();
            if (t.Kind == Kind.Open) colours.Push(t.Color);
            else colours.Pop();
            current = colours.Count > 0 ? colours.Peek() : null;
        }
        Flush();
        return result;
    }

    /// <summary>The text without its colour tags (what is shown).</summary>
    public static string Strip(string? text) => string.Concat(Parse(text).Select(s => s.Text));

    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int i = 0, textStart = 0;
        void AddText(int end)
        {
            if (end > textStart) tokens.Add(new Token(Kind.Text, text[textStart..end], default));
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > 0 && TryTag(text.AsSpan(i + 1, close - i - 1), out var kind, out var colour))
                {
                    AddText(i);
                    tokens.Add(new Token(kind, text[i..(close + 1)], colour));
                    i = close + 1;
                    textStart = i;
                    continue;
                }
            }
            // After a rejected '<' only one character is skipped, so a valid tag that begins
            // inside the rejected piece is still found.
            i++;
        }
        AddText(text.Length);
        return tokens;
    }

    private static bool TryTag(ReadOnlySpan<char> body, out Kind kind, out Color colour)
    {
        kind = Kind.Text; colour = default;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Close; return true; }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = body[6..].Trim().Trim('"').Trim('\'').ToString();
        if (value.StartsWith('#'))
        {
            if (!Color.TryParseHex(value, out colour)) return false;
        }
        else if (!names.TryGetValue(value, out colour)) return false;
        kind = Kind.Open;
        return true;
    }
}
