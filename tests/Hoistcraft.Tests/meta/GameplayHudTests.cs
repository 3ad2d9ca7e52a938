/*
 * Runs the HUD against a live gameplay manager, so the vacuum button is driven by real taps, a
 * level restart and a rewarded ad. Level builds a scene with a drone, its hidden hose, one crate
 * and the HUD template, and Press turns a UI element's rectangle into a tap at its centre. Both
 * tests begin play with a plain tap, then step the host's clock, because nothing advances between
 * steps.
 */
using System.Numerics;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;
using Hoistcraft.Meta;
using Hoistcraft.Services;
using Hoistcraft.Tests.Gameplay;

namespace Hoistcraft.Tests.meta;

/// <summary>The HUD in a level with a gameplay manager and a drone.</summary>
public sealed class GameplayHudTests
{
    private static LevelFixture Level(int storedLevel)
    {
        var f = new LevelFixture(l =>
        {
            var drone = l.Drone(new Vector3(0, 4, 0));
            // The hose hangs under the drone, inactive, with the name that the vacuum test later
            // looks up on the player, so name and parent must both stay as they are.
            var hose = new SceneObject(UIManager.HoseObjectName);
            hose.Transform.SetParent(drone.Transform, false);
            hose.SetActive(false);
            l.Piece("Crate", new Vector3(2, 1, 0));
            EngineObject.Instantiate(Resources.LoadTemplate("UI/HUD")!).Name = "HUD";
        });
        // The fixture's one scene plays whatever the number; the HUD reads it when the button is due.
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, storedLevel);
        return f;
    }

    private static void Press(LevelFixture f, SceneObject element)
    {
        var r = RectTransform.Of(element).ScreenRect;
        f.Host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void AfterARestartFromTheHudTheVacuumButtonComesTwoSecondsAfterPlayStarts()
    {
        // The flag is static and outlives a scene, so it is cleared before the level is built and
        // again at the end.
        GameplayManager.skipIntro = false;
        using var f = Level(2);
        var hud = UIManager.Instance!;
        Assert.True(hud.txtTapToStart!.SceneObject.ActiveSelf);
        f.Tap();
        Assert.True(hud.resetButton!.SceneObject.ActiveSelf);
        Assert.False(hud.txtTapToStart.SceneObject.ActiveSelf);
        Assert.False(hud.shopBtn!.ActiveSelf);

        Press(f, hud.resetButton.SceneObject);
        Assert.True(GameplayManager.skipIntro);
        f.Game.StepUntilShown(f.SceneName, 3f);
        f.Host.Step();
        // The restart built a new HUD, so the reference taken before it is stale and must be
        // fetched again.
        hud = UIManager.Instance!;
        Assert.NotNull(hud.resetButton);
        f.Tap();
        // 1.9 s and then 0.2 s bracket the 2 s delay that applies after a restart: still hidden at
        // 1.9, shown by 2.1.
        f.Host.StepSeconds(1.9f);
        Assert.False(hud.vacuumBtn!.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.True(hud.vacuumBtn.ActiveSelf);
        Assert.Equal(2, hud.vaccumActivedelay);
        GameplayManager.skipIntro = false;
    }

    [Fact]
    public void AWatchedAdFliesTheDroneHomeAndSwitchesTheHoseOnThenAWinTakesTheButtonsAway()
    {
        using var f = Level(3);
        OutsideServices.Current.Settings.Set("ads.rewarded.length", "1");
        var hud = UIManager.Instance!;
        f.Tap();
        var player = GameplayManager.FindPlayer()!;
        Assert.True(f.Host.StepUntil(() => hud.vacuumBtn!.ActiveSelf, 11f));
        Assert.True(f.Host.StepUntil(() => Quillmoth.ADManager.Instance!.IsRewardedAvailable(), 5f));
        // The shift is about 1.8 units long, well beyond the 0.3 tolerance checked below, so the
        // drone has to fly back to pass.
        player.Transform.Position = player.originalPos + new Vector3(1.5f, -1f, 0);

        Press(f, hud.vacuumBtn!);
        var network = OutsideServices.Current.LocalAds!;
        Assert.NotNull(network.Card);
        // The reward is granted while the card is still up, but the button goes away only after
        // the card is closed.
        Assert.True(f.Host.StepUntil(() => network.Card!.RewardGranted, 3f));
        network.Card!.Close();
        Assert.True(f.Host.StepUntil(() => !hud.vacuumBtn!.ActiveSelf, 0.5f));
        Assert.True(f.Host.StepUntil(() => hud.isVacuumActive, 1.5f));
        Assert.True(Hud.IsVacuumActive);
        Assert.True(player.Transform.Find(UIManager.HoseObjectName)!.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(player.originalPos, player.Transform.Position) < 0.3f, $"{player.originalPos} vs {player.Transform.Position}");

        f.Manager.Win();
        Assert.True(hud.IsEndLayout);
        Assert.False(hud.resetButton!.SceneObject.ActiveSelf);
    }
}
