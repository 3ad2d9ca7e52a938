using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.UI;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib.UI;

/// <summary>
/// The shipped UI font (assets/fonts/UiFont.otf) loaded with exactly the characters listed in
/// assets/fonts/charset.txt, rasterised at a few sizes so text is drawn from the nearest size instead of
/// being blurred by scaling. raylib quietly substitutes its built-in font when a file cannot be used
/// (a .ttc collection, a missing file), so each load is checked by base size and glyph count.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>Pixel size measurements are taken at.</summary>
    public const int BaseSize = 64;
    private static readonly int[] Sizes = { 20, 28, 40, 56, 80, 112 };

    private readonly List<RL.Font> sizes = new();

    /// <summary>The font measurements use (the size closest to <see cref="BaseSize"/>).</summary>
    public RL.Font Font { get; private set; }
    public bool IsShippedFont { get; private set; }

    /// <summary>The rasterised size to draw <paramref name="pixels"/>-high text with.</summary>
    public RL.Font ForPixelSize(float pixels)
    {
        if (sizes.Count == 0) return Font;
        foreach (var f in sizes) if (f.BaseSize >= pixels * 0.92f) return f;
        return sizes[^1];
    }

    public static UiFont Load(string? assetsPath = null)
    {
        var f = new UiFont();
        var dir = Path.Combine(assetsPath ?? Application.AssetsPath, "fonts");
        var file = Path.Combine(dir, "UiFont.otf");
        var charset = Path.Combine(dir, "charset.txt");
        byte[]? data = ReadChecked(file);
        if (data != null)
        {
            int[] codepoints = ReadCodepoints(charset);
            foreach (int size in Sizes)
            {
                // From the checked bytes, not the path: the file could change between the check and the load.
                var font = RL.Raylib.LoadFontFromMemory(Path.GetExtension(file), data, size, codepoints, codepoints.Length);
                if (font.BaseSize == size && font.GlyphCount >= codepoints.Length && font.Texture.Id != 0)
                {
                    RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
                    f.sizes.Add(font);
                    continue;
                }
                Log.Warning($"UI font {file} did not load at {size} px (base size {font.BaseSize}, {font.GlyphCount} glyphs); using the built-in font.");
                if (font.Texture.Id != 0 && font.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id) RL.Raylib.UnloadFont(font);
                f.UnloadSizes();
                break;
            }
            if (f.sizes.Count > 0)
            {
                f.Font = f.sizes.OrderBy(x => Math.Abs(x.BaseSize - BaseSize)).First();
                f.IsShippedFont = true;
            }
        }
        if (!f.IsShippedFont) f.Font = RL.Raylib.GetFontDefault();
        return f;
    }

    /// <summary>The font file's bytes when it is there and sound; null with a log line otherwise.</summary>
    private static byte[]? ReadChecked(string file)
    {
        if (!File.Exists(file))
        {
            Log.Warning($"UI font missing at {file}; using the built-in font (no CJK).");
            return null;
        }
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UI font {file} cannot be read ({e.Message}); using the built-in font (no CJK).");
            return null;
        }
        if (FontFileCheck.Problem(data) is { } problem)
        {
            Log.Warning($"UI font {file} is damaged ({problem}); using the built-in font (no CJK).");
            return null;
        }
        return data;
    }

    /// <summary>Code points of the characters in the charset file; printable ASCII when it is missing.</summary>
    public static int[] ReadCodepoints(string charsetPath)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        if (File.Exists(charsetPath))
        {
            var text = File.ReadAllText(charsetPath);
            for (int i = 0; i < text.Length; i++)
            {
                int cp = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i)) i++;
                if (cp >= 0x20) set.Add(cp);
            }
        }
        return set.ToArray();
    }

    private void UnloadSizes()
    {
        foreach (var s in sizes) RL.Raylib.UnloadFont(s);
        sizes.Clear();
    }

    public void Dispose()
    {
        UnloadSizes();
        IsShippedFont = false;
    }
}

/// <summary>Measures with the loaded font, so window layouts match what is drawn.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly UiFont font;
    private readonly Dictionary<string, float> cache = new();

    public RaylibTextMeasurer(UiFont font) { this.font = font; }

    public float MeasureWidth(string text, float fontSize)
    {
        if (text.Length == 0) return 0f;
        if (!cache.TryGetValue(text, out var perUnit))
        {
            perUnit = RL.Raylib.MeasureTextEx(font.Font, text, font.Font.BaseSize, 0f).X / font.Font.BaseSize;
            if (cache.Count > 20000) cache.Clear();
            cache[text] = perUnit;
        }
        return perUnit * fontSize;
    }

    /// <summary>raylib sizes a font so ascender to descender spans the size; a little air between lines.</summary>
    public float LineHeight(float fontSize) => fontSize * 1.1f;
}
