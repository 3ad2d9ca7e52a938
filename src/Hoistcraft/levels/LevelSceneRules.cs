using System.Runtime.CompilerServices;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>Which levels switch on which shared gameplay rule, by scene name: the one place these names live.</summary>
internal static class LevelSceneRules
{
    private static readonly SceneRules WholeStageByHose = new() { VacuumPlacesWholeStage = true };
    private static readonly SceneRules PlacedPiecesAsProps = new() { PlacedPiecesBecomeProps = true };
    private static readonly SceneRules Indoors = new() { Indoors = true };
    private static readonly SceneRules IndoorsDroneIgnoresPlaced = new() { Indoors = true, PlacedPiecesIgnoreDrone = true };
    private static readonly SceneRules IndoorsCoconutPyramid = new() { Indoors = true, InterstitialOnFirstGoal = true };

    public static SceneRules For(string sceneName) => sceneName switch
    {
        "Level_4_3" => PlacedPiecesAsProps,
        "Level_5_4" or "Level_5_5" or "Level_8_5" => WholeStageByHose,
        "Level_6_1" => IndoorsDroneIgnoresPlaced,
        "Level_6_5" => IndoorsCoconutPyramid,
        _ when sceneName.Contains("Level_6_", StringComparison.Ordinal) => Indoors,
        _ => SceneRules.None,
    };

    // The game assembly wires its own layers: every host (window, headless, tests) gets the same rules.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => SceneRules.Install(For);
}
