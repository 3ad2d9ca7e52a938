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

    internal void SetExtraParameter(string key, string value) => extraParameters[key] = value;

    /// <summary>The player tapped the strip.</summary>
    public void Click()
    {
        if (IsVisible) network.OnBannerClicked(this);
    }
}
