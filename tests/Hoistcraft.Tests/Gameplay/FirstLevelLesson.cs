using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>For tests that fly the first level's drone themselves: its lesson would hold the drone at each hint.</summary>
public static class FirstLevelLesson
{
    public static void Dismiss(HeadlessHost host)
    {
        if (TutorialManager.Instance is not { } lesson) return;
        EngineObject.Destroy(lesson.SceneObject);
        host.Step();
    }
}
