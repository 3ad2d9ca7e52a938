/*
 * Checks the drone skin shop on a headless host: buying a random locked skin, picking an owned
 * one, turning pages and how the panel looks. All but the last test build a ShopBed, which stores
 * a balance and unlocked skins, loads a scene with the drone and the HUD, opens the shop by a tap
 * and records slot flashes with their times. They then act on the shop and read the outcome from
 * the stored settings, CoinManager and the scene objects. The last test makes the same purchase in
 * the booted game and follows the skin into a restarted level.
 */
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;
using Hoistcraft.Meta;
using Hoistcraft.Tests.core;

namespace Hoistcraft.Tests.meta;

public sealed class ShopTests
{
    /// <summary>The shipped HUD (with its shop) and drone in a scene of their own, the shop open.</summary>
    private sealed class ShopBed : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ShopPanel Shop;
        /// <summary>
        /// Filled by the SlotFlashed handler in the order the flashes occur. Spin flashes carry
        /// Winner false and the final pick true, which is how the tests tell them apart.
        /// </summary>
        public readonly List<(string Slot, double Time, bool Winner)> Flashes = new();
        /// <summary>
        /// Advances only in Step, after the host's frame, so a flash is stamped with the time
        /// before its own frame is added. Frames run by other host calls are not counted, so the
        /// tests compare differences between flashes rather than absolute times.
        /// </summary>
        private double clock;

        /// <summary>
        /// The balance and the unlock flags are stored before the scene loads, so they are in place
        /// whenever the shop first reads them. The closing assertion makes a shop that did not open
        /// fail here instead of in a later, less obvious check.
        /// </summary>
        public ShopBed(int balance, int width = 540, int height = 960, params string[] unlocked)
        {
            Host = new HeadlessHost(width, height);
            StoredSettings.SetInt(CoinManager.BalanceKey, balance);
            foreach (var name in unlocked) StoredSettings.SetInt(ShopPanel.UnlockedKeyPrefix + name, 1);
            Host.Engine.RegisterScene("Level", _ =>
            {
                EngineObject.Instantiate(Resources.LoadTemplate("Drone/Drone")!).Name = "Drone";
                EngineObject.Instantiate(Resources.LoadTemplate("UI/HUD")!).Name = "HUD";
            });
            Host.Engine.LoadSceneNow("Level");
            Host.Step();
            Shop = Host.FindComponent<ShopPanel>()!;
            // The fixed seed makes the draw repeatable. The tests still check only properties of
            // the winner, never a particular name.
            Shop.Random = new Random(7);
            Shop.SlotFlashed += (slot, winner) => Flashes.Add((slot.Name, clock, winner));
            Tap(UIManager.Instance!.shopBtn!);
            Assert.True(Panel.ActiveSelf);
        }

        public SceneObject Panel => Shop.Transform.Find("Panel")!.SceneObject;
        /// <summary>
        /// Looks on page one first, then on page two. A name found on neither gives null despite
        /// the non-null type, so it fails where the result is used.
        /// </summary>
        public Transform Slot(string name) => (Shop.dronePage1!.Find(name) ?? Shop.dronePage2!.Find(name))!;
        public Button UnlockButton => Shop.btnUnlock!.GetComponent<Button>()!;

