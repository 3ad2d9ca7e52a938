using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Quillmoth.GDPR;

/// <summary>
/// The consent settings window: two toggles over the current choice, a back button in the first-run flow and
/// a close button when opened from the settings panel. Each toggle shows its child "On" or "Off".
/// </summary>
public sealed class ConsentSettingUI : Component
{
    public SceneObject? btnBackButton;
    public SceneObject? btnCloseButton;
    public Button? btnAnalyticsConsentToggle;
    public Button? btnAdvertiseConsentToggle;

    protected override void OnEnable() => Refresh();

    public void OnAnalyticsConsentTogglePressed()
    {
        GdprConsentManager.ToggleAnalyticsConsent();
        Refresh();
    }

    public void OnAdvertiseConsentTogglePressed()
    {
        GdprConsentManager.ToggleAdvertiseConsent();
        Refresh();
    }

    /// <summary>Opened from outside the first-run flow: no way back to the prompt, a close button instead.</summary>
    public void OpenConsentSettingsExplicitly()
    {
        btnBackButton?.SetActive(false);
        btnCloseButton?.SetActive(true);
    }

    /// <summary>Opened from the first prompt: back leads to it.</summary>
    public void OpenConsentSettingsInFlow()
    {
        btnBackButton?.SetActive(true);
        btnCloseButton?.SetActive(false);
    }

    private void Refresh()
    {
        GdprConsentManager.Instance?.HideConsentAlerBanner();
        var info = GdprConsentManager.GdprConsentInfo;
        ShowLook(btnAnalyticsConsentToggle, info.AnalyticsConsentGiven);
        ShowLook(btnAdvertiseConsentToggle, info.AdvertiseConsentGiven);
    }

    private static void ShowLook(Button? toggle, bool on)
    {
        if (toggle == null) return;
        foreach (var child in toggle.Transform.Children)
        {
            if (child.SceneObject.Name == "On") child.SceneObject.SetActive(on);
            else if (child.SceneObject.Name == "Off") child.SceneObject.SetActive(!on);
        }
    }
}
