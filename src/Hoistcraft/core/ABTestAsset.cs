using Hoistcraft.Engine;
namespace Hoistcraft;

/// <summary>
/// The variant of this run, shared by reference between the boot scene and level-scene components.
/// Components that leave their asset field unset read <see cref="Shared"/>, the game's one asset.
/// </summary>
public sealed class ABTestAsset
{
    // Each run chooses its variant again; until boot does, nothing is chosen.
    private static readonly EngineLocal<ABTestAsset> shared = new(EngineLifetime.Run, () => new ABTestAsset());

    /// <summary>The game's asset; boot writes the chosen variant into it.</summary>
    public static ABTestAsset Shared => shared.Value;

    public string name = "ABTestAsset";
    public GameConfig? currentConfig;

    public GrappleStrategyType testA => Config.groupA;
    public GrappleStrategyType testB => Config.groupB;
    public GrappleStrategyType testC => Config.groupC;
    public GrappleStrategyType testD => Config.groupD;
    public GrappleStrategyType testE => Config.groupE;
    public RealGrappleStrategyType grappleStrategyType => Config.grappleStrategy;

    private GameConfig Config => currentConfig
        ?? throw new InvalidOperationException($"{name} has no current variant yet; the boot sequence sets it.");

    public override string ToString() => $"{name} (ABTestAsset)";
}
