namespace Hoistcraft;

/// <summary>A configuration variant: control scheme, A/B group values and the level list.</summary>
public sealed class GameConfig
{
    public string variation = "Test_A_false";
    public RealGrappleStrategyType grappleStrategy;
    public GrappleStrategyType groupA;
    public GrappleStrategyType groupB;
    public GrappleStrategyType groupC;
    public GrappleStrategyType groupD;
    public GrappleStrategyType groupE;
    public LevelScenesSO? levels;

    /// <summary>True when the variant has at least one level scene name.</summary>
    public bool HasLevels => levels != null && levels.levelNames.Count > 0;

    public override string ToString() => variation;
}
