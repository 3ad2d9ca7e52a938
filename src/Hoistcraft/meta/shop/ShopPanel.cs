/*
 * Paints the skin slots from stored settings and answers the shop's buttons. StoredSettings is the
 * record: one key names the selected skin, and one key per skin says whether it is unlocked. SetUI
 * reads them back and repaints the slots, the large picture and the unlock button. An unlock press
 * lists the current page's locked slots and starts Roulette, which flashes slots, stores the
 * winner, takes the coins and lets the winner's flash end in SetUI. Roulette holds
 * isAnimationRunning while it runs, and the button handlers return early on it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Meta;

/// <summary>
/// The drone skin shop: skins are slots on two pages (each slot named like its skin). Coins buy a random
/// unlock, a roulette over the locked slots of the current page; unlocked skins are selected for free; a
/// rewarded video gives 100 coins. Every button is ignored while the roulette runs.
/// </summary>
public sealed class ShopPanel : Component, IShopPanel, IShopPaging
{
    /// <summary>
    /// The slot's name is appended, so renaming a slot loses the player's unlock for that skin. A
    /// missing key reads as 0, which means locked.
    /// </summary>
    public const string UnlockedKeyPrefix = "UnlockedDrone_";
    public const string DefaultSkinName = Player.DefaultSkinName;
    public const string DefaultSkinLabel = "Default Drone";
    public const int VideoReward = 100;
    /// <summary>
    /// Pause after the first flash; each later pause is WaitStep longer. Twenty flashes pause from
    /// 0.1 s up to 0.29 s, 3.9 s in all.
    /// </summary>
    public const float FirstWait = 0.1f;
    public const float WaitStep = 0.01f;
    /// <summary>
    /// With 3 locked slots the roulette makes 5 * 3 = 15 flashes; from 4 slots up, MaxFlashes holds
    /// it at 20.
    /// </summary>
    public const int FlashesPerLockedSlot = 5;
    public const int MaxFlashes = 20;
    /// <summary>
    /// Longer than the roulette's first pauses, so early on the next slot lights up before the last
    /// one has faded.
    /// </summary>
    public const float FlashSeconds = 0.2f;
    public const float FlashScale = 1.05f;

    /// <summary>
    /// Price in coins: checked when the button is pressed, charged only once the roulette has a
    /// winner.
    /// </summary>
    public int randomUnlockValue = 1000;
    public Text? txtCoinsValue;
    /// <summary>Children "txtUnlockRandom-1", "txtUnlockRandom-2" (texts) and "img-coin" (image).</summary>
    public SceneObject? btnUnlock;
    /// <summary>Where the video's coins start.</summary>
    public Transform? imgCoin;
    public Transform? dronePage1;
    public Transform? dronePage2;
    public Transform? imgRays;
    public List<Transform> subPanel = new();
    /// <summary>Child indices of the current page's locked slots, rebuilt before each unlock.</summary>
    public List<int> lockedDrone = new();
    public ScrollRect? scrollRect;
    /// <summary>
    /// The value 2 means dronePage2 and any other value dronePage1, see CurrentPage.
    /// </summary>
    public int selectedSubPanelNumber = 1;
    public bool dragging;
    public Color grayColor = new(0.35f, 0.35f, 0.4f, 1f);
    /// <summary>Large picture of the selected skin; its parent also holds the text "txtDroneName".</summary>
    public Image? imgSelectedDrone;
    /// <summary>
    /// Roulette clears this on both of its exits; a new exit must do the same, or the buttons stay
    /// dead.
    /// </summary>
    public bool isAnimationRunning;
    public Color selectionAnimationColor = new(1f, 0.85f, 0.3f, 1f);
    public Color selectedColor = new(0.55f, 0.85f, 0.6f, 1f);
    public Color unselectedColor = new(0.93f, 0.93f, 0.96f, 1f);

    /// <summary>Draws the roulette's picks; tests give it a seed.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>A slot flashed (its selection animation started); true for the winner's flash.</summary>
    public event Action<Transform, bool>? SlotFlashed;
    /// <summary>A roulette ended with this slot unlocked and selected.</summary>
    public event Action<Transform>? SkinUnlocked;

    // ---- Shown and hidden ----

    protected override void OnEnable()
    {
        PlaceSelectedArea();
        // Endless: each loop adds another -5 degrees in 0.2 s, about 25 degrees a second, until
        // OnDisable kills it.
        if (imgRays != null)
            imgRays.RotateTo(new Vector3(0f, 0f, -5f), 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // Written before SetUI, so the default skin is painted as unlocked and stays out of the
        // roulette's list.
        StoredSettings.SetInt(UnlockedKeyPrefix + DefaultSkinName, 1);
        SetUI();
        SetCoinsText(CoinManager.Balance);
    }

    protected override void OnStart()
    {
        // Pictures come first: SetUI switches off an item image without a sprite, so it has to run
        // again once Fill has supplied them.
        ShopSkinPictures.Fill(Slots(), GameplayManager.FindPlayer());
        BindSlots();
        SetUI();
    }

    protected override void OnDisable()
    {
        imgRays?.KillTweens();
    }

    /// <summary>Screens at least twice as tall as wide show the selected skin higher.</summary>
    public static float SelectedAreaY(int screenWidth, int screenHeight) =>
        screenWidth > 0 && screenHeight / screenWidth > 1 ? 620f : 560f;

    /// <summary>
    /// Moves the picture's parent, so the name text moves along. SelectedAreaY divides whole
    /// numbers: 1080 x 2400 gives 2 and y = 620, while 1080 x 1920 gives 1 and y = 560.
    /// </summary>
    private void PlaceSelectedArea()
    {
        var area = imgSelectedDrone?.Transform.Parent;
        if (area == null) return;
        RectTransform.Of(area.SceneObject).AnchoredPosition = new Vector2(0f, SelectedAreaY(Screen.Width, Screen.Height));
    }

    // Each slot's button passes its own transform.
    private void BindSlots()
    {
        // Listeners are added without removing earlier ones, so a second run would make one tap
        // select twice.
        foreach (var slot in Slots())
        {
            var button = slot.SceneObject.GetComponent<Button>();
            var s = slot;
            button?.OnClick.AddListener(() => OnDroneSelection(s));
        }
    }

    /// <summary>
    /// Walks page one, then page two, and skips a page that is not set.
    /// </summary>
    private IEnumerable<Transform> Slots()
    {
        foreach (var page in new[] { dronePage1, dronePage2 })
            if (page != null)
                foreach (var slot in page.Children) yield return slot;
    }

    // ---- Refresh ----

    public void SetUI()
    {
        int balance = CoinManager.Balance;
        SetCoinsText(balance);
        PlaceSelectedArea();
        bool anyLocked = false;
        string selected = SelectedName;
        foreach (var slot in Slots())
        {
            bool unlocked = StoredSettings.GetInt(UnlockedKeyPrefix + slot.Name, 0) != 0;
            var item = ItemImage(slot);
            if (item != null)
            {
                item.Color = unlocked ? Color.White : grayColor;
                // With no picture an image is a plain block; the slot's background says enough.
                item.Enabled = item.Sprite != null;
            }
            // Counts locked slots on both pages, while the roulette draws from the current page
            // only.
            anyLocked |= !unlocked;
            bool isSelected = slot.Name == selected;
            var background = slot.SceneObject.GetComponent<Image>();
            if (background != null) background.Color = isSelected ? selectedColor : unselectedColor;
            slot.Find("img-border")?.SceneObject.SetActive(isSelected);
            slot.Find("img-lock")?.SceneObject.SetActive(!unlocked);
        }
        ShowSelected(selected);
        SetUnlockbutton(balance >= randomUnlockValue && anyLocked);
    }

    private static string SelectedName => StoredSettings.GetString(Player.SelectedSkinKey, DefaultSkinName);

    private static Image? ItemImage(Transform slot) => slot.Find("img-item")?.SceneObject.GetComponent<Image>();

    private void ShowSelected(string selected)
    {
        // Page one wins if both pages hold the name. A stored name that matches no slot leaves the
        // large picture as it was.
        var slot = dronePage1?.Find(selected) ?? dronePage2?.Find(selected);
        if (slot == null) return;
        var picture = ItemImage(slot)?.Sprite;
        var name = imgSelectedDrone?.Transform.Parent?.Find("txtDroneName")?.SceneObject.GetComponent<Text>();
        // Without a picture the skin's name is shown in its place; exactly one of the two is
        // visible.
        if (picture == null)
        {
            if (name != null)
            {
                name.text = selected == DefaultSkinName ? DefaultSkinLabel : selected;
                name.SceneObject.SetActive(true);
            }
            imgSelectedDrone?.SceneObject.SetActive(false);
            return;
        }
        name?.SceneObject.SetActive(false);
        if (imgSelectedDrone == null) return;
        imgSelectedDrone.SceneObject.SetActive(true);
        imgSelectedDrone.Sprite = picture;
        imgSelectedDrone.PreserveAspect = true;
    }

    public void SetUnlockbutton(bool isEnable)
    {
        if (btnUnlock == null) return;
        var button = btnUnlock.GetComponent<Button>();
        if (button != null) button.Interactable = isEnable;
        // The texts and the coin are graphics of their own, so they are dimmed here one by one, to
        // half opacity.
        var tint = new Color(1f, 1f, 1f, isEnable ? 1f : 0.5f);
        foreach (var child in new[] { "txtUnlockRandom-1", "txtUnlockRandom-2", "img-coin" })
        {
            var graphic = btnUnlock.Transform.Find(child)?.SceneObject.GetComponent<Graphic>();
            if (graphic != null) graphic.Color = tint;
        }
    }

    private void SetCoinsText(int balance)
    {
        if (txtCoinsValue != null) txtCoinsValue.text = balance.ToString(CultureInfo.InvariantCulture);
    }

    // ---- Buttons ----

    public void OnDroneSelection(Transform drone)
    {
        if (isAnimationRunning || drone == null) return;
        if (StoredSettings.GetInt(UnlockedKeyPrefix + drone.Name, 0) != 1) return;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        // Stored before the refresh, because SetUI reads the selection back from the settings.
        StoredSettings.SetString(Player.SelectedSkinKey, drone.Name);
        GameplayManager.FindPlayer()?.SetDroneSkins();
        SetUI();
    }

    public void OnRandomUnlockButtonPressed()
    {
        if (isAnimationRunning) return;
        // The balance is checked again here, since the button's enabled state is only as fresh as
        // the last SetUI.
        if (CoinManager.Balance < randomUnlockValue) return;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        // Must come before the routine, which takes its slot count from this list.
        SetLockUnlockDrone();
        StartRoutine(Roulette());
    }

    /// <summary>Collects the child indices of the current page's locked slots.</summary>
    public void SetLockUnlockDrone()
    {
        // The entries are child positions, so they hold only while the page's children keep their
        // order.
        lockedDrone.Clear();
        var page = CurrentPage;
        if (page == null) return;
        for (int i = 0; i < page.ChildCount; i++)
            if (StoredSettings.GetInt(UnlockedKeyPrefix + page.GetChild(i).Name, 0) == 0) lockedDrone.Add(i);
    }

    private Transform? CurrentPage => selectedSubPanelNumber == 2 ? dronePage2 : dronePage1;

    private IEnumerator Roulette()
    {
        isAnimationRunning = true;
        SetScrolling(false);
        float waitTime = FirstWait;
        int n = lockedDrone.Count;
        int numberOfIteration = Math.Min(FlashesPerLockedSlot * n, MaxFlashes);
        var page = CurrentPage;
        // Nothing to win on this page: leave before any coins are taken, and undo the flag and the
        // scroll lock.
        if (n == 0 || page == null)
        {
            isAnimationRunning = false;
            SetScrolling(true);
            yield break;
        }
        int pick = lockedDrone[Random.Next(n)];
        // A single locked slot wins without the loop: Random.Next(0) gives 0, which the skip below
        // would turn into index 1, past the end of the list.
        if (n > 1)
        {
            for (int i = 0; i < numberOfIteration; i++)
            {
                PlaySlectionAnimation(page.GetChild(pick), false);
                yield return Wait.Seconds(waitTime);
                int flashed = pick;
                // Any locked slot but the one just flashed.
                int other = Random.Next(n - 1);
                // Draws from n - 1 places and steps over the flashed one. With lockedDrone = [1,
                // 4, 6] and 4 just flashed, index is 1: a draw of 0 gives slot 1, a draw of 1
                // becomes 2 and gives slot 6.
                int index = lockedDrone.IndexOf(flashed);
                pick = lockedDrone[other >= index ? other + 1 : other];
                waitTime += WaitStep;
            }
        }
        // The last pick of the loop has not flashed yet; it is the winner. From here on nothing
        // yields, so selection, unlock and payment happen in one step of the routine.
        var winner = page.GetChild(pick);
        lockedDrone.Remove(pick);
        StoredSettings.SetString(Player.SelectedSkinKey, winner.Name);
        StoredSettings.SetInt(UnlockedKeyPrefix + winner.Name, 1);
        var coins = CoinManager.instance;
        // Without a live coin manager the price is taken through the static balance call instead.
        if (coins.IsAlive()) coins!.UpdateCoinBalance(-randomUnlockValue, null);
        else CoinManager.AddToBalance(-randomUnlockValue);
        SetCoinsText(CoinManager.Balance);
        // The winner's lock and border change only when this flash ends and calls SetUI, 0.2 s
        // later.
        PlaySlectionAnimation(winner, true);
        Celebrate(winner);
        GameplayManager.FindPlayer()?.SetDroneSkins();
        // Cleared before the event, so a SkinUnlocked handler finds the buttons working again.
        isAnimationRunning = false;
        SetScrolling(true);
        SkinUnlocked?.Invoke(winner);
    }

    private void Celebrate(Transform winner)
    {
        SoundManager.Play(SoundEffect.Reward);
        HapticFeedbackManager.SetHapticImpact(ImpactType.Medium);
        var panel = Transform.Find("Panel");
        // The burst draws from the same Random as the picks, so under a fixed seed it affects
        // later roulettes.
        if (panel != null) ShopWinnerBurst.Play(winner, panel, Random);
        if (imgSelectedDrone == null) return;
        var picture = imgSelectedDrone.Transform;
        // Ends a pop that is still running, so that only one tween drives the scale from 1.2 back
        // to 1.
        picture.KillTweens();
        picture.LocalScale = new Vector3(1.2f);
        picture.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Held off during the roulette, which stays on the page it started with.
    /// </summary>
    private void SetScrolling(bool on)
    {
        if (scrollRect != null) scrollRect.Enabled = on;
    }

    public void PlaySlectionAnimation(Transform temp, bool isSetUI)
    {
        var background = temp.SceneObject.GetComponent<Image>();
        if (background != null)
        {
            // Old tweens are killed first, so a slot flashed again is not pulled between two
            // fades.
            Tweens.Kill(background);
            background.Color = selectionAnimationColor;
            background.ColorTo(unselectedColor, FlashSeconds);
        }
        temp.KillTweens();
        temp.LocalScale = new Vector3(FlashScale);
        temp.ScaleTo(1f, FlashSeconds).OnComplete(() =>
        {
            // The fade ends in unselectedColor, so the winner needs SetUI to be painted as
            // selected. The panel may be destroyed before the tween ends.
            if (isSetUI && this.IsAlive()) SetUI();
        });
        if (!isSetUI) SoundManager.Play(SoundEffect.Tick);
        SlotFlashed?.Invoke(temp, isSetUI);
    }

    public void OnWatchVideoButtonPressed()
    {
        if (isAnimationRunning) return;
        var ads = OutsideSeams.Ads;
        if (ads == null || !ads.IsRewardedAvailable()) return;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        // Coins come only from the reward callback, so a video closed without a reward gives none.
        ads.ShowRewarded().OnRewardedAdReceivedReward((_, _) => OnVideoRewarded());
    }

    private void OnVideoRewarded()
    {
        // The ad layer keeps the callback after the shop's level is gone; the coins are still owed.
        var coins = CoinManager.instance;
        if (!this.IsAlive() || !coins.IsAlive())
        {
            CoinManager.AddToBalance(VideoReward);
            return;
        }
        // The animation runs as a routine on this panel, so the panel must be alive as well as the
        // coin manager.
        coins!.DoCoinAnimation(imgCoin, VideoReward, true, txtCoinsValue).RunOn(this);
    }

    public void OnCloseButtonPressed()
    {
        if (isAnimationRunning) return;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        // Hides only the child "Panel"; the object holding this component is left active.
        Transform.Find("Panel")?.SceneObject.SetActive(false);
    }

    // ---- Paging ----

    bool IShopPaging.IsUnlockAnimationRunning => isAnimationRunning;
    /// <summary>
    /// Setting the page also decides which slots the next roulette draws from, through CurrentPage.
    /// </summary>
    int IShopPaging.SelectedPage { get => selectedSubPanelNumber; set => selectedSubPanelNumber = value; }
    /// <summary>
    /// Counted from subPanel, not from dronePage1 and dronePage2, so the list has to be kept in
    /// step with them.
    /// </summary>
    int IShopPaging.PageCount => subPanel.Count;
    bool IShopPaging.IsDraggingPage { set => dragging = value; }
    Transform? IShopPaging.PagingScrollView => scrollRect?.Transform;
}
