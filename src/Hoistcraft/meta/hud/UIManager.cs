using Hoistcraft.Engine;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Meta;

/// <summary>
/// The in-level overlay: restart, settings and shop buttons, the coin counter and level label, tutorial
/// texts and hints, and the vacuum power-up button. Owns <see cref="isVacuumActive"/> for the level.
/// </summary>
public sealed partial class UIManager : Component
{
    public const string VacuumDelayKey = "vacuum_active_delay";
    public const string TextButtonLayoutName = "TextButtonLayout";
    public const string HoseObjectName = "vacuum_hose_low";
    /// <summary>Levels repeat the power-up's absence every this many levels after the first.</summary>
    public const int VacuumFreeCycle = 27;
    public const float RestartedVacuumDelay = 2f;
    public const float MoveCloserSeconds = 2f;

    /// <summary>The level's HUD.</summary>
    private static readonly EngineLocal<UIManager?> instance = new(EngineLifetime.Scene);

    public static UIManager? Instance { get => instance.Value; private set => instance.Value = value; }

    public Button? resetButton;
    /// <summary>Where the level label goes once the level has ended.</summary>
    public Transform? levelLabelReposition;
    public Transform? settingsBtn;
    public Transform? coinContainer;
    public SceneObject? counterUI;
    public SceneObject? levelLabelContainer;
    public SceneObject? moveCloser;
    public SceneObject? handTutorialGrab;
    public SceneObject? handTutorialRelease;
    public SceneObject? settingsPanel;
    public SceneObject? shopBtn;
    public SceneObject? vacuumBtn;
    public Text? tutorialText;
    public Text? txtTapToStart;
    /// <summary>Seconds from play start to the power-up button.</summary>
    public int vaccumActivedelay = 10;
    public SceneObject? shopPanel;
    /// <summary>The vacuum hose is in use in this level.</summary>
    public bool isVacuumActive;
    /// <summary>A collider removed once the hose is active.</summary>
    public SceneObject? limitCollider;
    /// <summary>Seconds <see cref="tutorialText"/> stays shown.</summary>
    public float delayForTutorial = 5f;

    [NonCloned] private bool endLayoutApplied;
    [NonCloned] private bool vacuumGranted;

    protected override void OnCreate() => ClaimInstance();

    protected override void OnEnable()
    {
        ClaimInstance();
        ApplyTextButtonPadding(Screen.Width, Screen.Height);
    }

    protected override void OnStart()
    {
        resetButton?.OnClick.AddListener(OnResetPressed);
        SubscribeLevelEnd();
        vaccumActivedelay = StoredDelays.WholeSeconds(VacuumDelayKey, 10);
        // With no shop page in this HUD the shop button would do nothing.
        if (shopPanel == null) shopBtn?.SetActive(false);
    }

    /// <summary>The first live HUD is the level's: the instance and the gameplay's HUD seam.</summary>
    private void ClaimInstance()
    {
        if (Instance.IsAlive()) return;
        Instance = this;
        Hud.Current = this;
    }

    protected override void OnDestroy()
    {
        resetButton?.OnClick.RemoveListener(OnResetPressed);
        UnsubscribeLevelEnd();
        if (Instance == this) Instance = null;
    }

    /// <summary>Bottom padding of the text and button column: narrower screens (height ÷ width ≥ 1.5) get more.</summary>
    public static float TextButtonPadding(int screenWidth, int screenHeight) =>
        screenWidth > 0 && (float)screenHeight / screenWidth < 1.5f ? 80f : 120f;

    private void ApplyTextButtonPadding(int width, int height)
    {
        var layout = Transform.Find(TextButtonLayoutName)?.SceneObject.GetComponent<VerticalLayoutGroup>();
        if (layout == null) return;
        layout.Padding.Bottom = TextButtonPadding(width, height);
        layout.Rebuild();
    }

    // ---- Play start ----

    public void UpdateButtonsForGameplay()
    {
        shopBtn?.SetActive(false);
        resetButton?.SceneObject.SetActive(true);
        // The gameplay manager hides the label it is wired to; the HUD's own must not outlive the first tap either.
        txtTapToStart?.SceneObject.SetActive(false);
    }

    public void EnableVacuumButton()
    {
        bool restarted = false;
        ReadLevelRestarted(ref restarted);
        float delay = vaccumActivedelay;
        if (restarted)
        {
            vaccumActivedelay = (int)RestartedVacuumDelay;
            delay = RestartedVacuumDelay;
        }
        ScheduleCall(EnableVacuumButtonWithDelay, delay);
    }

    /// <summary>Whether level <paramref name="level"/> offers the power-up: never level 1 nor every 27th level after it.</summary>
    public static bool LevelOffersVacuum(int level) => level > 1 && (level - 1) % VacuumFreeCycle != 0;

    public void EnableVacuumButtonWithDelay()
    {
        int level = LevelManager.PlayerLevel;
        if (LevelOffersVacuum(level)) vacuumBtn?.SetActive(true);
    }

    // ---- Buttons ----

    public void OnResetPressed()
    {
        if (resetButton != null && !resetButton.Interactable) return;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        var ads = OutsideSeams.Ads;
        ads?.PauseGamePlayTimer();
        if (LevelManager.HasInstance) LevelManager.Instance.RestartLevel();
        if (resetButton != null) resetButton.Interactable = false;
        MarkLevelRestarted();
    }

    public void OnSettingsButtonPressed()
    {
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        settingsPanel?.SetActive(true);
    }

