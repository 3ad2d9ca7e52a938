using Hoistcraft.Engine;
namespace Hoistcraft.Gameplay;

/// <summary>
/// The run's variant as the level's components read it. A level opened without the boot scene (a test
/// scene, a preview) has no variant yet; it then plays as the control group with the first scheme.
/// </summary>
public static class GameplayConfig
{
    private static GameConfig? Current => ABTestAsset.Shared.currentConfig;

    public static GrappleStrategyType TestA => Current?.groupA ?? GrappleStrategyType.Control;
    public static GrappleStrategyType TestC => Current?.groupC ?? GrappleStrategyType.C_Control;
    public static GrappleStrategyType TestE => Current?.groupE ?? GrappleStrategyType.E_Control;
    public static RealGrappleStrategyType StrategyType => Current?.grappleStrategy ?? RealGrappleStrategyType.Control;

    /// <summary>The scheme of an asset field when it names a variant, else the run's.</summary>
    public static RealGrappleStrategyType StrategyTypeOf(ABTestAsset? asset) =>
        asset?.currentConfig?.grappleStrategy ?? StrategyType;

    /// <summary>The level number being played (1-based, never wrapped).</summary>
    public static int CurrentLevel => LevelManager.PlayerLevel;

    /// <summary>The active scene's name; several scenes select special cases.</summary>
    public static string CurrentSceneName => GameEngine.Current.ActiveScene.Name;
}
