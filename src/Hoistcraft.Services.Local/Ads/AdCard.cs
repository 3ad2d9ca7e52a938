using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Services.Ads;

/// <summary>
/// A full-screen ad being shown: what the window draws and what the player's close and click reach.
/// The countdown runs on unscaled time. An interstitial can be closed once its countdown is over; a
/// rewarded ad can be closed at any moment but grants its reward only when watched to the end; the reward
/// is reported when the card closes, just before the ad's hidden notification.
/// </summary>
public sealed class AdCard
{
    private readonly LocalAdNetwork network;

    internal AdCard(LocalAdNetwork network, AdInfo info, float length, AdCreative creative)
    {
        this.network = network;
        Info = info;
        Length = Math.Max(0f, length);
        Creative = creative;
    }

    public AdInfo Info { get; }
    public AdFormat Format => Info.Format;
    public string AdUnitId => Info.AdUnitId;
    public AdCreative Creative { get; }

    /// <summary>Seconds of the ad.</summary>
    public float Length { get; }
    /// <summary>Unscaled seconds shown so far.</summary>
    public float Elapsed { get; private set; }
    public float SecondsLeft => Math.Max(0f, Length - Elapsed);
    /// <summary>The number the countdown shows: whole seconds left, rounded up.</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(SecondsLeft - 1e-4f);
    public float Progress => Length <= 0f ? 1f : Math.Min(1f, Elapsed / Length);
    public bool WatchedToEnd => Elapsed >= Length;
    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
    public bool CanClose => IsRewarded || WatchedToEnd;
    /// <summary>The ad has been watched to its end: closing it reports the reward.</summary>
    public bool RewardGranted { get; internal set; }
    public bool IsClosed { get; private set; }

    /// <summary>The line above the countdown.</summary>
    public string StatusText => IsRewarded
        ? (RewardGranted ? "Reward earned!" : $"Reward in {CountdownSeconds} s")
        : (WatchedToEnd ? "Thanks for watching" : $"Ad ends in {CountdownSeconds} s");

    internal void Advance(float unscaledDelta)
    {
        if (!IsClosed) Elapsed += Math.Max(0f, unscaledDelta);
    }

    /// <summary>The player pressed close; refused (false) while an interstitial's countdown runs.</summary>
    public bool Close()
    {
        if (IsClosed || !CanClose) return false;
        IsClosed = true;
        network.OnCardClosed(this);
        return true;
    }

    /// <summary>The player tapped the ad itself.</summary>
    public void Click()
    {
        if (!IsClosed) network.OnCardClicked(this);
    }
}

/// <summary>The content of one ad: an invented product with a line of copy and an accent colour.</summary>
public sealed record AdCreative(string Title, string Tagline, string CallToAction, Color Accent)
{
    private static readonly AdCreative[] all =
    {
        new("Pebble Garden", "Grow a tiny garden, one stone at a time.", "Play free", new Color(0.45f, 0.78f, 0.56f)),
        new("Lantern Bay", "Sail a paper boat through a glowing harbour.", "Set sail", new Color(0.98f, 0.70f, 0.36f)),
        new("Moss & Mortar", "Build cosy cottages on a mossy hill.", "Start building", new Color(0.55f, 0.66f, 0.93f)),
        new("Sock Sorter", "Pair the socks before the basket overflows!", "Try it now", new Color(0.95f, 0.55f, 0.66f)),
        new("Comet Kitchen", "Cook for hungry astronauts in orbit.", "Cook now", new Color(0.72f, 0.56f, 0.92f)),
    };

    public static AdCreative Pick(int serial) => all[((serial % all.Length) + all.Length) % all.Length];
}
