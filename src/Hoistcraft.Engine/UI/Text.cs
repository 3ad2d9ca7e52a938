using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// A text label in the shipped font. Font size is in canvas units. With <see cref="RichText"/> on,
/// colour tags colour parts of the text (see <see cref="UI.RichText"/>); '\n' breaks lines.
/// With <see cref="BestFit"/> the size shrinks (down to <see cref="MinFontSize"/>) until the text fits.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Wrap = true;
    public bool RichText = true;
    public float LineSpacing = 1f;
    public bool BestFit;
    public float MinFontSize = 10f;

    [Scenes.NonCloned] private TextLayout? cached;
    [Scenes.NonCloned] private (string, float, float, float, bool, TextAnchor, float, bool, bool, float, ITextMeasurer?) cacheKey;

    public string Content { get => content; set => content = value ?? ""; }

    /// <summary>Same as <see cref="Content"/>: the name scene files and UI events use.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Scene files and UI events name it 'text'.")]
    public string text { get => content; set => content = value ?? ""; }

    /// <summary>Height the text needs at the current width (one line per break when not wrapping).</summary>
    public float PreferredHeight => PreferredHeightAt(RectTransform.Size.X);

    /// <summary>Height the text needs when laid out at a width.</summary>
    public float PreferredHeightAt(float width)
    {
        var key = (content, FontSize, width, Wrap, Alignment, LineSpacing, RichText, TextMetrics.Measurer);
        if (!preferredHeightKey.Equals(key))
        {
            preferredHeight = Build(width, float.MaxValue, FontSize).Height;
            preferredHeightKey = key;
        }
        return preferredHeight;
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (content, FontSize, 0f, false, Alignment, LineSpacing, RichText, TextMetrics.Measurer);
            if (!preferredWidthKey.Equals(key))
            {
                preferredWidth = BuildUncached(float.MaxValue, float.MaxValue, FontSize, false).Width;
                preferredWidthKey = key;
            }
            return preferredWidth;
        }
    }

    // Layout groups and size fitters ask for preferred sizes on every pass; measuring once per change is enough.
    [Scenes.NonCloned] private (string?, float, float, bool, TextAnchor, float, bool, ITextMeasurer?) preferredHeightKey, preferredWidthKey;
    [Scenes.NonCloned] private float preferredHeight, preferredWidth;

    /// <summary>The layout for the current rectangle (cached while nothing changes).</summary>
    public TextLayout GetLayout()
    {
        var size = RectTransform.Size;
        var key = (content, FontSize, size.X, size.Y, Wrap, Alignment, LineSpacing, RichText, BestFit, MinFontSize, TextMetrics.Measurer);
        if (cached != null && cacheKey.Equals(key)) return cached;
        float fs = FontSize;
        var layout = Build(size.X, size.Y, fs);
        if (BestFit)
            while (fs > MinFontSize && (layout.Height > size.Y + 0.01f || (!Wrap && layout.Width > size.X + 0.01f)))
            {
                fs = Math.Max(MinFontSize, fs - Math.Max(1f, fs * 0.05f));
                layout = Build(size.X, size.Y, fs);
            }
        cached = layout;
        cacheKey = key;
        return layout;
    }

    private TextLayout Build(float width, float height, float fontSize) => BuildUncached(width, height, fontSize, Wrap);

    private TextLayout BuildUncached(float width, float height, float fontSize, bool wrap)
    {
        var spans = RichText ? UI.RichText.Parse(content) : new List<TextSpan> { new(content, null) };
        if (height == float.MaxValue) height = 0;
        if (width == float.MaxValue) width = 0;
        return TextLayout.Build(spans, fontSize, width, height, wrap && width > 0, height == 0 ? (TextAnchor)((int)Alignment % 3) : Alignment, LineSpacing, TextMetrics.Measurer);
    }
}
