/*
 * Collects distinct pieces reported by the target platforms and raises an event once enough have
 * landed. Platform handlers are attached at creation, and the tap handler and first count display
 * follow at start. Each landing then runs through UpdateObjectsInPlace, which alone fills the set;
 * nothing here removes a piece, so one that leaves its platform stays counted.
 */
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Counts the pieces landed on its platforms, each once, and shows the count; the level's own solver
/// decides the level, so the gameplay manager's stage check is taken off at the first tap.
/// </summary>
public class PlatformWinSolver : Component
{
    public event Action? OnAllCharacterInPosition;
    public PickableCounter? pickableCounter;
    public GameplayManager? gameplayManager;
    public List<WinPlatform> targetPlatforms = new();
    public int objectCount;
    [NonCloned] public HashSet<Pickable> pickablesInPlatform = new();

    protected override void OnCreate()
    {
        foreach (var platform in targetPlatforms)
            if (platform != null) platform.OnCharacterLandedInPlatform += UpdateObjectsInPlace;
    }

    protected override void OnStart()
    {
        var input = InputManager.Instance;
        if (input != null) input.OnTapEv += FirstTap;
        ShowCount();
    }

    protected override void OnDestroy()
    {
        var input = InputManager.Instance;
        if (input != null) input.OnTapEv -= FirstTap;
        foreach (var platform in targetPlatforms)
            if (platform.IsAlive()) platform.OnCharacterLandedInPlatform -= UpdateObjectsInPlace;
    }

    private void FirstTap()
    {
        // Detaches itself first, so the stage check is removed once, however many taps follow.
        var input = InputManager.Instance;
        if (input != null) input.OnTapEv -= FirstTap;
        var manager = gameplayManager ?? GameplayManager.Instance;
        if (manager != null) UpdateService.Instance?.RemoveOnUpdateHandler(manager.CheckForWin, false);
    }

    public void UpdateObjectsInPlace(Pickable piece)
    {
        // A platform can report the same piece on every new touch; the set lets only the first
        // through.
        if (!pickablesInPlatform.Add(piece)) return;
        piece.Snap(true);
        piece.PlayPuffVfx();
        // With objectCount 3, the third distinct piece raises this, and so does a fourth.
        // Listeners run before the manager's set and the counter include this piece.
        if (pickablesInPlatform.Count >= objectCount) OnAllCharacterInPosition?.Invoke();
        (gameplayManager ?? GameplayManager.Instance)?.allPickablesSnapped.Add(piece);
        ShowCount();
    }

    private void ShowCount() => pickableCounter?.UpdateCount(pickablesInPlatform.Count, objectCount);
}
