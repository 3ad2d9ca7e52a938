using System.Buffers.Binary;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// Checks an OpenType/TrueType file before anything native reads it: the native rasteriser trusts
/// every offset in the file and ends the process on a damaged one. The header and table directory
/// must fit the file, the tables a font needs must be there, and every table's checksum and the
/// whole file's must match, so a cut-short file or a few changed bytes anywhere are caught.
/// </summary>
public static class FontFileCheck
{
    private const uint FileChecksumMagic = 0xB1B0AFBA;

    /// <summary>Null when the font is sound; otherwise what is wrong, for a log line.</summary>
    public static string? Problem(byte[] data)
    {
        if (data.Length < 12) return $"{data.Length} bytes is too short for a font";
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            return "not a single OpenType or TrueType font (bad header)";
        int tableCount = U16(data, 4);
        if (tableCount == 0 || tableCount > 64) return $"the header lists {tableCount} tables";
        if (12 + tableCount * 16 > data.Length) return "the table directory runs past the end of the file";

        var tables = new Dictionary<string, (int offset, int length)>();
        int headAt = -1;
        for (int i = 0; i < tableCount; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            uint checksum = U32(data, rec + 4), offset = U32(data, rec + 8), length = U32(data, rec + 12);
            if ((long)offset + length > data.Length) return $"table '{tag}' runs past the end of the file (cut short?)";
            if (offset < 12 + tableCount * 16) return $"table '{tag}' overlaps the table directory";
            bool isHead = tag == "head";
            if (isHead)
            {
                if (length < 54) return "table 'head' is too short";
                headAt = (int)offset;
            }
            if (Sum(data, (int)offset, (int)length, isHead ? (int)offset + 8 : -1) != checksum) return $"table '{tag}' is damaged (checksum differs)";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var need in new[] { "head", "cmap", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(need)) return $"no '{need}' table";
        if (!(tables.ContainsKey("glyf") && tables.ContainsKey("loca")) && !tables.ContainsKey("CFF ") && !tables.ContainsKey("CFF2"))
            return "no glyph outlines ('glyf' and 'loca', or 'CFF ')";

        // The directory itself and the gaps between tables are only covered by the whole-file sum.
        uint adjustment = U32(data, headAt + 8);
        if (unchecked(FileChecksumMagic - Sum(data, 0, data.Length, headAt + 8)) != adjustment) return "the file is damaged (file checksum differs)";

        try { FontMetrics.Parse(data); }
        catch (Exception e) when (e is ArgumentException or ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return $"its character map or metrics cannot be read ({e.Message})";
        }
        return null;
    }

    /// <summary>Big-endian 32-bit sum of the bytes, zero-padded to whole words; the word at <paramref name="skipWordAt"/> counts as 0.</summary>
    private static uint Sum(byte[] data, int offset, int length, int skipWordAt)
    {
        uint sum = 0;
        int end = offset + length;
        for (int at = offset; at < end; at += 4)
        {
            if (at == skipWordAt) continue;
            uint word = 0;
            for (int k = 0; k < 4; k++) word = (word << 8) | (at + k < end ? data[at + k] : 0u);
            sum = unchecked(sum + word);
        }
        return sum;
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
