namespace Hoistcraft.Gameplay;

/// <summary>
/// The shared gameplay rules that some levels switch on by their scene name. The level layer holds the
/// names (it installs <see cref="ForScene"/> when the game's code loads); gameplay asks only for the rule.
/// </summary>
public sealed record SceneRules
{
    /// <summary>No level rule applies (also the answer before the level layer is installed).</summary>
    public static readonly SceneRules None = new();

    private static Func<string, SceneRules> forScene = _ => None;

    /// <summary>The hose finishing a stage places all of its pieces at once.</summary>
    public bool VacuumPlacesWholeStage { get; init; }

    /// <summary>A piece that reaches its goal stops colliding with the drone.</summary>
    public bool PlacedPiecesIgnoreDrone { get; init; }

    /// <summary>A piece that reaches its goal loses its rigid body and its child "Cube" becomes a trigger.</summary>
    public bool PlacedPiecesBecomeProps { get; init; }

    /// <summary>The first time a piece reaches its goal, an interstitial may be offered.</summary>
    public bool InterstitialOnFirstGoal { get; init; }

    /// <summary>The level is indoors: the win plays the indoor particles.</summary>
    public bool Indoors { get; init; }

    /// <summary>The rules of the running scene.</summary>
    public static SceneRules Current => ForScene(GameplayConfig.CurrentSceneName);

    /// <summary>The rules a scene's name asks for.</summary>
    public static SceneRules ForScene(string sceneName) => forScene(sceneName);

    /// <summary>Installed by the level layer; the lookup holds no state of its own.</summary>
    public static void Install(Func<string, SceneRules> lookup) => forScene = lookup;
}
