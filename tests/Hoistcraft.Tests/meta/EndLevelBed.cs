using System.Numerics;
using System.Text.Json;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Meta;
using Hoistcraft.Services;
using Hoistcraft.Services.Ads;
using Hoistcraft.Services.Analytics;
using Hoistcraft.Services.Haptics;
using Quillmoth;

namespace Hoistcraft.Tests.meta;

/// <summary>
/// The real boot scene (with the SDK layer over the local ad network) and five level scenes built in code,
/// each holding the HUD template. A level ends the way the gameplay manager ends it.
/// </summary>
public sealed class EndLevelBed : IDisposable
{
    public static readonly string[] Levels = { "Level_1_1", "Level_1_2", "Level_1_3", "Level_1_4", "Level_1_5" };

    public readonly HeadlessHost Host;
    public readonly LocalHaptics Haptics = new();
    public readonly List<(int Level, bool Completed)> LevelEnds = new();

    public EndLevelBed(int? storedLevel = null, Action? beforeBoot = null, params (string Key, string Value)[] settings)
    {
        Host = new HeadlessHost();
        HapticFeedbackManager.Device = Haptics;
        var all = new List<(string, string)> { ("ads.latency", "0.2"), ("ads.initLatency", "0.1") };
        all.AddRange(settings);
        OutsideServices.Current.Settings = new ServiceSettings(all.Select(s => KeyValuePair.Create(s.Item1, s.Item2)));
        if (storedLevel is int l) StoredSettings.SetInt(LevelManager.CurrentLevelKey, l);
        beforeBoot?.Invoke();
        foreach (var name in Levels)
            Host.Engine.RegisterScene(name, scene =>
            {
                _ = new SceneObject("Marker " + name);
                EngineObject.Instantiate(Resources.LoadTemplate("UI/HUD")!).Name = "HUD";
            });
        Assert.True(GameEntry.Boot(Host.Engine));
        var init = Host.FindComponent<ManagerInitializer>()!;
        init.gameConfigs = new List<GameConfig> { new() { variation = "Test", levels = new LevelScenesSO(Levels) } };
        init.variantList = "";
        StepUntilLevelShown();
        LevelManager.Instance.OnLevelEnd += (level, completed) => LevelEnds.Add((level, completed));
    }

    public LocalAdNetwork Network => OutsideServices.Current.LocalAds!;
    public ADManager Ads => ADManager.Instance!;
    public UIManager Hud => UIManager.Instance!;
    public int StoredLevel => StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1);
    public string ActiveScene => Host.Engine.ActiveScene.Name;
    public float Now => Hoistcraft.Engine.Timing.Time.GameTime;

    public void Seconds(float s) => Host.StepSeconds(s);

    public bool Until(Func<bool> condition, float maxSeconds = 30f) => Host.StepUntil(condition, maxSeconds);

    /// <summary>Steps until a level scene is active and the fade-in has finished.</summary>
    public void StepUntilLevelShown()
    {
        var ui = () => UIService.Instance;
        Assert.True(Host.StepUntil(() => Levels.Contains(ActiveScene) && ui() is { } u && !u.IsFading && u.FadeAlpha == 0f, 5f),
            $"no level shown; active '{ActiveScene}'. Log:\n{string.Join("\n", Host.LogLines.TakeLast(30))}");
    }

    public void WaitForAds() => Assert.True(Until(() =>
        Network.IsInterstitialReady(ADManager.Instance!.interstitialAdUnitId) && Network.IsRewardedReady(ADManager.Instance!.rewardedAdUnitId), 10f));

    /// <summary>Plays for <paramref name="seconds"/> on the ad layer's clock, as a level between its first tap and its end.</summary>
    public void Play(float seconds)
    {
        Ads.BeginGamePlayTimer();
        Seconds(seconds);
    }

    /// <summary>Ends the level as won, in the gameplay manager's order, and returns the win popup.</summary>
    public WinPopup Win()
    {
        int level = LevelManager.Instance.CurrentLevel;
        SDKManager.Instance.OnLevelCompletedEvent(level);
        LevelManager.Instance.CompleteLevel();
        var popup = UIService.Instance!.OpenPopup(PopupType.WinPopup, false);
        Hud.RepositionCounterUI();
        return Assert.IsType<WinPopup>(popup);
    }

    /// <summary>Ends the level as lost, in the gameplay manager's order, and returns the lose popup.</summary>
    public LostPopup Lose()
    {
        var popup = UIService.Instance!.OpenPopup(PopupType.LostPopup, false);
        Hud.RepositionCounterUI();
        SDKManager.Instance.OnLevelFailEvent(LevelManager.Instance.CurrentLevel);
        return Assert.IsType<LostPopup>(popup);
    }

    /// <summary>A tap at the centre of a UI element, through the pointer path.</summary>
    public void Press(SceneObject element)
    {
        var r = RectTransform.Of(element).ScreenRect;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Tap(c.X, c.Y);
    }

    public void Press(Component c) => Press(c.SceneObject);

    public int LightCues => Haptics.CountOf(HapticPreset.LightImpact);

    public int Balance => CoinManager.Balance;

    public IReadOnlyList<JsonElement> ProductEvents() =>
        ((LocalProductAnalytics)OutsideServices.Current.ProductAnalytics).File.ReadLines()
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    public void Dispose() => Host.Dispose();
}
