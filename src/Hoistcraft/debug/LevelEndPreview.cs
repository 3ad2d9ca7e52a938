using Hoistcraft.Engine;
using System.Collections;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;
using Hoistcraft.Meta;
using Quillmoth;

namespace Hoistcraft.Debug;

/// <summary>What a level-end preview plays up to before it holds the picture.</summary>
public enum LevelEndPreviewMode { Hud, WinPopup, LostPopup, AdCard, Road }

/// <summary>
/// Development preview: boots the game into a level, plays the road up to one moment of the level's end
/// (the HUD in play, coins flying from the win popup, the lose popup's retry, an ad card) and then stops
/// game time there, so a screenshot taken any number of frames later shows that moment. The road mode wins
/// the level and leaves the rest to the player: the reward panel's buttons, then the next level.
/// </summary>
public sealed class LevelEndPreview : Component
{
    public LevelEndPreviewMode mode;
    /// <summary>The stored level the preview plays (2 and up offer the vacuum button).</summary>
    public int level = 2;

    protected override void OnStart()
    {
        if (!Application.IsDevelopmentBuild)
        {
            Log.Warning("Level-end previews are for development builds.");
            return;
        }
        DontDestroyOnLoad(SceneObject);
        LevelManager.StoreLevel(Math.Max(1, level));
        var engine = GameEngine.Current;
        engine.LoadScene(engine.BuildScenes[0]);
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        yield return Wait.Until(() => GameplayManager.Instance.IsAlive() && UIManager.Instance.IsAlive()
            && UIService.Instance is { IsFading: false, FadeAlpha: 0f });
        yield return Wait.Seconds(0.5f);
        var hud = UIManager.Instance!;
        hud.vaccumActivedelay = 1;
        var input = InputManager.Instance!;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        input.HandlePointerDown(centre, centre);
        yield return null;
        input.HandlePointerUp();
        yield return Wait.Seconds(2f);

        switch (mode)
        {
            case LevelEndPreviewMode.WinPopup:
                // Each call wins one stage; the last one wins the level.
                var gm = GameplayManager.Instance!;
                for (int i = 0; i < 16 && !gm.isWinCalled; i++) gm.Win();
                var popup = UIService.Instance!.CurrentActivePopup as WinPopup;
                if (popup == null) break;
                yield return Wait.Until(() => popup.Dooberometer != null && popup.Dooberometer.ActiveSelf);
                var panel = popup.Dooberometer!.GetComponent<DooberometerHandler>()!;
                yield return Wait.Until(() => panel.regularClaimButton == null || panel.regularClaimButton.ActiveSelf);
                yield return Wait.Seconds(0.4f);
                panel.OnGetButtonPressed();
                yield return Wait.Seconds(0.62f);
                break;
            case LevelEndPreviewMode.Road:
                var roadGm = GameplayManager.Instance!;
                for (int i = 0; i < 16 && !roadGm.isWinCalled; i++) roadGm.Win();
                if (UIService.Instance!.CurrentActivePopup is not WinPopup roadPopup) break;
                yield return Wait.Until(() => roadPopup.Dooberometer != null && roadPopup.Dooberometer.ActiveSelf);
                var roadPanel = roadPopup.Dooberometer!.GetComponent<DooberometerHandler>()!;
                yield return Wait.Until(() => roadPanel.regularClaimButton == null || roadPanel.regularClaimButton.ActiveSelf);
                string played = GameEngine.Current.ActiveScene.Name;
                Log.Info("Level-end preview: get button shown");
                yield return Wait.Until(() => GameEngine.Current.ActiveScene.Name != played && UIService.Instance is { IsFading: false, FadeAlpha: 0f });
                Log.Info($"Level-end preview: now playing {GameEngine.Current.ActiveScene.Name}, coins {CoinManager.Balance}");
                yield break;
            case LevelEndPreviewMode.LostPopup:
                GameplayManager.Instance!.Lost();
                yield return Wait.Seconds(LostPopupRetryDelay() + 0.6f);
                break;
            case LevelEndPreviewMode.AdCard:
                var ads = ADManager.Instance;
                if (!ads.IsAlive()) break;
                yield return Wait.Until(() => ads!.IsRewardedAvailable());
                ads!.ShowRewarded();
                yield return Wait.Seconds(1.2f);
                break;
        }
        Time.TimeScale = 0f;
        Log.Info($"Level-end preview holding: {mode}");
    }

    private static float LostPopupRetryDelay() => StoredDelays.Seconds(LostPopup.RetryDelayKey, 3f);
}
