/*
 * Builds one tree of UI objects for the banner strip and the full-screen ad card, then copies the
 * network's state into it on every late update. Create makes the object, hands it the network,
 * runs Build once and then Sync, which relies on the parts Build made. Sync reads the network's
 * Banner and Card and switches, colours and fills the parts. Taps travel the other way, through
 * listeners to the strip's Click and the card's Click and Close. The shownCard field joins the two
 * directions: Sync sets it and the card's listeners read it.
 */
using System.Numerics;
using TextAnchor = Hoistcraft.Engine.Rendering.TextAnchor;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;
using Color = Hoistcraft.Engine.Rendering.Color;

namespace Hoistcraft.Services.Ads;

/// <summary>
/// Draws the local network's full-screen card and banner strip on a canvas above the game's, and turns
/// the player's taps into the card's close and click. Built in code; kept across scene loads.
/// </summary>
public sealed class AdOverlayView : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 30000;
    /// <summary>
    /// Height of the strip in canvas units. The parts inside have fixed sizes, the tallest being
    /// the 110 icon, so a lower strip needs them changed too.
    /// </summary>
    public const float BannerHeight = 150f;

    /// <summary>
    /// Null between AddComponent and the assignment in Create; Sync returns early in that gap.
    /// </summary>
    private LocalAdNetwork? network;
    private Canvas canvas = null!;

    /// <summary>
    /// The banner's parts are made once by Build and reused for every ad; Sync changes just their
    /// content and colours.
    /// </summary>
    private SceneObject bannerRoot = null!;
    private Image bannerBackground = null!;
    private Image bannerIcon = null!;
    private Text bannerIconLetter = null!;
    private Text bannerTitle = null!;
    private Text bannerTagline = null!;
    private Image bannerAction = null!;
    private Text bannerActionLabel = null!;

    /// <summary>
    /// The card's parts are likewise kept between ads and hidden by switching cardRoot off.
    /// </summary>
    private SceneObject cardRoot = null!;
    private RectTransform cardPanel = null!;
    private Image cardHeader = null!;
    private Image cardHeaderFoot = null!;
    private Image cardIcon = null!;
    private Text cardIconLetter = null!;
    private Text cardTitle = null!;
    private Text cardTagline = null!;
    private Image cardAction = null!;
    private Text cardActionLabel = null!;
    private Text cardStatus = null!;
    private Image progressFill = null!;
    /// <summary>
    /// Shares its corner with the close button; Sync keeps one of the two active while a card is
    /// up.
    /// </summary>
    private SceneObject countdown = null!;
    private Text countdownLabel = null!;
    private Button closeButton = null!;

    /// <summary>
    /// The card drawn by the last Sync, or null; the listeners read it at the moment of the tap, so
    /// they need no rewiring for a new ad.
    /// </summary>
    private AdCard? shownCard;

    /// <summary>The close button of the card (for pointer-driven tests and the autoplay bot).</summary>
    public Button CloseButton => closeButton;
    /// <summary>
    /// Exists from Build on, active or not; its presence does not mean that an ad is showing.
    /// </summary>
    public SceneObject CardRoot => cardRoot;
    public SceneObject BannerRoot => bannerRoot;

    /// <summary>
    /// The order matters: Sync does nothing without a network and touches parts that Build must
    /// have made.
    /// </summary>
    internal static AdOverlayView Create(LocalAdNetwork network)
    {
        var obj = new SceneObject("Ad Overlay");
        DontDestroyOnLoad(obj);
        var view = obj.AddComponent<AdOverlayView>();
        view.network = network;
        view.Build();
        // Brings the new tree in line with the network at once, instead of at the next late
        // update.
        view.Sync();
        return view;
    }

    /// <summary>
    /// Polled every frame because the countdown and progress of a card change with time and raise
    /// no event.
    /// </summary>
    protected override void OnLateUpdate() => Sync();

    /// <summary>
    /// Runs once. Rect's vectors are anchor min, anchor max, pivot, position and size; on an axis
    /// where the anchors differ, the size is added to the parent's, so a negative one leaves
    /// margins.
    /// </summary>
    private void Build()
    {
        canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;

        // Banner: a white strip along the bottom with an icon, two lines and a call to action.
        var banner = Rect("Banner", this, new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, BannerHeight));
        bannerRoot = banner.SceneObject;
        bannerBackground = banner.SceneObject.AddComponent<Image>();
        // Takes taps for the whole strip, since the images and labels on top ignore pointer hits.
        // The strip is looked up at the tap, so one created later is served too.
        banner.SceneObject.AddComponent<Button>().OnClick.AddListener(() => network?.Banner?.Click());
        var topLine = Rect("Edge", banner, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 4)).SceneObject.AddComponent<Image>();
        topLine.Color = new Color(0.85f, 0.86f, 0.9f);
        topLine.RaycastTarget = false;
        var badge = Rect("AdBadge", banner, new(0, 1), new(0, 1), new(0, 1), new(8, -10), new(64, 40));
        var badgeImage = badge.SceneObject.AddComponent<Image>();
        badgeImage.Color = new Color(0.98f, 0.78f, 0.2f);
        badgeImage.CornerRadius = 8;
        badgeImage.RaycastTarget = false;
        Label(badge, "Ad", 28, TextAnchor.MiddleCenter, new Color(0.2f, 0.16f, 0.05f));
        bannerIcon = Rect("Icon", banner, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(84, 0), new(110, 110)).SceneObject.AddComponent<Image>();
        bannerIcon.CornerRadius = 28;
        bannerIcon.RaycastTarget = false;
        bannerIconLetter = Label(bannerIcon.RectTransform, "", 72, TextAnchor.MiddleCenter, Color.White);
        // The text column lies between icon and action: on a 1080-wide canvas it runs from 224 to
        // 744, and the action button from 768 to 1048. Changing one of these widths means changing
        // the other.
        var titleRect = Rect("Title", banner, new(0, 0.5f), new(1, 0.5f), new(0, 0), new(224, 2), new(-560, 64));
        bannerTitle = Label(titleRect, "", 50, TextAnchor.LowerLeft, new Color(0.13f, 0.14f, 0.2f));
        // Hangs from 4 below the middle, while the title stands on 2 above it, which leaves a gap
        // of 6 between the lines.
        var taglineRect = Rect("Tagline", banner, new(0, 0.5f), new(1, 0.5f), new(0, 1), new(224, -4), new(-560, 56));
        bannerTagline = Label(taglineRect, "", 34, TextAnchor.UpperLeft, new Color(0.4f, 0.42f, 0.5f));
        bannerTagline.BestFit = true;
        // Lower limit for the best-fit size, so a long tagline does not shrink beyond reading.
        bannerTagline.MinFontSize = 22;
        var action = Rect("Action", banner, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-32, 0), new(280, 96));
        bannerAction = action.SceneObject.AddComponent<Image>();
        bannerAction.CornerRadius = 48;
        bannerAction.RaycastTarget = false;
        bannerActionLabel = Label(action, "", 40, TextAnchor.MiddleCenter, Color.White);
        bannerActionLabel.BestFit = true;

        // Card: a dark backdrop that takes every tap, a rounded card, a status line, a countdown and a close button.
        var root = Rect("AdCard", this, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        cardRoot = root.SceneObject;
        var backdrop = root.SceneObject.AddComponent<Image>();
        backdrop.Color = new Color(0.07f, 0.08f, 0.12f, 0.97f);

        // The 900 x 1340 size is repeated in Sync, which works out the scale from it; change both
        // together.
        var panel = Rect("Panel", root, new(0.5f), new(0.5f), new(0.5f), new(0, -40), new(900, 1340));
        cardPanel = panel;
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.CornerRadius = 56;
        // The whole panel counts as the ad; its children let pointer hits through, and a tap with
        // no card shown does nothing.
        panel.SceneObject.AddComponent<Button>().OnClick.AddListener(() => shownCard?.Click());
        var header = Rect("Header", panel, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 700));
        cardHeader = header.SceneObject.AddComponent<Image>();
        cardHeader.CornerRadius = 56;
        cardHeader.RaycastTarget = false;
        // Square lower corners where the header meets the white part of the card.
        cardHeaderFoot = Rect("Foot", header, new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 60)).SceneObject.AddComponent<Image>();
        cardHeaderFoot.RaycastTarget = false;
        var icon = Rect("Icon", header, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(320, 320));
        cardIcon = icon.SceneObject.AddComponent<Image>();
        cardIcon.CornerRadius = 80;
        cardIcon.RaycastTarget = false;
        cardIconLetter = Label(icon, "", 200, TextAnchor.MiddleCenter, Color.White);
        // Measured down from the panel's top: the header ends at 700, the title spans 740 to 860,
        // the tagline 880 to 1050 and the action 1070 to 1220, all within 1340.
        cardTitle = Label(Rect("Title", panel, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -740), new(-80, 120)), "", 96, TextAnchor.MiddleCenter, new Color(0.13f, 0.14f, 0.2f));
        cardTitle.BestFit = true;
        cardTagline = Label(Rect("Tagline", panel, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -880), new(-120, 170)), "", 52, TextAnchor.UpperCenter, new Color(0.4f, 0.42f, 0.5f));
        var cta = Rect("Action", panel, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 120), new(600, 150));
        cardAction = cta.SceneObject.AddComponent<Image>();
        cardAction.CornerRadius = 75;
        cardAction.RaycastTarget = false;
        cardActionLabel = Label(cta, "", 64, TextAnchor.MiddleCenter, Color.White);
        var track = Rect("Progress", panel, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 48), new(-160, 16));
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = new Color(0.9f, 0.91f, 0.94f);
        trackImage.CornerRadius = 8;
        trackImage.RaycastTarget = false;
        // Stretched over the whole track; the Filled type then draws the share given by
        // FillAmount, which Sync takes from the card's progress.
        progressFill = Rect("Fill", track, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        progressFill.Type = ImageType.Filled;
        progressFill.CornerRadius = 8;
        progressFill.RaycastTarget = false;

        var cardBadge = Rect("AdBadge", root, new(0, 1), new(0, 1), new(0, 1), new(48, -78), new(100, 60));
        var cardBadgeImage = cardBadge.SceneObject.AddComponent<Image>();
        cardBadgeImage.Color = new Color(0.98f, 0.78f, 0.2f);
        cardBadgeImage.CornerRadius = 12;
        cardBadgeImage.RaycastTarget = false;
        Label(cardBadge, "Ad", 40, TextAnchor.MiddleCenter, new Color(0.2f, 0.16f, 0.05f));
        // The 180 free on either side clears the badge, which ends 148 from the left, and the
        // countdown or close button, which reaches 168 from the right.
        cardStatus = Label(Rect("Status", root, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -70), new(-360, 90)), "", 52, TextAnchor.MiddleCenter, Color.White);
        var cdRect = Rect("Countdown", root, new(1, 1), new(1, 1), new(1, 1), new(-48, -48), new(120, 120));
        countdown = cdRect.SceneObject;
        var cdImage = countdown.AddComponent<Image>();
        cdImage.Color = new Color(1, 1, 1, 0.18f);
        cdImage.CornerRadius = 60;
        cdImage.RaycastTarget = false;
        countdownLabel = Label(cdRect, "", 60, TextAnchor.MiddleCenter, Color.White);
        // Same anchors, position and size as the countdown, because the button takes its place
        // once the card may be closed.
        var closeRect = Rect("Close", root, new(1, 1), new(1, 1), new(1, 1), new(-48, -48), new(120, 120));
        var closeImage = closeRect.SceneObject.AddComponent<Image>();
        closeImage.Color = Color.White;
        closeImage.CornerRadius = 60;
        closeButton = closeRect.SceneObject.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        // The card itself decides: Close refuses while its countdown must still run.
        closeButton.OnClick.AddListener(() => shownCard?.Close());
        Label(closeRect, "X", 64, TextAnchor.MiddleCenter, new Color(0.13f, 0.14f, 0.2f));
    }

    /// <summary>
    /// Safe to repeat: it derives everything from the network's present state, and objects are
    /// switched only when their active state differs.
    /// </summary>
    private void Sync()
    {
        if (network == null) return;
        var banner = network.Banner;
        // False when there is no strip, when showing was not requested and when no ad has been
        // loaded into it.
        bool showBanner = banner is { IsVisible: true, Creative: not null };
        if (bannerRoot.ActiveSelf != showBanner) bannerRoot.SetActive(showBanner);
        if (showBanner)
        {
            var c = banner!.Creative!;
            bannerBackground.Color = banner.BackgroundColor;
            bannerIcon.Color = c.Accent;
            // The letter is cut from the title only when the title changes, not on every frame.
            if (bannerTitle.Content != c.Title) bannerIconLetter.Content = c.Title[..1];
            // Must stay after the comparison above, which needs the previous title.
            bannerTitle.Content = c.Title;
            bannerTagline.Content = c.Tagline;
            bannerAction.Color = c.Accent;
            bannerActionLabel.Content = c.CallToAction;
        }

        var card = network.Card;
        if (cardRoot.ActiveSelf != (card != null)) cardRoot.SetActive(card != null);
        // Set before the early return, so that closing a card also clears it here and later taps
        // reach nothing.
        shownCard = card;
        if (card == null) return;
        // A short or wide window scales the card down so it stays whole between the status line and the bottom.
        var room = canvas.Size;
        // The smaller ratio wins and 1 is the ceiling: a 1080 x 1920 canvas gives 1.11 and 1.15,
        // so the scale is 1; a 1920 x 1080 one gives 700 / 1340, about 0.52.
        float fit = Math.Min(1f, Math.Min((room.Y - 380f) / 1340f, (room.X - 80f) / 900f));
        // The floor of 0.2 keeps the scale positive when the canvas is smaller than the reserved
        // margins.
        var scale = new Vector3(Math.Max(0.2f, fit), Math.Max(0.2f, fit), 1f);
        if (cardPanel.Transform.LocalScale != scale) cardPanel.Transform.LocalScale = scale;
        var cr = card.Creative;
        cardHeader.Color = Color.Lerp(cr.Accent, Color.White, 0.55f);
        // Must equal the header's colour, or the strip that squares its lower corners would show.
        cardHeaderFoot.Color = cardHeader.Color;
        cardIcon.Color = cr.Accent;
        // Taking the first letter needs a title that is not empty, which holds for the creatives
        // in AdCreative's list.
        cardIconLetter.Content = cr.Title[..1];
        cardTitle.Content = cr.Title;
        cardTagline.Content = cr.Tagline;
        cardAction.Color = cr.Accent;
        cardActionLabel.Content = cr.CallToAction;
        progressFill.Color = cr.Accent;
        progressFill.FillAmount = card.Progress;
        cardStatus.Content = card.StatusText;
        countdownLabel.Content = card.CountdownSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // An interstitial starts with the countdown and swaps to the button at its end. A rewarded
        // ad can be closed from the start, so it shows the button throughout and its seconds
        // appear in the status line.
        bool closable = card.CanClose;
        if (closeButton.SceneObject.ActiveSelf != closable) closeButton.SceneObject.SetActive(closable);
        if (countdown.ActiveSelf == closable) countdown.SetActive(!closable);
    }

    /// <summary>
    /// Position and size are read relative to the anchors and pivot given with them.
    /// </summary>
    private static RectTransform Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The text fills its parent rectangle, so the parent sets its bounds; it ignores pointer hits
    /// so that the graphic behind receives them.
    /// </summary>
    private static Text Label(RectTransform parent, string content, float size, TextAnchor alignment, Color color)
    {
        var rt = Rect("Label", parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = color;
        t.RaycastTarget = false;
        t.Wrap = true;
        return t;
    }
}
