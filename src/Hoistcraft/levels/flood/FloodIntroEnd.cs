using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>How both flood intros end: the level starts and the hint shows for a moment.</summary>
internal static class FloodIntroEnd
{
    public static void Begin(Component owner, GameplayManager? gameplayManager, SceneObject? tutorial, float hintSeconds)
    {
        (gameplayManager ?? GameplayManager.Instance)?.StartGame();
        if (tutorial == null) return;
        tutorial.SetActive(true);
        owner.ScheduleCall(() => tutorial.SetActive(false), hintSeconds);
    }
}
