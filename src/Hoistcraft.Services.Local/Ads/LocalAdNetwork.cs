/*
 * Plays the part of an ad provider in memory. Each ad unit id has a record that moves from Idle
 * through Loading to Ready; a full-screen ad goes on to Showing and back to Idle, while a banner
 * reloads on a timer. Public calls change these records and queue notifications; Advance then
 * counts down the timers, finishes loads, runs the card and delivers the queue. Show turns a ready
 * unit into an AdCard, and the card and banner report taps and closing back here. SetSdkKey must
 * precede Initialize, and a load that ends before initialisation does fails.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Services.Ads;

/// <summary>
/// The local ad network: loads take a configurable latency and may fail or not fill, full-screen ads
/// are shown as an <see cref="AdCard"/> and the banner as a <see cref="BannerStrip"/>. Runs on the
/// engine's frame (unscaled time); notifications are queued and delivered on a later frame pass.
/// Settings ("ads." + name, or "ads." + format + "." + name to target one of banner, interstitial, rewarded):
/// initLatency, latency, fill, loadFailCode, failLoads, displayFailCode, length, revenue, autoClose,
/// banner.refresh; and "consent.applies" (0 unknown, 1 applies, 2 does not apply).
/// </summary>
public sealed partial class LocalAdNetwork : IAdNetwork, IAdOnScreen, IFrameSystem
{
    public const string NetworkName = "LocalAdNetwork";

    /// <summary>
    /// Checks the form alone; the key is not compared with anything.
    /// </summary>
    private static readonly Regex SdkKeyPattern = new("^[A-Za-z0-9_-]{86}$", RegexOptions.CultureInvariant);
    /// <summary>
    /// Applied when a load finishes, in LoadError, so a malformed id shows up as a failed load and
    /// not as an exception from the call.
    /// </summary>
    private static readonly Regex AdUnitPattern = new("^[0-9a-f]{16}$", RegexOptions.CultureInvariant);

    private readonly ServiceSettings settings;
    /// <summary>
    /// Filled for every defined format in the constructor, so lookups need no check.
    /// </summary>
    private readonly Dictionary<AdFormat, AdFormatEvents> events = new();
    /// <summary>
    /// One record per id; Unit replaces it when the same id is used with another format.
    /// </summary>
    private readonly Dictionary<string, FullscreenUnit> units = new(StringComparer.Ordinal);
    private readonly List<FullscreenUnit> advancing = new();
    /// <summary>
    /// Notifications wait here until Deliver, so a game's handler does not run inside the call that
    /// caused it.
    /// </summary>
    private readonly List<Action> queued = new();
    private string? sdkKey;
    /// <summary>
    /// Negative until Initialize accepts a key, then the seconds left until initialisation ends.
    /// </summary>
    private float initTimeLeft = -1f;
    /// <summary>
    /// Counts the ad infos made, over all formats; it numbers the ads and picks their creatives.
    /// </summary>
    private int serial;

    public LocalAdNetwork(ServiceSettings settings)
    {
        this.settings = settings;
        foreach (AdFormat f in Enum.GetValues<AdFormat>()) events[f] = new AdFormatEvents();
    }

    public ServiceSettings Settings => settings;
    /// <summary>
    /// Turns true during Advance, shortly before the Initialized event goes out in the same pass.
    /// </summary>
    public bool IsInitialized { get; private set; }
    public bool HasUserConsent { get; private set; }
    public event Action<AdNetworkConfiguration>? Initialized;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdCard? Card { get; private set; }
    /// <summary>
    /// The strip from the latest CreateBanner; an earlier one is dropped.
    /// </summary>
    public BannerStrip? Banner { get; private set; }

    /// <summary>The view drawing the card and banner; made when the first of them appears.</summary>
    public AdOverlayView? Overlay { get; private set; }

    public bool IsFullScreenAdShowing => Card is { IsClosed: false };
    /// <summary>
    /// Null until an overlay is made and again if it is destroyed. With a living overlay the root
    /// is returned even while no ad is up.
    /// </summary>
    public SceneObject? FullScreenAdRoot => Overlay.IsAlive() ? Overlay!.CardRoot : null;
    public Button? FullScreenAdCloseButton => Overlay.IsAlive() ? Overlay!.CloseButton : null;

    /// <summary>
    /// Also makes a new view if the earlier one was destroyed.
    /// </summary>
    private void EnsureOverlay()
    {
        if (!Overlay.IsAlive()) Overlay = AdOverlayView.Create(this);
    }

    /// <summary>Loads requested so far per format (for tests and the debug page).</summary>
    public int LoadRequests(AdFormat format) => units.Values.Where(u => u.Format == format).Sum(u => u.Requests);

    public AdFormatEvents Events(AdFormat format) => events[format];

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey;

    public void Initialize()
    {
        if (sdkKey == null || !SdkKeyPattern.IsMatch(sdkKey))
        {
            Log.Error("Ad network: the SDK key is missing or malformed (86 letters, digits, '-' or '_'); ads stay off.");
            return;
        }
        // A repeated call during the countdown does not restart it. One made after completion may
        // set the timer again, but Advance ignores it then, so Initialized is raised at most once.
        if (initTimeLeft >= 0f) return;
        initTimeLeft = settings.GetFloat("ads.initLatency", 0.3f, 0f);
    }

    public void SetHasUserConsent(bool hasUserConsent) => HasUserConsent = hasUserConsent;

    // ---- Banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // The new strip starts hidden, with a black background and no extra parameters, so those
        // calls must follow this one.
        Banner = new BannerStrip(this, adUnitId, position);
        EnsureOverlay();
        var unit = Unit(adUnitId, AdFormat.Banner);
        // Begins a fresh load whatever state an earlier banner with this id left behind.
        unit.State = UnitState.Idle;
        StartLoad(unit);
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        if (Banner?.AdUnitId == adUnitId) Banner.SetExtraParameter(key, value);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (Banner?.AdUnitId == adUnitId) Banner.BackgroundColor = color;
    }

    public void ShowBanner(string adUnitId)
    {
        if (Banner?.AdUnitId != adUnitId) return;
        bool wasVisible = Banner.IsVisible;
        Banner.ShowRequested = true;
        // Paid on the step from hidden to visible, so repeated calls add nothing. If no ad is
        // loaded yet, FinishLoad pays when one arrives.
        if (!wasVisible && Banner.IsVisible) PayBannerImpression();
    }

    public void HideBanner(string adUnitId)
    {
        // The loaded ad stays in the strip, and its refresh clock stands still until it is shown
        // again.
        if (Banner?.AdUnitId == adUnitId) Banner.ShowRequested = false;
    }

    // ---- Full-screen formats ----

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);

    public void LoadRewarded(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);
    public bool IsRewardedReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);
    public void ShowRewarded(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    private void Load(string adUnitId, AdFormat format)
    {
        var unit = Unit(adUnitId, format);
        // A load while one is running, an ad is waiting or the ad is on screen changes nothing.
        if (unit.State != UnitState.Idle) return;
        StartLoad(unit);
    }

    /// <summary>
    /// Looks up without creating, so asking about an unknown id leaves no record behind.
    /// </summary>
    private bool IsReady(string adUnitId, AdFormat format) =>
        units.TryGetValue(adUnitId, out var u) && u.Format == format && u.State == UnitState.Ready;

    /// <summary>
    /// Refusals are reported through the DisplayFailed event. A card on screen is checked first, so
    /// AlreadyShowing wins over NotReady.
    /// </summary>
    private void Show(string adUnitId, AdFormat format)
    {
        var unit = Unit(adUnitId, format);
        // A failure notification needs an info too, so one is made when nothing is loaded.
        var info = unit.Ad ?? NewInfo(unit);
        if (Card != null) { Queue(() => events[format].RaiseDisplayFailed(adUnitId, new AdError(AdError.AlreadyShowing, "Another ad is already on screen."), info)); return; }
        if (unit.State != UnitState.Ready) { Queue(() => events[format].RaiseDisplayFailed(adUnitId, new AdError(AdError.NotReady, "No ad is loaded."), info)); return; }
        // The ad is used up before the simulated failure below, so after either outcome the game
        // must load again.
        unit.Ad = null;
        int? failCode = IntSetting(format, "displayFailCode");
        if (failCode is int code)
        {
            unit.State = UnitState.Idle;
            Queue(() => events[format].RaiseDisplayFailed(adUnitId, new AdError(code, "The ad could not be shown (displayFailCode setting)."), info));
            return;
        }
        unit.State = UnitState.Showing;
        // Rewarded ads run 10 seconds and interstitials 5 unless the "length" setting says
        // otherwise.
        float defaultLength = format == AdFormat.Rewarded ? 10f : 5f;
        // The creative follows the counter as it stands now: 7 picks index 7 % 5 = 2, the third in
        // the list.
        Card = new AdCard(this, info, FloatSetting(format, "length", defaultLength, 0f), AdCreative.Pick(serial));
        EnsureOverlay();
        Log.Info($"Ad network: showing {FormatKey(format)} ad {info.CreativeIdentifier} for {Card.Length.ToString(CultureInfo.InvariantCulture)} s.");
        Queue(() => events[format].RaiseDisplayed(adUnitId, info));
        Queue(() => events[format].RaiseRevenuePaid(adUnitId, info));
    }

    // ---- Frame ----

    void IFrameSystem.Frame() => Advance(Time.UnscaledDeltaTime);

    /// <summary>Advances timers by <paramref name="unscaledDelta"/> seconds and delivers queued notifications.</summary>
    public void Advance(float unscaledDelta)
    {
        // Comes before the units, so a load that ends in the same pass already counts as
        // initialised.
        if (initTimeLeft >= 0f && !IsInitialized)
        {
            initTimeLeft -= unscaledDelta;
            if (initTimeLeft <= 0f) FinishInitialising();
        }
        // A snapshot, as a unit's load may add units; the list is kept so a frame allocates nothing.
        advancing.Clear();
        advancing.AddRange(units.Values);
        foreach (var unit in advancing) AdvanceUnit(unit, unscaledDelta);
        // The card runs before delivery, so a card that closes itself in this pass has its reward
        // and hidden notifications delivered in it as well.
        AdvanceCard(unscaledDelta);
        Deliver();
    }

    // Its own method: the notification's closure would otherwise be made on every call of Advance.
    private void FinishInitialising()
    {
        IsInitialized = true;
        // Without the setting the value is 2, consent does not apply.
        var config = new AdNetworkConfiguration(settings.GetInt("consent.applies") ?? 2);
        Queue(() => Initialized?.Invoke(config));
    }

    /// <summary>
    /// Runs a load's clock for any format, and the refresh or retry clock for the current banner
    /// alone. A loaded full-screen ad waits without expiring.
    /// </summary>
    private void AdvanceUnit(FullscreenUnit unit, float unscaledDelta)
    {
        if (unit.State == UnitState.Loading)
        {
            unit.TimeLeft -= unscaledDelta;
            if (unit.TimeLeft > 0f) return;
            FinishLoad(unit);
        }
        else if (unit.Format == AdFormat.Banner && Banner?.AdUnitId == unit.AdUnitId && (unit.State == UnitState.Idle || (unit.State == UnitState.Ready && Banner.IsVisible)))
        {
            // The banner refreshes itself while shown, and retries a failed load on the same clock.
            unit.TimeLeft -= unscaledDelta;
            if (unit.TimeLeft <= 0f) StartLoad(unit);
        }
    }

    private void AdvanceCard(float unscaledDelta)
    {
        // Held in a local because Close, further down, sets Card to null through OnCardClosed.
        var card = Card;
        if (card == null) return;
        card.Advance(unscaledDelta);
        // Earned now, handed over when the card closes: on a phone the game is paused behind a full-screen
        // ad and hears of the reward when it resumes, so the reward's coins and effects play where the player sees them.
        if (card.IsRewarded && !card.RewardGranted && card.WatchedToEnd) card.RewardGranted = true;
        // Takes the same path as the player's close button, so the same notifications follow.
        if (card.WatchedToEnd && BoolSetting(card.Format, "autoClose", false)) card.Close();
    }

    private void Deliver()
    {
        if (queued.Count == 0) return;
        // Copied and cleared before the calls, because handlers may queue more, for example by
        // showing an ad. Changing the list during the loop would throw; the additions go out in
        // the next pass.
        var now = queued.ToArray();
        queued.Clear();
        foreach (var a in now) a();
    }

    private void Queue(Action notification) => queued.Add(notification);

    // ---- Loading ----

    private void StartLoad(FullscreenUnit unit)
    {
        // Counts loads as they start, whereas Loads counts them as they end.
        unit.Requests++;
        unit.State = UnitState.Loading;
        unit.TimeLeft = FloatSetting(unit.Format, "latency", 1.5f, 0f);
    }

    private void FinishLoad(FullscreenUnit unit)
    {
        var format = unit.Format;
        string id = unit.AdUnitId;
        // Raised before LoadError reads it, so the first load is number 1, and failures count too.
        unit.Loads++;
        AdError? error = LoadError(unit);
        if (error != null)
        {
            unit.State = UnitState.Idle;
            // For a banner this is the wait before the retry. An idle full-screen unit does not
            // use it and waits for the game to call load.
            unit.TimeLeft = BannerRefresh();
            Queue(() => events[format].RaiseLoadFailed(id, error));
            return;
        }
        var info = NewInfo(unit);
        if (format == AdFormat.Banner)
        {
            unit.State = UnitState.Ready;
            unit.TimeLeft = BannerRefresh();
            var banner = Banner;
            // The strip may have been replaced while this load ran; the ad is then not placed,
            // though the loaded event is still raised.
            if (banner != null && banner.AdUnitId == id)
            {
                banner.Creative = AdCreative.Pick(serial);
                banner.Info = info;
                // Covers a refresh on screen and a show request that was waiting for its first ad.
                // Creative and Info must be set by now, as visibility and payment depend on them.
                if (banner.IsVisible) PayBannerImpression();
            }
        }
        else
        {
            unit.State = UnitState.Ready;
            unit.Ad = info;
        }
        Queue(() => events[format].RaiseLoaded(id, info));
    }

    /// <summary>
    /// Returns null when the load succeeds. The order decides which error is reported when several
    /// apply.
    /// </summary>
    private AdError? LoadError(FullscreenUnit unit)
    {
        if (!IsInitialized) return new AdError(AdError.Unspecified, "The ad network is not initialised.");
        if (!AdUnitPattern.IsMatch(unit.AdUnitId)) return new AdError(AdError.InvalidAdUnit, "Ad unit ids are 16 lower-case hexadecimal digits.");
        int? code = IntSetting(unit.Format, "loadFailCode");
        int? failLoads = IntSetting(unit.Format, "failLoads");
        if (code != null || failLoads != null)
        {
            // With loadFailCode alone every load fails. With failLoads at 2, loads 1 and 2 fail
            // and the third goes on to the fill check; the code is Unspecified unless loadFailCode
            // gives one.
            if (failLoads == null || unit.Loads <= failLoads)
                return new AdError(code ?? AdError.Unspecified, "The ad failed to load (loadFailCode setting).");
        }
        if (!BoolSetting(unit.Format, "fill", true)) return new AdError(AdError.NoFill, "No ad to show right now.");
        return null;
    }

    /// <summary>
    /// Seconds between banner loads, with a minimum of 1 so that a tiny setting cannot make it
    /// reload constantly.
    /// </summary>
    private float BannerRefresh() => settings.GetFloat("ads.banner.refresh", 30f, 1f);

    private void PayBannerImpression()
    {
        var banner = Banner;
        // The info is captured here, so a refresh before delivery does not change which ad is
        // reported as paid.
        if (banner?.Info is not AdInfo info) return;
        Queue(() => events[AdFormat.Banner].RaiseRevenuePaid(banner.AdUnitId, info));
    }

    private AdInfo NewInfo(FullscreenUnit unit)
    {
        // Raised first, so numbering starts at 1, as in "banner-0001", and goes on across formats.
        serial++;
        double defaultRevenue = unit.Format switch { AdFormat.Banner => 0.0005, AdFormat.Rewarded => 0.025, _ => 0.012 };
        double revenue = Key(unit.Format, "revenue") is string k ? settings.GetDouble(k, defaultRevenue, 0) : defaultRevenue;
        return new AdInfo(unit.AdUnitId, unit.Format, NetworkName, $"{FormatKey(unit.Format)}-{serial:D4}", revenue);
    }

    /// <summary>
    /// Creates the record on first use. The same id with another format gets a new record, and the
    /// old one's state and counts are lost.
    /// </summary>
    private FullscreenUnit Unit(string adUnitId, AdFormat format)
    {
        if (!units.TryGetValue(adUnitId, out var unit) || unit.Format != format)
        {
            unit = new FullscreenUnit(adUnitId, format);
            units[adUnitId] = unit;
        }
        return unit;
    }

    // ---- Card and banner input ----

    internal void OnCardClosed(AdCard card)
    {
        // A card that is no longer the current one changes nothing and raises nothing.
        if (Card != card) return;
        // Cleared before the notifications go out, so a handler of the hidden event can show the
        // next ad.
        Card = null;
        if (units.TryGetValue(card.AdUnitId, out var unit) && unit.State == UnitState.Showing) unit.State = UnitState.Idle;
        if (card.IsRewarded && card.WatchedToEnd)
        {
            // Usually set by AdvanceCard already; an ad of length zero can be closed before the
            // first Advance and gets it here.
            card.RewardGranted = true;
            var reward = new AdReward(settings.GetString("ads.rewarded.rewardLabel", "reward"), settings.GetInt("ads.rewarded.rewardAmount") ?? 1);
            Queue(() => events[card.Format].RaiseRewardReceived(card.AdUnitId, reward, card.Info));
        }
        Queue(() => events[card.Format].RaiseHidden(card.AdUnitId, card.Info));
    }

    /// <summary>
    /// A tap is reported but leaves the card open and its countdown running.
    /// </summary>
    internal void OnCardClicked(AdCard card)
    {
        Log.Info($"Ad network: {card.Creative.Title} tapped.");
        Queue(() => events[card.Format].RaiseClicked(card.AdUnitId, card.Info));
    }

    internal void OnBannerClicked(BannerStrip banner)
    {
        if (banner.Info is not AdInfo info) return;
        Log.Info($"Ad network: banner {banner.Creative?.Title} tapped.");
        Queue(() => events[AdFormat.Banner].RaiseClicked(banner.AdUnitId, info));
    }

    // ---- Settings ----

    private static string FormatKey(AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => f.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// The name with the format comes first, so "ads.banner.latency" overrides "ads.latency" for
    /// banners. Null means that neither is set and the caller uses its default.
    /// </summary>
    private string? Key(AdFormat f, string name) => settings.FirstSet($"ads.{FormatKey(f)}.{name}", $"ads.{name}");

    private float FloatSetting(AdFormat f, string name, float defaultValue, float min) =>
        Key(f, name) is string k ? settings.GetFloat(k, defaultValue, min) : defaultValue;

    private int? IntSetting(AdFormat f, string name) => Key(f, name) is string k ? settings.GetInt(k) : null;

    private bool BoolSetting(AdFormat f, string name, bool defaultValue) =>
        Key(f, name) is string k ? settings.GetBool(k, defaultValue) : defaultValue;

    /// <summary>
    /// Banners stay within the first three; Showing belongs to full-screen ads.
    /// </summary>
    private enum UnitState { Idle, Loading, Ready, Showing }

    /// <summary>
    /// Load state of one ad unit; banners use it too, despite the name.
    /// </summary>
    private sealed class FullscreenUnit
    {
        public readonly string AdUnitId;
        public readonly AdFormat Format;
        public UnitState State;
        /// <summary>
        /// Seconds until the load ends while Loading; otherwise, for a banner, until its next
        /// refresh or retry.
        /// </summary>
        public float TimeLeft;
        public int Requests;
        public int Loads;
        /// <summary>
        /// The loaded ad waiting to be shown. It stays null for banners, whose info is kept in the
        /// strip.
        /// </summary>
        public AdInfo? Ad;

        public FullscreenUnit(string adUnitId, AdFormat format)
        {
            AdUnitId = adUnitId;
            Format = format;
        }
    }
}
