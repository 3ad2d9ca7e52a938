using Hoistcraft.Gameplay;

namespace Hoistcraft.Debug;

// The first level's lesson holds the drone still until the input its hint asks for; a player gives it.
public sealed partial class AutoPlayer
{
    /// <summary>Answers a held lesson; true when this frame's input was spent on it.</summary>
    private bool FollowLesson()
    {
        var lesson = TutorialManager.Instance;
        if (lesson == null || !lesson.IsFrozen) return false;
        switch (lesson.WaitingFor)
        {
            case TutorialWait.Grab when phase is Phase.Choose or Phase.Approach or Phase.Grab:
                if (lesson.tutorialPickable?.pickable is { } piece && task != piece)
                {
                    task = piece;
                    taskTarget = TargetOf(piece);
                }
                // The finger schemes grab as the finger lifts, so it has to be down first.
                if (!fingerDown && Scheme != RealGrappleStrategyType.Magnet_ButtonView)
                {
                    FingerDown(SafeAnchor());
                    return true;
                }
                if (phase != Phase.Grab) SetPhase(Phase.Grab);
                return false;
            case TutorialWait.Drop when phase == Phase.Carry:
                SetPhase(Phase.Release);
                return false;
            default:
                return false;
        }
    }
}
