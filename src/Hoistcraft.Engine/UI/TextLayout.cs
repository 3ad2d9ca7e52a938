using System.Text;
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;


/// <summary>A run of one colour on one line; X and Y (top of the line) are from the rectangle's top-left, y down.</summary>
public readonly record struct TextRun(string Text, Color? Color, float X, float Y, float Width);

/// <summary>Text broken into lines and placed inside a rectangle.</summary>
public sealed class TextLayout
{
    public List<TextRun> Runs { get; } = new();
    public int LineCount { get; private set; }
    public float LineHeight { get; private set; }
    public float FontSize { get; private set; }
    /// <summary>Height of all lines and the widest line's width.</summary>
    public float Height => LineCount * LineHeight;
    public float Width { get; private set; }

    private readonly record struct Piece(string Text, Color? Color, float Width, bool IsSpace);

    /// <summary>
    /// Lays out spans at a font size inside width × height: lines break at '\n', and when
    /// <paramref name="wrap"/> is set, between words (any character of CJK text) so no line is wider than the
    /// width; a single word wider than the width is broken between characters.
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, float fontSize, float width, float height,
        bool wrap, TextAnchor alignment, float lineSpacing, ITextMeasurer measurer)
    {
        var layout = new TextLayout { FontSize = fontSize };
        layout.LineHeight = measurer.LineHeight(fontSize) * Math.Max(0.1f, lineSpacing);
        var lines = new List<List<Piece>>();
        var line = new List<Piece>();
        float lineWidth = 0;

        void NewLine()
        {
            while (line.Count > 0 && line[^1].IsSpace) { lineWidth -= line[^1].Width; line.RemoveAt(line.Count - 1); }
            lines.Add(line);
            line = new List<Piece>();
            lineWidth = 0;
        }

        foreach (var word in Words(spans))
        {
            if (word.Count == 1 && word[0].Text == "\n") { NewLine(); continue; }
            var pieces = word.Select(p => new Piece(p.Text, p.Color, measurer.MeasureWidth(p.Text, fontSize), p.Text == " " || p.Text == "\t")).ToList();
            bool isSpace = pieces.All(p => p.IsSpace);
            float w = pieces.Sum(p => p.Width);
            if (isSpace && line.Count == 0 && lines.Count > 0 && wrap) continue; // no leading space after a wrap
            if (wrap && !isSpace && lineWidth + w > width + 0.01f && line.Count > 0) NewLine();
            if (wrap && !isSpace && w > width + 0.01f)
            {
                // Break an over-long word between characters.
                foreach (var p in pieces)
                    foreach (var ch in EnumerateChars(p.Text))
                    {
                        float cw = measurer.MeasureWidth(ch, fontSize);
                        if (lineWidth + cw > width + 0.01f && line.Count > 0) NewLine();
                        line.Add(new Piece(ch, p.Color, cw, false));
                        lineWidth += cw;
                    }
                continue;
            }
            line.AddRange(pieces);
            lineWidth += w;
        }
        NewLine();

        float hAlign = (int)alignment % 3 * 0.5f;
        float vAlign = (int)alignment / 3 * 0.5f;
        layout.LineCount = lines.Count;
        float top = (height - layout.Height) * vAlign;
        for (int li = 0; li < lines.Count; li++)
        {
            var pieces = lines[li];
            float lw = pieces.Sum(p => p.Width);
            layout.Width = Math.Max(layout.Width, lw);
            float x = (width - lw) * hAlign;
            float y = top + li * layout.LineHeight;
            var sb = new StringBuilder();
            Color? colour = null; float runX = x, runW = 0;
            foreach (var p in pieces)
            {
                if (sb.Length > 0 && p.Color != colour)
                {
                    layout.Runs.Add(new TextRun(sb.ToString(), colour, runX, y, runW));
                    runX += runW; runW = 0; sb.Clear();
                }
                colour = p.Color;
                sb.Append(p.Text);
                runW += p.Width;
            }
            if (sb.Length > 0) layout.Runs.Add(new TextRun(sb.ToString(), colour, runX, y, runW));
        }
        return layout;
    }

    private static IEnumerable<string> EnumerateChars(string s)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) yield return (string)e.Current;
    }

    private static bool IsWide(char c) => c >= '\u2E80';

    /// <summary>Words (with their colour pieces), single spaces, single wide characters and line breaks.</summary>
    private static IEnumerable<List<TextSpan>> Words(IReadOnlyList<TextSpan> spans)
    {
        var word = new List<TextSpan>();
        var sb = new StringBuilder();
        Color? colour = null;
        IEnumerable<List<TextSpan>> FlushWord()
        {
            if (sb.Length > 0) { word.Add(new TextSpan(sb.ToString(), colour)); sb.Clear(); }
            if (word.Count > 0) { yield return word; word = new List<TextSpan>(); }
        }
        foreach (var span in spans)
        {
            if (sb.Length > 0) { word.Add(new TextSpan(sb.ToString(), colour)); sb.Clear(); }
            colour = span.Color;
            var text = span.Text.Replace("\r\n", "\n");
            foreach (var c in text)
            {
                if (c == '\r') continue;
                if (c == '\n' || c == ' ' || c == '\t' || IsWide(c))
                {
                    foreach (var w in FlushWord()) yield return w;
                    yield return new List<TextSpan> { new(c == '\t' ? " " : c.ToString(), colour) };
                    continue;
                }
                sb.Append(c);
            }
        }
        foreach (var w in FlushWord()) yield return w;
    }
}