        /// <summary>
        /// Goes through screen coordinates, not through the button's handler, so the target has to
        /// be on screen at that moment. The rectangle is read anew on each call because paging
        /// moves the slots.
        /// </summary>
        public void Tap(SceneObject target)
        {
            var p = RectTransform.Of(target).ScreenRect.Center;
            Host.Tap(p.X, p.Y);
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) { Host.Step(); clock += Host.FrameDelta; }
        }

        /// <summary>
        /// Covers a whole purchase, or the lack of one: if the tap starts nothing, the loop ends at
        /// once and the assertion still holds, which the tests of a refused unlock rely on. The
        /// extra 20 frames let anything that follows the end of the animation happen before the
        /// caller checks.
        /// </summary>
        public void RunRoulette()
        {
            Tap(Shop.btnUnlock!);
            // The 600 frames are a limit against a roulette that never ends. By the waits tested
            // below, the longest one, of 20 flashes, has 1.9 + 1.71 = 3.61 s between its first and
            // last spin flash.
            for (int i = 0; i < 600 && Shop.isAnimationRunning; i++) Step();
            Assert.False(Shop.isAnimationRunning);
            Step(20);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Slot names of the first page, with the default skin first. The roulette test unlocks a
    /// leading run of them, so the order decides which stay locked: with 3 locked, Drone, Bumblebee
    /// and Patrol are unlocked.
    /// </summary>
    private static readonly string[] PageOne = ["Drone", "Bumblebee", "Patrol", "Ember", "Mint", "Ladybug"];

    /// <summary>
    /// Sets the balance one coin below the price and exactly at it: 999 buys nothing, 1000 buys one
    /// skin.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void UnlockButtonNeedsThePriceAndALockedSkin(int balance, bool enabled)
    {
        using var bed = new ShopBed(balance);
        Assert.Equal(enabled, bed.UnlockButton.Interactable);
        var label = bed.Shop.btnUnlock!.Transform.Find("txtUnlockRandom-1")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(enabled ? 1f : 0.5f, label.Color.A);

        bed.RunRoulette();
        Assert.Equal(enabled ? 0 : 999, CoinManager.Balance);
        Assert.Equal(enabled ? 1 : 0, bed.Flashes.Count(f => f.Winner));
        // Disabled in both cases: 999 is still too little, and the purchase has taken 1000 down to
        // 0.
        Assert.False(bed.UnlockButton.Interactable);
    }

    /// <summary>
    /// The spin count is min(5 x locked, 20): 3 locked give 15, and 5 would give 25 but are held to
    /// 20. With a single locked skin there is nothing to choose between, so the winner flashes
    /// without any spin.
    /// </summary>
    [Theory]
    [InlineData(3, 15)]
    [InlineData(5, 20)]
    [InlineData(1, 0)]
    public void RouletteFlashesFiveTimesPerLockedSkinUpToTwentyWithGrowingWaits(int locked, int flashes)
    {
        var unlocked = PageOne.Take(PageOne.Length - locked).ToArray();
        using var bed = new ShopBed(1000, unlocked: unlocked);
        bed.RunRoulette();

        var spins = bed.Flashes.Where(f => !f.Winner).ToList();
        Assert.Equal(flashes, spins.Count);
        for (int i = 1; i < spins.Count; i++)
        {
            double wait = spins[i].Time - spins[i - 1].Time;
            // The wait grows by 0.01 s per flash: 0.1 s between the first two, 0.14 s between the
            // fifth and sixth. The 0.02 s of slack is there because flashes can only fall on whole
            // frames.
            Assert.InRange(wait, 0.1 + 0.01 * (i - 1) - 0.02, 0.1 + 0.01 * (i - 1) + 0.02);
            Assert.NotEqual(spins[i].Slot, spins[i - 1].Slot);
        }
        var winner = Assert.Single(bed.Flashes, f => f.Winner).Slot;
        // The rule that no slot flashes twice in a row also holds from the last spin to the
        // winner. The check is skipped when there were no spins.
        if (spins.Count > 0) Assert.NotEqual(spins[^1].Slot, winner);
        Assert.DoesNotContain(winner, unlocked);
        // Winning also selects: the skin is stored as the selected one and as unlocked, using the
        // same value 1 that the bed writes for skins unlocked beforehand.
        Assert.Equal(winner, StoredSettings.GetString(Player.SelectedSkinKey, ""));
        Assert.Equal(1, StoredSettings.GetInt(ShopPanel.UnlockedKeyPrefix + winner, 0));
        Assert.Equal(0, CoinManager.Balance);
        // The drone wears the winner at once.
        var model = bed.Host.Find("Drone")!.Transform.Find("model")!;
        Assert.True(model.Find(winner)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NoLockedSkinOnThisPageChargesNothingEvenWithLockedSkinsOnTheOther()
    {
        using var bed = new ShopBed(1500, unlocked: PageOne);
        // The button stays enabled although the whole page is unlocked, so the page's lack of
        // locked skins shows only in what the tap does: no flash and no charge.
        Assert.True(bed.UnlockButton.Interactable);
        bed.RunRoulette();
        Assert.Empty(bed.Flashes);
        Assert.Equal(1500, CoinManager.Balance);
        // The fallback equals the expected name, so this passes whether the key was never written
        // or holds the default skin.
        Assert.Equal("Drone", StoredSettings.GetString(Player.SelectedSkinKey, "Drone"));
    }

    [Fact]
    public void SwipingLeftTurnsToPageTwoAndTheUnlockDrawsFromIt()
    {
        // With page one fully unlocked, a winner can only come from page two, so the draw itself
        // proves which page it used.
        using var bed = new ShopBed(1000, unlocked: PageOne);
        var view = RectTransform.Of(bed.Shop.scrollRect!.SceneObject).ScreenRect.Center;
        // The pointer goes down 150 to the right of the centre, moves 300 to the left over 12
        // frames and is released there. The frame between press and drag lets the press register
        // first, and the 40 frames after the release leave time for the page to settle.
        bed.Host.PointerDown(view.X + 150, view.Y);
        bed.Step();
        bed.Host.DragTo(view + new System.Numerics.Vector2(150, 0), view - new System.Numerics.Vector2(150, 0), frames: 12);
        bed.Host.PointerUp(view.X - 150, view.Y);
        bed.Step(40);
        Assert.Equal(2, bed.Shop.selectedSubPanelNumber);

        bed.RunRoulette();
        var winner = Assert.Single(bed.Flashes, f => f.Winner).Slot;
        Assert.NotNull(bed.Shop.dronePage2!.Find(winner));
        Assert.Equal(0, CoinManager.Balance);
        // The won slot is on screen, so a tap on it reaches it.
        Assert.InRange(RectTransform.Of(bed.Slot(winner).SceneObject).ScreenRect.Center.X, 0f, Screen.Width);
    }

    [Fact]
    public void NoButtonActsWhileTheRouletteRuns()
    {
        // The setup makes each blocked action visible if it got through: 2500 coins would pay for
        // a second unlock, and Mint is owned, so a tap would select it. Four skins remain locked
        // on the page, which gives the full 20 flashes, long enough to still be running after 10
        // frames.
        using var bed = new ShopBed(2500, unlocked: ["Drone", "Mint"]);
        bed.Tap(bed.Shop.btnUnlock!);
        bed.Step(10);
        Assert.True(bed.Shop.isAnimationRunning);
        int flashes = bed.Flashes.Count;

        bed.Tap(bed.Slot("Mint").SceneObject);
        bed.Tap(bed.Shop.Transform.Find("Panel/Card/Close")!.SceneObject);
        bed.Tap(bed.Shop.btnUnlock!);
        bed.Tap(bed.Shop.Transform.Find("Panel/btnWatchVideo")!.SceneObject);
        // The refresh and the page turn are called directly, so they are tried without depending
        // on a tap or swipe being let through. Neither may end the run or leave page one.
        bed.Shop.GetComponent<ShopPanel>()!.SetUI();
        var paging = bed.Host.FindComponent<DragControl>()!;
        paging.TurnPage(bed.Shop, 300f);

        Assert.True(bed.Panel.ActiveSelf);
        Assert.Equal(1, bed.Shop.selectedSubPanelNumber);
        // Mint is already unlocked and so cannot be the winner either. Finding it selected would
        // mean the tap had worked.
        Assert.NotEqual("Mint", StoredSettings.GetString(Player.SelectedSkinKey, "Drone"));
        for (int i = 0; i < 600 && bed.Shop.isAnimationRunning; i++) bed.Step();
        bed.Step(30);
        // One roulette only: charged once, one winner.
        Assert.Equal(1500, CoinManager.Balance);
        Assert.Single(bed.Flashes, f => f.Winner);
        // More flashes than before the taps show that the running roulette went on and was not cut
        // short.
        Assert.True(bed.Flashes.Count > flashes);
    }

    [Fact]
    public void SelectingALockedSlotDoesNothingAndAnUnlockedOneDressesTheDrone()
    {
        using var bed = new ShopBed(0, unlocked: ["Patrol"]);
        var model = bed.Host.Find("Drone")!.Transform.Find("model")!;
        bed.Tap(bed.Slot("Ember").SceneObject);
        Assert.Equal("Drone", StoredSettings.GetString(Player.SelectedSkinKey, "Drone"));
        Assert.True(model.Find("Drone")!.SceneObject.ActiveSelf);

        bed.Tap(bed.Slot("Patrol").SceneObject);
        Assert.Equal("Patrol", StoredSettings.GetString(Player.SelectedSkinKey, ""));
        Assert.True(model.Find("Patrol")!.SceneObject.ActiveSelf);
        Assert.False(model.Find("Drone")!.SceneObject.ActiveSelf);
        // The border marks the selected slot, so it has to move with the selection and not merely
        // appear on the new one.
        Assert.True(bed.Slot("Patrol").Find("img-border")!.SceneObject.ActiveSelf);
        Assert.False(bed.Slot("Drone").Find("img-border")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EverySlotShowsItsSkinDrawnFromTheDroneAndADefaultWithoutAPictureIsNamed()
    {
        using var bed = new ShopBed(0);
        var skins = CustomDroneSkins.Shipped.lstDroneSkinDetails.Select(s => s.droneName).ToList();
        var slots = bed.Shop.dronePage1!.Children.Concat(bed.Shop.dronePage2!.Children).ToList();
        Assert.True(slots.Count >= 12);
        // Both lists are sorted before comparing, so the slots may be laid out in any order, but
        // each shipped skin needs exactly one slot of the same name.
        Assert.Equal(skins.OrderBy(s => s), slots.Select(s => s.Name).OrderBy(s => s));
        // A missing sprite or picture counts as empty through the null fallback, so it fails the
        // check like a blank one. The slot name is passed along as the failure message.
        foreach (var slot in slots)
            Assert.False(slot.Find("img-item")!.SceneObject.GetComponent<Image>()!.Sprite?.Picture?.IsEmpty ?? true, slot.Name);
        Assert.True(bed.Shop.imgSelectedDrone!.SceneObject.ActiveSelf);

        // Taking the picture away from the default skin's slot and refreshing with SetUI makes the
        // selected-skin area swap its image for the text label; the two are not shown together.
        bed.Slot("Drone").Find("img-item")!.SceneObject.GetComponent<Image>()!.Sprite = null;
        bed.Shop.SetUI();
        var name = bed.Shop.imgSelectedDrone.Transform.Parent!.Find("txtDroneName")!.SceneObject;
        Assert.True(name.ActiveSelf);
        Assert.Equal(ShopPanel.DefaultSkinLabel, name.GetComponent<Text>()!.text);
        Assert.False(bed.Shop.imgSelectedDrone.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The height-to-width ratio decides: 2340 / 1080 is about 2.17 and gives 620, while 1920 /
    /// 1080 and 960 / 540 are both about 1.78 and give 560 whatever the resolution.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 620f)]
    [InlineData(1080, 1920, 560f)]
    [InlineData(540, 960, 560f)]
    public void SelectedSkinSitsHigherOnScreensAtLeastTwiceAsTallAsWide(int width, int height, float y)
    {
        using var bed = new ShopBed(0, width, height);
        var area = RectTransform.Of(bed.Shop.imgSelectedDrone!.Transform.Parent!.SceneObject);
        Assert.Equal(y, area.AnchoredPosition.Y);
    }

    [Fact]
    public void ThroughThePointerABoughtSkinIsWornInTheNextLevel()
    {
        using var game = new BootFixture(levelScenes: []);
        // Stored before Boot, so the game starts with exactly the price of one unlock.
        StoredSettings.SetInt(CoinManager.BalanceKey, 1000);
        game.Boot();
        game.StepUntilShown("Level_1_1");
        var host = game.Host;
        void Tap(SceneObject o) { var p = RectTransform.Of(o).ScreenRect.Center; host.Tap(p.X, p.Y); }

        Tap(UIManager.Instance!.shopBtn!);
        var shop = host.FindComponent<ShopPanel>()!;
        Assert.True(shop.Transform.Find("Panel")!.SceneObject.ActiveSelf);
        Tap(shop.btnUnlock!);
        Assert.True(host.StepUntil(() => !shop.isAnimationRunning, 6f));
        host.StepSeconds(0.5f);
        string bought = StoredSettings.GetString(Player.SelectedSkinKey, "Drone");
        Assert.NotEqual("Drone", bought);
        Assert.Equal(0, CoinManager.Balance);

        // Back to the classic look, then the bought one again: both are unlocked now.
        Tap(shop.dronePage1!.Find("Drone")!.SceneObject);
        Assert.Equal("Drone", StoredSettings.GetString(Player.SelectedSkinKey, ""));
        // The skin is random, so it is looked up on page one first and then on page two.
        Tap((shop.dronePage1.Find(bought) ?? shop.dronePage2!.Find(bought))!.SceneObject);
        Assert.Equal(bought, StoredSettings.GetString(Player.SelectedSkinKey, ""));
        Tap(shop.Transform.Find("Panel/Card/Close")!.SceneObject);
        Assert.False(shop.Transform.Find("Panel")!.SceneObject.ActiveSelf);
        // The taps inside the shop must not reach the level behind it and start play.
        Assert.False(GameplayManager.Instance!.started);

        LevelManager.Instance.RestartLevel();
        // The restart replaces the level, so the player is fetched through the manager again
        // instead of being kept from before. Waiting for the fade to end as well means the model
        // is checked in the level as it is shown.
        Assert.True(host.StepUntil(() => GameplayManager.Instance?.player != null && GameplayManager.Instance.player.IsAlive()
            && !game.UI.IsFading && game.UI.FadeAlpha == 0f, 4f));
        var model = GameplayManager.Instance!.player!.Transform.Find("model")!;
        Assert.True(model.Find(bought)!.SceneObject.ActiveSelf);
        Assert.False(model.Find("Drone")!.SceneObject.ActiveSelf);
    }
}
