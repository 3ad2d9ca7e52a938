/*
 * Checks that the font file checker accepts the shipped font, where a null result means no
 * problem, and reports damaged copies of it. The second test goes through FontMetrics.TryLoad,
 * which must return null and log the reason.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

/// <summary>A damaged font is caught before the native rasteriser sees it.</summary>
public sealed class FontFileCheckTests
{
    private static byte[] ShippedFont() => File.ReadAllBytes(Path.Combine(Application.AssetsPath, "fonts", "UiFont.otf"));

    [Fact]
    public void TheShippedFontPassesAndEveryCutOrChangedByteIsCaught()
    {
        var font = ShippedFont();
        Assert.Null(FontFileCheck.Problem(font));

        var missed = new List<string>();
        // Cut at many lengths, from inside the header to one byte short.
        foreach (int length in Enumerable.Range(0, 64).Select(i => (int)((long)font.Length * i / 64)).Append(font.Length - 1).Append(11).Append(100))
            if (FontFileCheck.Problem(font[..length]) == null) missed.Add($"cut to {length} bytes");
        // One byte flipped at positions spread over the whole file, header and directory included.
        var random = new Random(12);
        // The fixed seed repeats the same positions on each run, and the long cast keeps
        // font.Length * i from overflowing an int.
        var positions = Enumerable.Range(0, 200).Select(i => (int)((long)font.Length * i / 200)).Concat(Enumerable.Range(0, 300).Select(_ => random.Next(font.Length)));
        foreach (int at in positions)
        {
            var damaged = (byte[])font.Clone();
            // XOR with a single set bit cannot leave the byte unchanged; at = 10 flips bit 2, for
            // example.
            damaged[at] ^= (byte)(1 << (at % 8));
            if (FontFileCheck.Problem(damaged) == null) missed.Add($"bit flipped at byte {at}");
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed.Take(20)));
    }

    [Fact]
    public void HeadlessTextMeasurementFallsBackWhenTheFontIsDamaged()
    {
        string file = Path.Combine(Path.GetTempPath(), "hoistcraft-font-" + Guid.NewGuid().ToString("N") + ".otf");
        var font = ShippedFont();
        File.WriteAllBytes(file, font[..(font.Length / 2)]);
        var log = new MemoryLogSink();
        // The sink is registered on the static Log, so it must come off again in the finally
        // block, even after a failed assertion.
        Log.AddSink(log);
        try
        {
            Assert.Null(FontMetrics.TryLoad(file));
            Assert.Contains(log.Lines, l => l.Contains(file) && l.Contains("runs past the end of the file"));
        }
        finally
        {
            Log.RemoveSink(log);
            File.Delete(file);
        }
    }
}
