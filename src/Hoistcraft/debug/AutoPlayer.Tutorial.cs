using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Debug;

// The first level's lesson holds the drone still until the input its hint asks for; a player gives it.
public sealed partial class AutoPlayer
{
    /// <summary>Seconds a held lesson's hint is read before the player acts on it.</summary>
    public float lessonReaction = 0.8f;

    private float lessonHeldFor;

    /// <summary>Answers a held lesson; true when this frame's input was spent on it (or on reading its hint).</summary>
    private bool FollowLesson()
    {
        var lesson = TutorialManager.Instance;
        if (lesson == null || !lesson.IsFrozen)
        {
            lessonHeldFor = 0f;
            return false;
        }
        lessonHeldFor += Time.DeltaTime;
        if (lessonHeldFor < lessonReaction) return true;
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
