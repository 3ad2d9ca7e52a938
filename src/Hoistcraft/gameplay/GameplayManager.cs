using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// The level's manager as pickables and the camera see it: the live instance, the piece registry,
/// the level-start event and the placing switches. The stage logic lives with the rest of the level flow.
/// </summary>
public partial class GameplayManager : Component
{
    public static GameplayManager? Instance { get; private set; }

    public List<Pickable> pickables = new();
    public Player? player;
    /// <summary>Use each piece's own placing distance instead of the shared threshold.</summary>
    public bool CheckPickableDistance;
    /// <summary>Skip pieces that their ordering rule does not yet allow.</summary>
    public bool avoidPlaceInvalidPiecesOrder;

    /// <summary>Raised when the level starts.</summary>
    public event Action? OnGameStart;

    public Player? Player => player;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        pickables.Clear();
    }

    public void RegisterPickable(Pickable pickable) => pickables.Add(pickable);

    /// <summary>Starts the level: everything listening to <see cref="OnGameStart"/> begins.</summary>
    public void StartGame() => OnGameStart?.Invoke();

    /// <summary>Asks for an interstitial check after <paramref name="delay"/> milliseconds.</summary>
    public void CheckForInterstitialAds(int delay) { }
}
