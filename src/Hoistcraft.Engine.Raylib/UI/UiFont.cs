using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.UI;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib.UI;

/// <summary>
/// The shipped UI font (assets/fonts/UiFont.otf) loaded with exactly the characters listed in
/// assets/fonts/charset.txt, rasterised at a few sizes so text is drawn from the nearest size instead of
/// being blurred by scaling. Only the measuring size is rasterised at load; each other size on the first
/// text that needs it. raylib quietly substitutes its built-in font when a file cannot be used (a .ttc
/// collection, a missing file), so each rasterised size is checked by base size and glyph count.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>Pixel size measurements are taken at.</summary>
    public const int BaseSize = 64;
    private static readonly int[] Sizes = { 20, 28, 40, 56, 80, 112 };

    /// <summary>Rasterised sizes by index into <see cref="Sizes"/>; default until first needed.</summary>
    private readonly RL.Font[] sizes = new RL.Font[Sizes.Length];
    private readonly bool[] failed = new bool[Sizes.Length];
    private string file = "";
    private byte[]? data;
    private int[] codepoints = [];

    /// <summary>The font measurements use (the size closest to <see cref="BaseSize"/>).</summary>
    public RL.Font Font { get; private set; }
    public bool IsShippedFont { get; private set; }

    /// <summary>The rasterised size to draw <paramref name="pixels"/>-high text with.</summary>
    public RL.Font ForPixelSize(float pixels)
    {
        if (!IsShippedFont) return Font;
        int index = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixels * 0.92f) { index = i; break; }
        return Rasterised(index) ?? Font;
    }

    public static UiFont Load(string? assetsPath = null)
    {
        var f = new UiFont();
        var dir = Path.Combine(assetsPath ?? Application.AssetsPath, "fonts");
        f.file = Path.Combine(dir, "UiFont.otf");
        f.data = ReadChecked(f.file);
        if (f.data != null)
        {
            f.codepoints = ReadCodepoints(Path.Combine(dir, "charset.txt"));
            int closest = 0;
            for (int i = 1; i < Sizes.Length; i++) if (Math.Abs(Sizes[i] - BaseSize) < Math.Abs(Sizes[closest] - BaseSize)) closest = i;
            if (f.Rasterised(closest) is { } measuring)
            {
                f.Font = measuring;
                f.IsShippedFont = true;
            }
        }
        if (!f.IsShippedFont) f.Font = RL.Raylib.GetFontDefault();
        return f;
    }

    /// <summary>The font at <see cref="Sizes"/>[index], rasterised now if it was not yet; null when it did not load.</summary>
    private RL.Font? Rasterised(int index)
    {
        if (sizes[index].Texture.Id != 0) return sizes[index];
        if (failed[index] || data == null) return null;
        int size = Sizes[index];
        // From the checked bytes, not the path: the file could change between the check and the load.
        var font = RL.Raylib.LoadFontFromMemory(Path.GetExtension(file), data, size, codepoints, codepoints.Length);
        if (font.BaseSize == size && font.GlyphCount >= codepoints.Length && font.Texture.Id != 0)
        {
            RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
            return sizes[index] = font;
        }
        Log.Warning($"UI font {file} did not load at {size} px (base size {font.BaseSize}, {font.GlyphCount} glyphs); using {(IsShippedFont ? "its measuring size" : "the built-in font")}.");
        if (font.Texture.Id != 0 && font.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id) RL.Raylib.UnloadFont(font);
        failed[index] = true;
        return null;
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
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizes[i].Texture.Id != 0) RL.Raylib.UnloadFont(sizes[i]);
            sizes[i] = default;
        }
    }

    public void Dispose()
    {
        UnloadSizes();
        IsShippedFont = false;
        data = null;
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
