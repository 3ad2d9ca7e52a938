using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// Wins a scale level when the scale shows its target weight; loses it as soon as so much has been knocked off the
/// screen (into the wall triggers) that what is left cannot reach the target.
/// </summary>
public sealed class GroceryScaleWeightLevelWinSolver : Component
{
    public GameplayManager? gameplayManager;
    public GroceryStoreLevelInitSolver? groceryStoreLevelInitSolver;
    public GroceryStoreScale? storeScale;
    public List<PickableWeight> allPickables = new();
    /// <summary>Trigger volumes at the screen edges.</summary>
    public List<PickableTriggerNotifier> wallTriggers = new();
    /// <summary>The goods still on the screen; a copy of <see cref="allPickables"/> when the solver is created.</summary>
    [NonCloned] public List<PickableWeight> currentInScreenPickables = new();

    [NonCloned] private bool listeningToScale, listeningToWalls, listeningToStart;

    protected override void OnCreate()
    {
        currentInScreenPickables = new List<PickableWeight>(allPickables);
        if (groceryStoreLevelInitSolver != null)
        {
            groceryStoreLevelInitSolver.OnTutorialEnded += OnTutorialEnded;
            listeningToStart = true;
        }
        foreach (var wall in wallTriggers)
            if (wall != null) wall.OnPickableEntered += OnPickableLeftScreen;
        listeningToWalls = true;
    }

    protected override void OnDestroy()
    {
        StopListeningToStart();
        StopListeningToWalls();
        StopListeningToScale();
    }

    private void OnTutorialEnded()
    {
        StopListeningToStart();
        GroceryWinTakeover.StopGenericWinCheck(gameplayManager);
        if (storeScale != null && !listeningToScale)
        {
            storeScale.OnTargetWeightReached += ProcessWin;
            listeningToScale = true;
        }
    }

    private void OnPickableLeftScreen(Pickable piece)
    {
        int i = currentInScreenPickables.FindIndex(w => w != null && w.pickable == piece);
        if (i < 0) return;
        currentInScreenPickables.RemoveAt(i);
        float left = 0f;
        foreach (var w in currentInScreenPickables) left += w.weight;
        if (storeScale == null || left >= storeScale.currentTargetWeight) return;
        StopListeningToWalls();
        StopListeningToScale();
        gameplayManager?.Lost();
    }

    private void ProcessWin()
    {
        StopListeningToScale();
        gameplayManager?.Win();
    }

    private void StopListeningToStart()
    {
        if (!listeningToStart || groceryStoreLevelInitSolver == null) return;
        groceryStoreLevelInitSolver.OnTutorialEnded -= OnTutorialEnded;
        listeningToStart = false;
    }

    private void StopListeningToWalls()
    {
        if (!listeningToWalls) return;
        foreach (var wall in wallTriggers)
            if (wall != null) wall.OnPickableEntered -= OnPickableLeftScreen;
        listeningToWalls = false;
    }

    private void StopListeningToScale()
    {
        if (!listeningToScale || storeScale == null) return;
        storeScale.OnTargetWeightReached -= ProcessWin;
        listeningToScale = false;
    }
}
