using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Animation;

namespace Hoistcraft;

/// <summary>On a popup's closing animation state: leaving the state ends the popup's transition.</summary>
public sealed class OnClosePopupAnimEvent : AnimatorStateBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        var popup = animator.GetComponentInParent<IPopUp>();
        if (popup.IsAlive()) popup!.ForceTransition();
    }
}
