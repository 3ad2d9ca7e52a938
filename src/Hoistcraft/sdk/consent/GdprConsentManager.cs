using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Services;
using Hoistcraft.Services.Ads;

namespace Quillmoth;

/// <summary>
/// Decides whether the data-protection consent flow applies (the ad network's start-up answer), shows the
/// consent windows when it does, stores the player's choices and announces when consent is settled. Once a
/// choice with a known state is stored, later runs never ask again; the settings window stays reachable
/// through <see cref="OpenConsentSettings"/>.
/// </summary>
public partial class GdprConsentManager : Component
{
    /// <summary>Root of every consent window; covers the game while shown, so the question is answered first.</summary>
    public SceneObject? consentUIRoot;
    public SceneObject? consentWindow;
    public SceneObject? consentExplainWindow;
    public SceneObject? consentSettingWindow;
    public SceneObject? consentFixAlertWindow;
    public SceneObject? consentFixBanner;

    private IAdNetwork? network;
    private Hoistcraft.Engine.GameEngine? askingOver;

    protected override void OnCreate()
    {
        Hoistcraft.RunLongService.Claim(Instance, this, self => Instance = self);
        GdprConsentInfo = GetConsentInfo();
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(Instance, this) || !enableGDPRConsent) return;
        if (!IsConsentVerifiedStored)
        {
            network = OutsideServices.Current.Ads;
            network.Initialized += InitializeConsent;
        }
        else GdprConsentInfo = new ConsentInfo(StoredState, true, HasAnalyticsConsent(), HasAdvertisementConsent());
    }

    protected override void OnDestroy()
    {
        if (network != null) network.Initialized -= InitializeConsent;
        network = null;
        StopNotingScenes();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static ConsentState StoredState => (ConsentState)Hoistcraft.Engine.Storage.StoredSettings.GetInt(ConsentStateKey, 0);

    /// <summary>The ad network has started: settle the consent question, or ask it when the rules apply.</summary>
    public void InitializeConsent(AdNetworkConfiguration configuration)
    {
        if (IsConsentVerifiedStored) return;
        if (!enableGDPRConsent)
        {
            GdprConsentInfo = new ConsentInfo(ConsentState.Unknown, false, true, true);
            Settle();
            return;
        }
        switch (configuration.ConsentApplicability)
        {
            case (int)ConsentState.Unknown:
                GdprConsentInfo = new ConsentInfo(ConsentState.Unknown, IsConsentVerifiedStored, HasAnalyticsConsent(), HasAdvertisementConsent());
                Settle();
                break;
            case (int)ConsentState.Applies:
                GdprConsentInfo = new ConsentInfo(ConsentState.Applies, IsConsentVerifiedStored, true, true);
                Log.Info("Consent: the consent rules apply; asking the player.");
                consentUIRoot?.SetActive(true);
                ShowOnly(consentWindow);
                askingOver = Hoistcraft.Engine.GameEngine.Current;
                askingOver.SceneLoaded += NoteSceneBehindPrompt;
                break;
            case (int)ConsentState.DoesNotApply:
                GdprConsentInfo = new ConsentInfo(ConsentState.DoesNotApply, true, true, true);
                Settle();
                break;
            default:
                Log.Error($"Consent: the ad network answered consent applicability {configuration.ConsentApplicability}, which is not 0, 1 or 2; consent is left undecided.");
                break;
        }
    }

    private static void Settle()
    {
        SaveConsent();
        Hoistcraft.Engine.Storage.StoredSettings.Save();
        Log.Info("Consent: " + GdprConsentInfo);
        RaiseConsentVerified();
    }

    // ---- Buttons ----

    /// <summary>Accept: with both consents on it settles the question; with one off it shows the fix alert instead.</summary>
    public void OnConsentAccepted()
    {
        if (!GdprConsentInfo.AnalyticsConsentGiven || !GdprConsentInfo.AdvertiseConsentGiven)
        {
            ShowFixConsentAlert();
            return;
        }
        Verify();
    }

    /// <summary>Accept the toggles as they are.</summary>
    public void OnConsentAcceptedWithLimitation() => Verify();

    // The level loads behind the open question; a line says so, for whoever watches the log.
    private static void NoteSceneBehindPrompt(Hoistcraft.Engine.Scenes.Scene scene) => Log.Debug($"Consent: still asking while '{scene.Name}' loads behind.");

    private void StopNotingScenes()
    {
        if (askingOver != null) askingOver.SceneLoaded -= NoteSceneBehindPrompt;
        askingOver = null;
    }

    private void Verify()
    {
        StopNotingScenes();
        GdprConsentInfo.ConsentVerified = true;
        SaveConsent();
        Hoistcraft.Engine.Storage.StoredSettings.Save();
        consentUIRoot?.SetActive(false);
        FixBannerCheck();
        Log.Info("Consent: " + GdprConsentInfo);
        RaiseConsentVerified();
    }

    private void FixBannerCheck()
    {
        var info = GdprConsentInfo;
        if (info.ConsentState == ConsentState.Applies && showFixConsentBanner && (!info.AnalyticsConsentGiven || !info.AdvertiseConsentGiven))
            consentFixBanner?.SetActive(true);
        else if (consentFixAlertWindow?.ActiveSelf == true) consentFixAlertWindow.SetActive(false);
    }

    public void ShowFixConsentAlert()
    {
        consentFixAlertWindow?.SetActive(true);
        Log.Info("Consent window: fix alert");
    }

    /// <summary>Back from the fix alert to the window under it.</summary>
    public void HideFixConsentAlert() => consentFixAlertWindow?.SetActive(false);

    public void HideConsentAlerBanner()
    {
        if (consentFixBanner?.ActiveSelf == true) consentFixBanner.SetActive(false);
    }

    /// <summary>Reopens the two toggles from outside the first-run flow (the settings panel's manage-data button).</summary>
    public void OpenConsentSettings()
    {
        if (IsConsentVerifiedStored) GdprConsentInfo = GetConsentInfo();
        consentUIRoot?.SetActive(true);
        ShowOnly(consentSettingWindow);
        consentSettingWindow?.GetComponent<GDPR.ConsentSettingUI>()?.OpenConsentSettingsExplicitly();
    }

    /// <summary>Closes the reopened settings without saving: the stored choice stays as it was.</summary>
    public void CloseConsentSettings()
    {
        if (IsConsentVerifiedStored) GdprConsentInfo = GetConsentInfo();
        consentUIRoot?.SetActive(false);
    }

    /// <summary>The first prompt's "more" link: the explanation page.</summary>
    public void ShowConsentExplanation() => ShowOnly(consentExplainWindow);

    /// <summary>The first prompt's settings button: the toggles, with a way back to the prompt.</summary>
    public void ShowConsentSettingsInFlow()
    {
        ShowOnly(consentSettingWindow);
        consentSettingWindow?.GetComponent<GDPR.ConsentSettingUI>()?.OpenConsentSettingsInFlow();
    }

    /// <summary>Back to the first prompt from the explanation or the settings.</summary>
    public void BackToConsentWindow() => ShowOnly(consentWindow);

    public bool ConsentVerificationEnabled() => enableGDPRConsent;

    public static void ToggleAnalyticsConsent() => GdprConsentInfo.AnalyticsConsentGiven = !GdprConsentInfo.AnalyticsConsentGiven;

    public static void ToggleAdvertiseConsent() => GdprConsentInfo.AdvertiseConsentGiven = !GdprConsentInfo.AdvertiseConsentGiven;

    private void ShowOnly(SceneObject? window)
    {
        foreach (var w in new[] { consentWindow, consentExplainWindow, consentSettingWindow })
            w?.SetActive(ReferenceEquals(w, window));
        consentFixAlertWindow?.SetActive(false);
        if (window != null) Log.Info("Consent window: " + window.Name);
    }
}
