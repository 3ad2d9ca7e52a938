/*
 * Exercises the consent question from first start to stored choice, mostly by tapping the real
 * windows and reading back the four stored consent keys. The "consent.applies" setting picks the
 * path: 0 and 2 are answered without a prompt, 1 opens the prompt, and other values are an error.
 * Listeners collect announcements from a static event, so tests that inspect them unsubscribe in a
 * finally block. The last tests cover the product name in labels, the manage-data button and a
 * full boot run twice over one data folder.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Quillmoth;
using Quillmoth.GDPR;

namespace Hoistcraft.Tests.sdk;

public sealed class ConsentTests
{
    private const string Windows = "GdprConsentManager/Windows";

    /// <summary>
    /// Returns null for a key that was never written, so a stored 0 (refused or unknown) can be
    /// told apart from nothing stored.
    /// </summary>
    private static int? Stored(string key) => StoredSettings.HasKey(key) ? StoredSettings.GetInt(key) : null;

    /// <summary>
    /// The order is verified, state, analytics, advertising. For example (1, 1, 0, 1) is a settled
    /// choice under applying rules with analytics refused and advertising allowed.
    /// </summary>
    private static (int? Verified, int? State, int? Analytics, int? Ads) StoredConsent() =>
        (Stored(GdprConsentManager.ConsentVerifiedKey), Stored(GdprConsentManager.ConsentStateKey),
         Stored(GdprConsentManager.AnalyticsConsentKey), Stored(GdprConsentManager.AdvertisementConsentKey));

    /// <summary>
    /// Subscribes in beforeLoad because the scene's consent manager may announce its result while
    /// loading, and a later listener would miss it. The callers' "-= heard.Add" removes this
    /// handler, since two delegates over the same list and method compare equal.
    /// </summary>
    private static AdsTestBed FreshInstall(string applies, List<ConsentInfo> heard)
    {
        var bed = new AdsTestBed(consentSettled: false, beforeLoad: () => GdprConsentManager.OnGdprConsentVerified += heard.Add, settings: ("consent.applies", applies));
        bed.Seconds(1f);
        return bed;
    }

    [Theory]
    [InlineData("2", 1, 2, 1, 1)]        // the rules do not apply: settled, both allowed
    [InlineData("0", null, 0, 0, 0)]     // unknown: saved without "consentVerified", asked again next start
    public void AnAnswerWithoutAPromptIsSavedAndAnnouncedOnce(string applies, int? verified, int state, int analytics, int ads)
    {
        var heard = new List<ConsentInfo>();
        try
        {
            using var bed = FreshInstall(applies, heard);
            Assert.Equal((verified, state, analytics, ads), StoredConsent());
            // Single covers both halves of the rule: an unknown answer is announced too, and
            // neither answer is announced twice.
            var info = Assert.Single(heard);
            Assert.Equal((ConsentState)state, info.ConsentState);
            // For "0" the verified key is missing and the announced flag is false; for "2" both
            // say settled.
            Assert.Equal(verified == 1, info.ConsentVerified);
            Assert.False(SceneObject.Find("GdprConsentManager")!.Transform.Find("Windows")!.SceneObject.ActiveSelf);
        }
        finally { GdprConsentManager.OnGdprConsentVerified -= heard.Add; }
    }

    [Fact]
    public void WhenTheRulesApplyNothingIsStoredUntilAButtonAndAnalyticsOffShowsTheFixAlert()
    {
        var heard = new List<ConsentInfo>();
        try
        {
            using var bed = FreshInstall("1", heard);
            Assert.Equal((null, null, null, null), StoredConsent());
            Assert.Empty(heard);

            // Toggling in the settings window only changes the pending choice. Back returns to the
            // prompt, where Accept then meets analytics switched off and opens the alert instead
            // of storing.
            bed.TapOn(Windows + "/Prompt/Card/Choose");
            bed.TapOn(Windows + "/Settings/Card/AnalyticsConsent");
            Assert.True(SceneObject.Find("GdprConsentManager")!.Transform.Find("Windows/Settings/Card/AnalyticsConsent/Off")!.SceneObject.ActiveSelf);
            bed.TapOn(Windows + "/Settings/Card/Back");
            bed.TapOn(Windows + "/Prompt/Card/Accept");

            Assert.True(SceneObject.Find("GdprConsentManager")!.Transform.Find("Windows/FixAlert")!.SceneObject.ActiveSelf);
            Assert.Equal((null, null, null, null), StoredConsent());
            Assert.Empty(heard);

            // Going back keeps the question open; keeping the choice settles it.
            bed.TapOn(Windows + "/FixAlert/Card/Back");
            Assert.Empty(heard);
            bed.TapOn(Windows + "/Prompt/Card/Accept");
            bed.TapOn(Windows + "/FixAlert/Card/Keep");
            // Keep stores the pending choice as it stands: verified, rules apply, analytics 0,
            // advertising 1.
            Assert.Equal((1, 1, 0, 1), StoredConsent());
            var info = Assert.Single(heard);
            Assert.True(info.ConsentVerified && !info.AnalyticsConsentGiven && info.AdvertiseConsentGiven);
            Assert.False(SceneObject.Find("GdprConsentManager")!.Transform.Find("Windows")!.SceneObject.ActiveSelf);
            // With analytics refused the SDK stays uninitialized, although the consent question
            // itself is settled.
            Assert.False(Quillmoth.SDKManager.Instance.SdkInitialized);
        }
        finally { GdprConsentManager.OnGdprConsentVerified -= heard.Add; }
    }

    [Fact]
    public void AcceptWithLimitationAfterSwitchingAdvertisingOffStoresAdvertisingZero()
    {
        var heard = new List<ConsentInfo>();
        try
        {
            using var bed = FreshInstall("1", heard);
            bed.TapOn(Windows + "/Prompt/Card/Choose");
            bed.TapOn(Windows + "/Settings/Card/AdvertiseConsent");
            // Save settles the choice straight from the settings window, without going back
            // through the prompt.
            bed.TapOn(Windows + "/Settings/Card/Save");
            Assert.Equal((1, 1, 1, 0), StoredConsent());
            var info = Assert.Single(heard);
            Assert.True(info.AnalyticsConsentGiven);
            Assert.False(info.AdvertiseConsentGiven);
            // Only advertising was refused, so the ad network is told there is no consent while
            // the SDK still starts on the analytics consent.
            Assert.False(bed.Network.HasUserConsent);
            Assert.True(Quillmoth.SDKManager.Instance.SdkInitialized);
        }
        finally { GdprConsentManager.OnGdprConsentVerified -= heard.Add; }
    }

    [Fact]
    public void AcceptAllAndTheExplanationPageWithItsLinks()
    {
        using var bed = FreshInstall("1", new List<ConsentInfo>());
        bed.TapOn(Windows + "/Prompt/Card/LearnMore");
        bed.TapOn(Windows + "/Explanation/Card/Policy");
        Assert.Equal(new[] { "https://hoistcraft.example/privacy" }, bed.Host.Platform.OpenedUrls);
        // Back leads from the explanation to the prompt, so reading the policy leaves the question
        // open and Accept still stores both consents.
        bed.TapOn(Windows + "/Explanation/Card/Back");
        bed.TapOn(Windows + "/Prompt/Card/Accept");
        Assert.Equal((1, 1, 1, 1), StoredConsent());
        Assert.True(bed.Network.HasUserConsent);
    }

    [Fact]
    public void AnUnexpectedApplicabilityIsAnErrorAndSavesNothing()
    {
        var heard = new List<ConsentInfo>();
        try
        {
            using var bed = FreshInstall("5", heard);
            Assert.True(bed.Host.LogContains("consent applicability 5, which is not 0, 1 or 2"));
            // The value 5 leaves all four keys unwritten, unlike 0, which writes state and both
            // consents as 0 and is announced.
            Assert.Equal((null, null, null, null), StoredConsent());
            Assert.Empty(heard);
        }
        finally { GdprConsentManager.OnGdprConsentVerified -= heard.Add; }
    }

    [Fact]
    public void ReopenedSettingsShowCloseAndClosingKeepsTheStoredChoice()
    {
        // The bed first stores its own settled consent with rules that do not apply; beforeLoad
        // runs after that and overwrites it, so the scene loads with the state Applies.
        using var bed = new AdsTestBed(beforeLoad: () => AdsTestBed.StoreConsent(ConsentState.Applies, analytics: true, advertising: true));
        bed.Consent.OpenConsentSettings();
        bed.Seconds(0.1f);
        Assert.False(SceneObject.Find("GdprConsentManager")!.Transform.Find("Windows/Settings/Card/Back")!.SceneObject.ActiveSelf);
        // Switches analytics off and then closes, so the stored 1 and the value in GdprConsentInfo
        // show that the toggle was dropped.
        bed.TapOn(Windows + "/Settings/Card/AnalyticsConsent");
        bed.TapOn(Windows + "/Settings/Card/Close");
        Assert.Equal((1, 1, 1, 1), StoredConsent());
        Assert.True(GdprConsentManager.GdprConsentInfo.AnalyticsConsentGiven);
        Assert.False(SceneObject.Find("GdprConsentManager")!.Transform.Find("Windows")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Matching is case-sensitive, and the upper-case form wins: when "THIS APP" is present only
    /// that is replaced and "This App" beside it stays, as the second row shows. "This App" is
    /// replaced when it stands alone, and lower case is left as it is.
    /// </summary>
    [Theory]
    [InlineData("Read how THIS APP uses data.", "Read how HOISTCRAFT uses data.")]
    [InlineData("This App and THIS APP", "This App and HOISTCRAFT")]
    [InlineData("Thanks for playing This App!", "Thanks for playing HOISTCRAFT!")]
    [InlineData("this app stays as it is", "this app stays as it is")]
    public void TheProductNameReplacesThisApp(string label, string shown)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Label");
        obj.AddComponent<Text>().Content = label;
        var copy = EngineObject.Instantiate(obj);
        copy.AddComponent<AppNameUpdator>();
        // No frame is stepped, so the text must already be replaced when the component has been
        // added.
        Assert.Equal(shown, copy.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// The button needs both a settled choice and rules that apply. The two hidden cases differ: a
    /// settled choice under rules that do not apply keeps scale 1, an unsettled one ends at scale
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(ConsentState.Applies, true, true, 1f)]
    [InlineData(ConsentState.DoesNotApply, true, false, 1f)]
    [InlineData(ConsentState.Applies, false, false, 0f)]   // not settled yet
    public void TheManageDataButtonShowsOnlyForASettledApplyingChoice(ConsentState state, bool settled, bool shown, float scale)
    {
        using var host = new HeadlessHost();
        // The unsettled case writes the state alone and leaves the verified key out.
        if (settled) AdsTestBed.StoreConsent(state, analytics: true, advertising: true);
        else StoredSettings.SetInt(GdprConsentManager.ConsentStateKey, (int)state);
        var panel = new SceneObject("Panel");
        RectTransform.Of(panel).SizeDelta = new Vector2(860, 1180);
        // The holder puts the panel two levels above the button, and it is that panel whose size
        // is checked below.
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(panel.Transform);
        var button = new SceneObject("ManageData");
        button.Transform.SetParent(holder.Transform);
        button.AddComponent<Button>();
        button.AddComponent<ManageDataButton>();
        host.StepSeconds(0.2f);

        Assert.Equal(shown, button.ActiveSelf);
        Assert.Equal(scale, button.Transform.LocalScale.X);
        // Hiding the button also resizes the panel to PanelSizeWithoutButton; when shown, the 860
        // by 1180 set above must remain.
        Assert.Equal(shown ? new Vector2(860, 1180) : ManageDataButton.PanelSizeWithoutButton, RectTransform.Of(panel).SizeDelta);
    }

    [Fact]
    public void ABootWhereTheRulesApplyWaitsAtThePromptAndTheNextRunDoesNotAsk()
    {
        // Both runs use this folder, so the second can find what the first stored; the random name
        // keeps parallel runs apart.
        string data = Path.Combine(Path.GetTempPath(), "hoistcraft-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dataFolder: data))
            {
                Hoistcraft.Services.OutsideServices.Current.Settings = new Hoistcraft.Services.ServiceSettings(new[] { KeyValuePair.Create("consent.applies", "1") });
                Assert.True(GameEntry.Boot(host.Engine));
                Assert.True(host.StepUntil(() => host.LogContains("Consent window: Prompt"), 5f));
                host.StepSeconds(1f);
                var gameplay = Hoistcraft.Gameplay.GameplayManager.Instance!;
                // A tap beside the card lands on the prompt's backdrop, not on the level.
                host.Tap(20, 480);
                host.StepSeconds(0.5f);
                // The ad timer shows whether a tap reached the level: the same tap at (20, 480)
                // must leave it stopped behind the prompt and start it after Accept.
                Assert.False(gameplay.IsAdTimerStarted);

                var accept = SceneObject.Find("GdprConsentManager")!.Transform.Find("Windows/Prompt/Card/Accept")!.SceneObject;
                var at = RectTransform.Of(accept).ScreenRect.Center;
                host.Tap(at.X, at.Y);
                Assert.Equal((1, 1, 1, 1), StoredConsent());
                host.Tap(20, 480);
                host.StepSeconds(0.5f);
                Assert.True(gameplay.IsAdTimerStarted);
                // The first run is shut down in full before a second host opens the same folder.
                host.Engine.Shutdown();
            }
            using (var again = new HeadlessHost(dataFolder: data))
            {
                // The rules still apply in the second run, so the missing prompt can only come
                // from the stored choice.
                Hoistcraft.Services.OutsideServices.Current.Settings = new Hoistcraft.Services.ServiceSettings(new[] { KeyValuePair.Create("consent.applies", "1") });
                Assert.True(GameEntry.Boot(again.Engine));
                again.StepSeconds(3f);
                Assert.False(again.LogContains("Consent window: Prompt"));
                Assert.True(GdprConsentManager.GdprConsentInfo.ConsentVerified);
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
