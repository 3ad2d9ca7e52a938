namespace Hoistcraft.Engine.UI;

/// <summary>Measures text for layout; the window backend installs one that reads the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line of text at a font size, in the same units as the size.</summary>
    float MeasureWidth(string text, float fontSize);
    /// <summary>Distance between baselines at line spacing 1.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// The measurer in use: by default the shipped font's own advances (assets/fonts/UiFont.otf), the same
/// headless and in the window; <see cref="ApproximateMeasurer"/> when the font file is missing.
/// </summary>
public static class TextMetrics
{
    // The font file is read once per path; each engine picks the one under its own assets folder.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, FontMetrics?> fonts = new();
    private static readonly EngineLocal<ITextMeasurer?> measurer = new();

    public static ITextMeasurer Measurer
    {
        get => measurer.Value ??= LoadDefault();
        set => measurer.Value = value;
    }

    public static string DefaultFontPath => Path.Combine(Platform.Application.AssetsPath, "fonts", "UiFont.otf");

    private static ITextMeasurer LoadDefault()
    {
        var m = fonts.GetOrAdd(DefaultFontPath, FontMetrics.TryLoad);
        if (m != null) return m;
        Platform.Log.Warning($"Text metrics: no font at {DefaultFontPath}; measuring with fixed advances.");
        return new ApproximateMeasurer();
    }
}

/// <summary>Advances of a sans-serif face: half an em for Latin, one em for wide (CJK) characters.</summary>
public sealed class ApproximateMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += Advance(ch);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.25f,
        >= '\u2E80' => 1f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.25f,
        'm' or 'w' or 'M' or 'W' => 0.8f,
        _ => 0.55f,
    };
}
