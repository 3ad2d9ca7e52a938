using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Quillmoth.GDPR;

/// <summary>
/// The settings panel's "manage data" button: reopens the consent toggles. Shown only when the consent rules
/// apply and a choice is stored; otherwise hidden, and the panel (the button's grandparent) shrinks to 812 × 1000.
/// </summary>
public sealed class ManageDataButton : Component
{
    public static readonly Vector2 PanelSizeWithoutButton = new(812, 1000);

    public Button? thisButton;

    // Subscribed for the component's whole life: a hidden button is inactive, and must still come back when the choice is settled.
    protected override void OnCreate()
    {
        thisButton = GetComponent<Button>();
        GdprConsentManager.OnGdprConsentVerified += OnConsentVerified;
    }

    protected override void OnDestroy() => GdprConsentManager.OnGdprConsentVerified -= OnConsentVerified;

    protected override void OnStart() => thisButton?.OnClick.AddListener(OpenSettings);

    protected override void OnEnable() => ScheduleCall(Refresh, 0.1f);

    private static void OpenSettings()
    {
        if (GdprConsentManager.Exists) GdprConsentManager.Instance!.OpenConsentSettings();
    }

    private void OnConsentVerified(ConsentInfo info) => Refresh();

    public void Refresh()
    {
        var info = GdprConsentManager.GetConsentInfo();
        if (info.ConsentVerified && info.ConsentState == ConsentState.Applies)
        {
            SceneObject.SetActive(true);
            Transform.LocalScale = Vector3.One;
            return;
        }
        if (!info.ConsentVerified) Transform.LocalScale = Vector3.Zero;
        SceneObject.SetActive(false);
        var panel = Transform.Parent?.Parent?.SceneObject.GetComponent<RectTransform>();
        if (panel != null) panel.SizeDelta = PanelSizeWithoutButton;
    }
}
