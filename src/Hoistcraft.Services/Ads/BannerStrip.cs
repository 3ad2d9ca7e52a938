using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Services.Ads;

/// <summary>The banner placement as the window draws it: a strip at the bottom (or top) of the screen.</summary>
public sealed class BannerStrip
{
    private readonly LocalAdNetwork network;
    private readonly Dictionary<string, string> extraParameters = new(StringComparer.Ordinal);

    internal BannerStrip(LocalAdNetwork network, string adUnitId, BannerPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }
    public BannerPosition Position { get; }
    public Color BackgroundColor { get; internal set; } = Color.Black;
    public IReadOnlyDictionary<string, string> ExtraParameters => extraParameters;

    /// <summary>The game asked for the banner to be shown.</summary>
    public bool ShowRequested { get; internal set; }
    /// <summary>An ad is loaded into the strip.</summary>
    public bool HasAd => Creative != null;
    /// <summary>Drawn now: requested and filled.</summary>
    public bool IsVisible => ShowRequested && HasAd;
    public AdCreative? Creative { get; internal set; }
    internal AdInfo? Info { get; set; }

    /// <summary>Height of the strip in screen pixels for a screen of this size (50 of 640 reference points, adaptive to width).</summary>
    public static float HeightFor(int screenWidth, int screenHeight) => MathF.Max(40f, MathF.Min(screenHeight * 0.09f, screenWidth * 50f / 320f));

    internal void SetExtraParameter(string key, string value) => extraParameters[key] = value;

    /// <summary>The player tapped the strip.</summary>
    public void Click()
    {
        if (IsVisible) network.OnBannerClicked(this);
    }
}
