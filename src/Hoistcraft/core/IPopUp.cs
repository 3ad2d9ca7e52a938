using System.Collections;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft;

/// <summary>
/// Base of every popup: times the open and close transitions (one second of scaled time, or until
/// the closing animation state ends) and destroys the popup when its closing transition ends.
/// </summary>
public abstract partial class IPopUp : Component
{
    /// <summary>Seconds a transition lasts when no animation ends it sooner.</summary>
    public const float TransitionSeconds = 1f;

    /// <summary>Raised when the popup starts closing.</summary>
    public event Action<IPopUp>? OnClose;

    public PopupType type;
    public bool isClosing;

    /// <summary>An open or close transition is running.</summary>
    public bool IsOnTransition { get; private set; }

    private Routine? transition;

    public virtual void Open()
    {
        Activate();
        transition = StartRoutine(Transition(false));
    }

    public virtual void Close()
    {
        Deactivate();
        OnClose?.Invoke(this);
        SetAnimationTrigger("DoTransitionOut");
        if (SceneObject.ActiveInHierarchy) transition = StartRoutine(Transition(true));
        else { isClosing = true; ForceTransition(); }
    }

    public virtual void Activate() { }
    public virtual void Deactivate() { }

    /// <summary>Ends the running transition now; a closing popup is destroyed.</summary>
    public void ForceTransition()
    {
        IsOnTransition = false;
        if (isClosing) Destroy(SceneObject);
    }

    private IEnumerator Transition(bool closing)
    {
        IsOnTransition = true;
        isClosing = closing;
        Deactivate();
        yield return Wait.Seconds(TransitionSeconds);
        ForceTransition();
    }
}
