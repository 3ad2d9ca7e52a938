using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>Shrinks a flood scene to a smaller variant: fewer people to save, some characters and boats left out.</summary>
public sealed class Level_Flood_E1_Test : Component
{
    public FloodLevelEndgameSolver? endGameSolver;
    public PlatformWinSolver? platformWinSolver;
    public int newTotalPeople;
    /// <summary>Removed in order; each removal shifts the later entries down.</summary>
    public List<int> characterIndexesToRemove = new();
    public List<int> boatIndexesToRemove = new();
    public Transform? tutorialCameraLocationTransform;
    public Transform? zoomOutLocation;

    protected override void OnEnable()
    {
        if (platformWinSolver != null) platformWinSolver.objectCount = newTotalPeople;
        if (zoomOutLocation != null && tutorialCameraLocationTransform != null) zoomOutLocation.Position = tutorialCameraLocationTransform.Position;
        if (endGameSolver == null) return;
        RemoveAt(endGameSolver.characters, characterIndexesToRemove);
        RemoveAt(endGameSolver.safetyBoats, boatIndexesToRemove);
    }

    // The ones left out leave the scene too, so nobody waits on a roof for a rescue that no longer counts.
    private static void RemoveAt<T>(List<T> list, List<int> indexes) where T : Component
    {
        foreach (var i in indexes)
        {
            if (i < 0 || i >= list.Count) continue;
            if (list[i].IsAlive()) list[i].SceneObject.SetActive(false);
            list.RemoveAt(i);
        }
    }
}
