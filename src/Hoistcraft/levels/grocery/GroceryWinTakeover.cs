using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>How a grocery win solver takes the level over: once play begins, the gameplay manager's own win check stops.</summary>
public static class GroceryWinTakeover
{
    /// <summary>Removes the manager's per-frame win check, so only the level's solver decides.</summary>
    public static void StopGenericWinCheck(GameplayManager? gameplayManager)
    {
        if (gameplayManager != null) UpdateService.Instance?.RemoveOnUpdateHandler(gameplayManager.CheckForWin, false);
    }
}
