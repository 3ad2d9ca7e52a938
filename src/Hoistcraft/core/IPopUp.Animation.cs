namespace Hoistcraft;

public abstract partial class IPopUp
{
    private void SetAnimationTrigger(string trigger) => _ = trigger;
}