    public void OnShopsButtonPressed()
    {
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        shopPanel?.Transform.Parent?.SceneObject.GetComponent<IShopPanel>()?.SetUI();
        shopPanel?.SetActive(true);
    }

    public void OnVacuumButtonPressed()
    {
        if (vacuumGranted) return;
        if (Application.IsDevelopmentBuild && HideVideoAds)
        {
            vacuumGranted = true;
            vacuumBtn?.SetActive(false);
            ScheduleCall(InvokeVacuumActivation, 0.5f);
            return;
        }
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        var ads = OutsideSeams.Ads;
        if (ads == null || !ads.IsRewardedAvailable()) return;
        ads.ShowRewarded().OnRewardedAdReceivedReward((_, _) => OnVacuumRewarded());
    }

    private static readonly EngineLocal<bool> hideVideoAds = new();

    /// <summary>Development option: power-ups are granted without a video.</summary>
    public static bool HideVideoAds { get => hideVideoAds.Value; set => hideVideoAds.Value = value; }

    private void OnVacuumRewarded()
    {
        // The ad layer keeps the callback; a HUD already granted or gone takes nothing.
        if (!this.IsAlive() || vacuumGranted || endLayoutApplied) return;
        vacuumGranted = true;
        vacuumBtn?.SetActive(false);
        ScheduleCall(InvokeVacuumActivation, 0.5f);
    }

    public void InvokeVacuumActivation()
    {
        SoundManager.Play(SoundEffect.Vacuum);
        Transform? drone = null;
        Vector3 home = default;
        FindDrone(ref drone, ref home);
        if (drone == null)
        {
            Log.Warning("Vacuum: the level has no drone to carry the hose.");
            ActivateVacuum(null);
            return;
        }
        drone.MoveTo(home, 0.2f).OnComplete(() => ActivateVacuum(drone));
    }

    private void ActivateVacuum(Transform? drone)
    {
        if (!this.IsAlive()) return;
        var hose = drone?.Find(HoseObjectName);
        if (drone != null && hose == null) Log.Warning($"Vacuum: the drone has no child '{HoseObjectName}'.");
        hose?.SceneObject.SetActive(true);
        isVacuumActive = true;
        limitCollider?.SetActive(false);
    }

    // ---- Hints ----

    public void SetTutorialText(string text, float time)
    {
        if (tutorialText != null) tutorialText.text = text;
        delayForTutorial = time;
    }

    public void DisplayTutorialText()
    {
        if (tutorialText == null) return;
        var label = tutorialText.SceneObject;
        label.SetActive(true);
        After(delayForTutorial, () => { if (label.IsAlive()) label.SetActive(false); });
    }

    public void ShowMoveCloser()
    {
        if (moveCloser == null || moveCloser.ActiveSelf) return;
        var hint = moveCloser;
        hint.SetActive(true);
        After(MoveCloserSeconds, () => { if (hint.IsAlive()) hint.SetActive(false); });
    }

    public void ToggleHandTutorial(bool active, bool grab)
    {
        if (grab) handTutorialGrab?.SetActive(active);
        else handTutorialRelease?.SetActive(active);
    }

    private void After(float seconds, Action action)
    {
        var updates = UpdateService.Instance;
        if (updates.IsAlive()) updates!.AddActionToExecuteInSeconds(action, seconds);
        else ScheduleCall(action, seconds);
    }

    // ---- End of level ----

    /// <summary>Moves the label, settings and coin counter into the end layout and takes the play buttons away.</summary>
    public void RepositionCounterUI()
    {
        endLayoutApplied = true;
        // Each target follows from the one before; each element then glides there instead of jumping.
        var mark = levelLabelReposition?.LocalPosition;
        if (counterUI != null && mark is { } m0)
            SlideTo(counterUI.Transform, counterUI.Transform.LocalPosition with { Y = m0.Y });
        float labelY = levelLabelContainer == null ? 0f : mark?.Y ?? levelLabelContainer.Transform.LocalPosition.Y;
        if (levelLabelContainer != null && mark is { } m1) SlideTo(levelLabelContainer.Transform, m1);
        float settingsY = settingsBtn == null ? 0f : labelY + 102f;
        if (settingsBtn != null) SlideTo(settingsBtn, settingsBtn.LocalPosition with { Y = settingsY });
        if (coinContainer != null && settingsBtn != null)
            SlideTo(coinContainer, coinContainer.LocalPosition with { Y = settingsY + 50f });
        resetButton?.SceneObject.SetActive(false);
        CancelScheduledCall(nameof(EnableVacuumButtonWithDelay));
        vacuumBtn?.SetActive(false);
    }

    /// <summary>Seconds the HUD takes to glide into its end layout; on the unscaled clock, as popups may stop time.</summary>
    public const float EndLayoutSeconds = 0.35f;

    private static void SlideTo(Transform t, Vector3 end)
    {
        if (t.LocalPosition == end) return;
        t.LocalMoveTo(end, EndLayoutSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>The end layout is in place (a win or a loss was reported).</summary>
    public bool IsEndLayout => endLayoutApplied;

    // Wiring to the level's gameplay manager and drone lives beside the gameplay code.
    partial void SubscribeLevelEnd();
    partial void UnsubscribeLevelEnd();
    partial void ReadLevelRestarted(ref bool restarted);
    partial void MarkLevelRestarted();
    partial void FindDrone(ref Transform? drone, ref Vector3 home);
}
