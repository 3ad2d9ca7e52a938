/*
 * Checks the text pipeline from markup to laid-out lines, each test at a different depth. Colour
 * tags are parsed into spans; spans are broken into positioned runs by the layout, with an
 * approximate measurer so that widths can be worked out by hand; the shipped font is then measured
 * from its own file. The last test goes through a Text component on a canvas, where the same steps
 * depend on its rectangle. The headless host supplies the log and the running engine that these
 * tests read.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Joins spans with "|" and adds "@" and the colour only where a span has one. The hex gets
    /// alpha digits only below full opacity, so an opaque colour shows six digits and #11223344
    /// shows eight.
    /// </summary>
    private static string Show(List<TextSpan> spans) =>
        string.Join("|", spans.Select(s => s.Color is { } c ? $"{s.Text}@{c.ToHex(c.A < 1)}" : s.Text));

    /// <summary>
    /// The nested row shows that closing the inner tag returns to the outer colour: "d" is
    /// #11223344 again, not uncoloured.
    /// </summary>
    [Theory]
    [InlineData("You earned:\n <color=#FFAA00> 250 Coins </color>", "You earned:\n | 250 Coins @#FFAA00")]
    [InlineData("a<color=#11223344>b<color=red>c</color>d</color>e", "a|b@#11223344|c@#FF0000|d@#11223344|e")]
    [InlineData("<COLOR=\"#00FF00\">go</COLOR>", "go@#00FF00")]
    // Malformed or unpaired tags are shown as typed.
    [InlineData("x <color=#12>y</color>", "x <color=#12>y</color>")]
    [InlineData("<color=#FF0000>open", "<color=#FF0000>open")]
    [InlineData("close</color> <b", "close</color> <b")]
    [InlineData("<color=#zzzzzz>q</color>", "<color=#zzzzzz>q</color>")]
    [InlineData("", "")]
    public void ColourTagsParse(string input, string expected) => Assert.Equal(expected, Show(RichText.Parse(input)));

    [Fact]
    public void WrappingBreaksBetweenWordsAndCjkCharacters()
    {
        var m = new ApproximateMeasurer();
        var spans = RichText.Parse("one two <color=#FF0000>three</color> four");
        // Each Latin letter is 0.55 em wide: "one two" is 3.35 em, "three" 2.75 em.
        var layout = TextLayout.Build(spans, 10, 40, 0, true, TextAnchor.UpperLeft, 1, m);
        // At size 10 "one two" takes 33.5 of the 40 available. Adding "three" (27.5) would
        // overflow, and so would "three" with "four", which gives three lines.
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(new[] { "one two", "three", "four" }, layout.Runs.Select(r => r.Text));
        Assert.Equal(Color.Red, layout.Runs[1].Color);
        Assert.Equal(0f, layout.Runs[1].X);
        Assert.Equal(layout.LineHeight, layout.Runs[1].Y);

        // There are no spaces here, so the breaks must fall between characters: six of them at 25
        // wide make three lines of two.
        var cjk = TextLayout.Build(RichText.Parse("获得获得获得"), 10, 25, 0, true, TextAnchor.UpperLeft, 1, m);
        Assert.Equal(3, cjk.LineCount);
        // The carriage return and line feed pair counts as one break and the blank line counts as
        // a line: a, b, empty, c.
        var breaks = TextLayout.Build(RichText.Parse("a\nb\r\n\nc"), 10, 1000, 0, true, TextAnchor.UpperLeft, 1, m);
        Assert.Equal(4, breaks.LineCount);
        // Ten letters at 5.5 each are 55 wide, so a word longer than the line has to be split
        // inside itself to stay within 20.
        var longWord = TextLayout.Build(RichText.Parse("abcdefghij"), 10, 20, 0, true, TextAnchor.UpperLeft, 1, m);
        Assert.True(longWord.LineCount >= 3 && longWord.Width <= 20.01f);

        var centred = TextLayout.Build(RichText.Parse("ab"), 10, 100, 50, false, TextAnchor.MiddleCenter, 1, m);
        Assert.Equal((100 - 11) / 2f, centred.Runs[0].X, 3);
        Assert.Equal((50 - 12) / 2f, centred.Runs[0].Y, 3);
    }

    [Fact]
    public void ShippedFontIsMeasuredFromItsFile()
    {
        var m = FontMetrics.TryLoad(TextMetrics.DefaultFontPath);
        Assert.NotNull(m);
        Assert.True(m!.HasCharacter('获') && m.HasCharacter('得') && m.HasCharacter('X') && m.HasCharacter('×'));
        // CJK characters are one em (1000 of 1448 units at this size); digits are narrower; widths scale.
        Assert.Equal(1000f / 1448f * 100f, m.MeasureWidth("获", 100f), 1);
        Assert.True(m.MeasureWidth("5", 100f) < m.MeasureWidth("获", 100f) * 0.7f);
        Assert.Equal(2 * m.MeasureWidth("获得", 50f), m.MeasureWidth("获得", 100f), 3);
        Assert.Equal(m.MeasureWidth("?", 10f), m.MeasureWidth("ก", 10f), 3);   // missing glyphs measure as '?'
        Assert.Null(FontMetrics.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-font.otf")));
        // The random name keeps runs from sharing the file, and the finally block removes it even
        // when an assertion fails.
        var junk = Path.Combine(Path.GetTempPath(), "hoistcraft-junk-" + Guid.NewGuid().ToString("N") + ".otf");
        File.WriteAllBytes(junk, new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 });   // a font header claiming tables it lacks
        try { Assert.Null(FontMetrics.TryLoad(junk)); Assert.True(host.LogContains("cannot read")); }
        finally { File.Delete(junk); }
    }

    [Fact]
    public void PreferredHeightAndBestFitFollowTheRectangle()
    {
        var canvas = UiKit.Canvas();
        var t = UiKit.Box("t", canvas, System.Numerics.Vector2.Zero, new(50, 30)).With<Text>();
        t.FontSize = 20;
        t.Content = "word word word word";
        Assert.Equal(4 * TextMetrics.Measurer.LineHeight(20), t.PreferredHeight, 3);   // one word a line at 50 wide
        // Best fit may shrink the text from 20 down to 5, and must do so here because four lines
        // at 20 are taller than the 30 high box.
        t.BestFit = true; t.MinFontSize = 5;
        Assert.True(t.GetLayout().Height <= 30.01f);
        Assert.True(t.GetLayout().FontSize < 20);
        // The lower-case property writes the same value that Content reads, and null is stored as
        // an empty string.
        t.text = null!;
        Assert.Equal("", t.Content);
    }
}
