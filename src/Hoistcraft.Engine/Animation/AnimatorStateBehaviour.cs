namespace Hoistcraft.Engine.Animation;

/// <summary>What a behaviour is told about the state it belongs to.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Code attached to an animator state by type name (<see cref="AnimatorState.Behaviours"/>). One
/// instance per animator and state; told when the state is entered, each frame in it, and when it is left.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}
