/*
 * Counts fruits as each reports itself clean through OnFullClear, and calls Win on the gameplay
 * manager when the share is reached. If an init solver is set, the end of its tutorial also
 * triggers GroceryWinTakeover.StopGenericWinCheck, once.
 */
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>A washing level: won once nine tenths of its dirty fruits count as clean.</summary>
public sealed class GroceryHoseLevelWinSolver : Component
{
    /// <summary>Share of clean fruits that wins.</summary>
    public const float CleanShareToWin = 0.9f;

    public List<CleneableFruit> cleneableFruits = new();
    public GameplayManager? gameplayManager;
    public GroceryStoreLevelInitSolver? groceryStoreLevelInitSolver;
    public int cleanedFruitCount;
    public bool ended;

    [NonCloned] private bool listeningToStart;

    protected override void OnCreate()
    {
        foreach (var fruit in cleneableFruits)
            if (fruit != null) fruit.OnFullClear += OnFruitCleaned;
        if (groceryStoreLevelInitSolver == null) return;
        groceryStoreLevelInitSolver.OnTutorialEnded += OnTutorialEnded;
        listeningToStart = true;
    }

    protected override void OnDestroy()
    {
        StopListeningToStart();
        foreach (var fruit in cleneableFruits)
            if (fruit != null) fruit.OnFullClear -= OnFruitCleaned;
    }

    private void OnTutorialEnded()
    {
        StopListeningToStart();
        GroceryWinTakeover.StopGenericWinCheck(gameplayManager);
    }

    /// <summary>
    /// Runs at the tutorial's end and again on destroy; the flag makes the second call do nothing.
    /// </summary>
    private void StopListeningToStart()
    {
        if (!listeningToStart || groceryStoreLevelInitSolver == null) return;
        groceryStoreLevelInitSolver.OnTutorialEnded -= OnTutorialEnded;
        listeningToStart = false;
    }

    private void OnFruitCleaned()
    {
        cleanedFruitCount++;
        // The cast avoids integer division, which would give 0 until all are clean. With 12
        // fruits, 10 / 12 = 0.83 goes on and 11 / 12 = 0.92 wins.
        if (ended || cleneableFruits.Count == 0 || (float)cleanedFruitCount / cleneableFruits.Count < CleanShareToWin) return;
        ended = true;
        gameplayManager?.Win();
    }
}
