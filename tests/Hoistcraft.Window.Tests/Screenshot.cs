/*
 * Decodes a PNG into a managed byte array so tests can count and locate colours. The constructor
 * frees the native image, so an instance needs no disposal. Find and CountIn read through the
 * indexer, with y growing downwards.
 */
using RL = Raylib_cs;

namespace Hoistcraft.Window.Tests;

/// <summary>A PNG read into memory (raylib's image loader needs no window).</summary>
public sealed class Screenshot
{
    private readonly byte[] rgba;

    public Screenshot(string path)
    {
        var img = RL.Raylib.LoadImage(path);
        // LoadImage signals failure with an empty image, not an exception.
        if (img.Width == 0) throw new InvalidOperationException($"Could not read {path}.");
        // Must precede the copy: the array size and the indexer assume four bytes per pixel.
        RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
        Width = img.Width;
        Height = img.Height;
        rgba = new byte[Width * Height * 4];
        unsafe { new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba); }
        RL.Raylib.UnloadImage(img);
    }

    public int Width { get; }
    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        // At width 540, pixel (10, 2) starts at byte (2 * 540 + 10) * 4 = 4360.
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Samples one pixel in seven, so the result is a lower bound on the picture's colours.
        for (int i = 0; i < rgba.Length; i += 4 * 7) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    /// <summary>Centre and count of the pixels that match <paramref name="match"/>.</summary>
    public (double X, double Y, int Count) Find(Func<int, int, int, bool> match)
    {
        long sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                if (match(r, g, b)) { sx += x; sy += y; n++; }
            }
        // Without a match the centre is NaN, which fails every ordered comparison.
        return n == 0 ? (double.NaN, double.NaN, 0) : (sx / (double)n, sy / (double)n, n);
    }

    /// <summary>How many pixels in the box [x0, x1) × [y0, y1) match <paramref name="match"/>.</summary>
    public int CountIn(int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
