/*
 * Measures text from a font's own tables. TryLoad checks the file through FontFileCheck and hands
 * the bytes to Parse, which builds a map from code point to glyph and an array of advance widths,
 * then passes both to the private constructor. After that the instance does not change:
 * MeasureWidth adds up advances in font units and scales the sum once to the requested size.
 */
using System.Buffers.Binary;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// Horizontal advances read from an OpenType/TrueType file (cmap, hmtx, hhea), so text is measured
/// the same headless and in the window. Sizes follow the window's convention: a font size is the
/// height from the ascender to the descender line.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    private readonly Dictionary<int, int> glyphOf = new();
    private readonly ushort[] advances;
    private readonly float unitsPerSize;
    private readonly int fallbackAdvance;

    private FontMetrics(Dictionary<int, int> cmap, ushort[] advances, int ascent, int descent)
    {
        glyphOf = cmap;
        this.advances = advances;
        // Descent is normally negative, so ascent 1900 and descent -500 give 2400 units; the floor
        // of 1 keeps the division in MeasureWidth valid.
        unitsPerSize = Math.Max(1, ascent - descent);
        // Must run last, since Advance reads the map and the advances set above. If '?' has no
        // glyph either, this stays 0.
        fallbackAdvance = Advance('?');
    }

    /// <summary>Reads a font file; null (and a log line) when it is missing or not a font we can read.</summary>
    public static FontMetrics? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var data = File.ReadAllBytes(path);
            if (FontFileCheck.Problem(data) is { } problem)
            {
                Log.Warning($"Font metrics: cannot read {path}: {problem}.");
                return null;
            }
            return Parse(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            Log.Warning($"Font metrics: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Throws on a bad header, a missing table or no usable character map; reads outside the array
    /// throw too, and TryLoad turns these exceptions into null.
    /// </summary>
    public static FontMetrics Parse(byte[] data)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
        short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));

        uint tag = U32(0);
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("not a single OpenType font");
        int tables = U16(4);
        var offsets = new Dictionary<string, int>();
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            offsets[name] = (int)U32(rec + 8);
        }
        foreach (var need in new[] { "cmap", "hhea", "hmtx" })
            if (!offsets.ContainsKey(need)) throw new InvalidDataException($"no '{need}' table");

        int hhea = offsets["hhea"];
        int ascent = S16(hhea + 4), descent = S16(hhea + 6), metricCount = U16(hhea + 34);
        int hmtx = offsets["hmtx"];
        // At least one entry, so the clamp in Advance has a valid index. Each hmtx record read
        // below is 4 bytes, with the advance first.
        var advances = new ushort[Math.Max(1, metricCount)];
        for (int i = 0; i < metricCount; i++) advances[i] = U16(hmtx + i * 4);

        var cmap = new Dictionary<int, int>();
        int cm = offsets["cmap"];
        int subtables = U16(cm + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(cm + 4 + i * 8), encoding = U16(cm + 6 + i * 8);
            int at = cm + (int)U32(cm + 8 + i * 8);
            int format = U16(at);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 wins over format 4 because it also reaches characters above 0xFFFF;
            // between equals the first stays.
            if (format > bestFormat) { best = at; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        if (bestFormat == 12)
        {
            uint groups = U32(best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = best + 16 + (int)g * 12;
                uint start = U32(rec), end = U32(rec + 4), glyph = U32(rec + 8);
                // A group maps a run of characters to consecutive glyphs: start 65 with glyph 10
                // sends 67 to 12. The cap of 0x10000 characters per group bounds the work a huge
                // range could cause.
                for (uint c = start; c <= end && c - start < 0x10000; c++) cmap[(int)c] = (int)(glyph + (c - start));
            }
        }
        else
        {
            int segX2 = U16(best + 6);
            // Four parallel arrays with one 16-bit entry per segment; the extra 2 skips a padding
            // word after the end codes.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + s * 2), start = U16(starts + s * 2);
                short delta = S16(deltas + s * 2);
                int ro = U16(rangeOffsets + s * 2);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: character 65 with delta -36 is glyph 29.
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // A nonzero range offset counts in bytes from its own position in the
                        // array, not from the start of the table.
                        int at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                        glyph = U16(at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) cmap[c] = glyph;
                }
            }
        }
        return new FontMetrics(cmap, advances, ascent, descent);
    }

    public bool HasCharacter(int codepoint) => glyphOf.ContainsKey(codepoint);

    private int Advance(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out var g)) return fallbackAdvance;
        // Glyphs past the last metric share its advance: with 3 metrics, glyph 7 uses entry 2.
        return advances[Math.Min(g, advances.Length - 1)];
    }

    public float MeasureWidth(string text, float fontSize)
    {
        long units = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            units += Advance(cp);
        }
        // With 2400 units per size, 1200 units at font size 20 come to 10.
        return units * fontSize / unitsPerSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.1f;
}
