using Hoistcraft.Engine.Animation;

namespace Hoistcraft;

public abstract partial class IPopUp
{
    /// <summary>The popup's own animation controller, taken when the popup is created.</summary>
    public Animator? anim;

    /// <summary>Popups that override this call the base first.</summary>
    protected override void OnCreate() => anim = GetComponent<Animator>();

    private void SetAnimationTrigger(string trigger)
    {
        anim ??= GetComponent<Animator>();
        if (anim != null && anim.Controller != null) anim.SetTrigger(trigger);
    }
}
