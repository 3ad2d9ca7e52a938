/*
 * Checks that state kept in statics does not leak from one run of the game to the next within a
 * process. The first test boots a game, changes many static settings, disposes the host and then
 * inspects a new host both before and after booting it. The second does the same with a command
 * line run that overrides a service setting. The order matters: the first run must have ended
 * before the next host is created.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Meta;
using Quillmoth;

namespace Hoistcraft.Tests.core;

/// <summary>Several runs in one process (the autoplay sweep, the test suite): each new engine starts like a fresh process.</summary>
public sealed class FreshRunTests
{
    /// <summary>
    /// IsVacuumActive is true so that a leak shows: if this object stayed in Hud.Current, the
    /// second run's final vacuum check would fail.
    /// </summary>
    private sealed class LeftoverHud : IGameplayHud
    {
        public bool IsVacuumActive => true;
        public void ShowMoveCloser() { }
        public void EnableVacuumButton() { }
        public void UpdateButtonsForGameplay() { }
    }

    [Fact]
    public void ASecondRunInTheSameProcessStartsFromNothingTheFirstLeftBehind()
    {
        // First run: the button scheme's level, restarted, with development tweaks switched on.
        using (var first = new HeadlessHost())
        {
            StoredSettings.SetInt(LevelManager.CurrentLevelKey, 1);
            Assert.True(GameEntry.Boot(first.Engine));
            // The variant list is replaced after Boot but before the first step, and the
            // StrategyType check at the end of this block confirms that the replacement was used.
            first.FindComponent<ManagerInitializer>()!.gameConfigs = [GameConfigFiles.LoadVariant("Test_Magnet_ButtonView")!];
            Assert.True(first.StepUntil(() => first.FindComponent<UIManager>() != null && first.Engine.ActiveScene.Name == "Level_1_1", 10f));
            // Restarting the level is what could leave skipIntro set for the second run, where the
            // level would then begin without its tap.
            UIManager.Instance!.OnResetPressed();
            first.Step();
            UIManager.HideVideoAds = true;
            CameraTuning.MainCameraOffsetFOV = 12f;
            CameraTuning.MainCameraOffsetPosition = new Vector3(0, 3, 0);
            ScenePhysics.QueriesHitTriggers = false;
            ScenePhysics.IgnoreLayerCollision(Layers.NameToLayer("Pickable"), Layers.NameToLayer("Ground"));
            Hud.Current = new LeftoverHud();
            DebugMenuState.Report(true);
            first.Engine.SetPaused(true);
            // Proves that the first run really played the button scheme. Without this, finding
            // Control in the second run would say little.
            Assert.Equal(RealGrappleStrategyType.Magnet_ButtonView, GameplayConfig.StrategyType);
        }

        // Second run, as a fresh process would see it before and after booting the default variant.
        using var second = new HeadlessHost();
        // Nothing has been booted yet, so ending the first host and creating the second must have
        // restored these values. Assert.Multiple runs all the checks and reports the failures
        // together.
        Assert.Multiple(
            () => Assert.Null(ABTestAsset.Shared.currentConfig),
            () => Assert.False(GameManager.HasInstance),
            () => Assert.False(LevelManager.HasInstance),
            () => Assert.False(SaveManager.HasInstance),
            () => Assert.False(GameplayManager.skipIntro),
            () => Assert.False(UIManager.HideVideoAds),
            () => Assert.Equal(0f, CameraTuning.MainCameraOffsetFOV),
            () => Assert.Equal(Vector3.Zero, CameraTuning.MainCameraOffsetPosition),
            () => Assert.True(ScenePhysics.QueriesHitTriggers),
            () => Assert.False(ScenePhysics.GetIgnoreLayerCollision(Layers.NameToLayer("Pickable"), Layers.NameToLayer("Ground"))),
            () => Assert.Null(Hud.Current),
            () => Assert.False(DebugMenuState.IsOpen),
            () => Assert.True(Application.IsFocused),
            () => Assert.Equal(ConsentState.Unknown, GdprConsentManager.GdprConsentInfo.ConsentState));

        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 1);
        Assert.True(GameEntry.Boot(second.Engine));
        Assert.True(second.StepUntil(() => GameplayManager.Instance != null && GameplayManager.FindPlayer()?.grappleStrategy != null, 10f));
        // The extra second gives a level that wrongly skips its intro time to start before the
        // checks below.
        second.StepSeconds(1f);
        Assert.Equal(RealGrappleStrategyType.Control, GameplayManager.FindPlayer()!.grappleStrategy!.StrategyType);
        Assert.False(GameplayManager.Instance!.started, "the level began without its tap to start, as after a restart");
        Assert.False(Hud.IsVacuumActive);
        Assert.Empty(second.Engine.Errors);
    }

    [Fact]
    public void AHostAfterACommandLineRunDoesNotInheritItsServiceSettings()
    {
        var data = Path.Combine(Path.GetTempPath(), "hoistcraft-fresh-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Runs one headless frame with a service setting overridden, in a data folder of its
            // own. Exit code 0 shows that the run itself worked.
            int code = Hoistcraft.App.Launcher.Run(Hoistcraft.App.LaunchOptions.Parse(
                ["--headless", "--frames", "1", "--set", "ads.banner.fill=false", "--data-dir", data]));
            Assert.Equal(0, code);
        }
        finally
        {
            // The store is reopened away from the temporary folder before that folder is deleted,
            // even when the run fails.
            StoredSettings.Open(null);
            Directory.Delete(data, true);
        }
        using var host = new HeadlessHost();
        // Null means the setting is absent; a leaked override would read as "false".
        Assert.Null(Hoistcraft.Services.OutsideServices.Current.Settings.GetString("ads.banner.fill"));
    }
}
