/*
 * Connects the grab button to the drone and the debug menu. Creation gives the animators their
 * controllers; start subscribes to the player's grab attempts and to the debug menu, but only for
 * the A2 scheme. After that each attempt's outcome becomes an animator trigger, while clicks go
 * out through OnClick for others to act on.
 */
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>The on-screen grab/release button of the button scheme, with its animations.</summary>
public class PickUpReleaseButtonGroup : Component
{
    public SceneObject? visualButton;
    public Animator? buttonAnimator;
    public Animator? rawImageAnimator;
    /// <summary>The debug menu's object; its opening and closing arrive through <see cref="DebugMenuState"/>.</summary>
    public SceneObject? debugMenu;

    /// <summary>Raised when the button is clicked.</summary>
    public event Action? OnClick;

    /// <summary>
    /// These must match the parameter names in PickUpReleaseButtonAnimations letter for letter;
    /// Open belongs to the picture's controller, the others to the button's.
    /// </summary>
    private const string Down = "Down";
    private const string CallToAction = "CallToAction";
    private const string Idle = "Idle";
    private const string MoveCloser = "MoveCloser";
    private const string Grab = "Grab";
    private const string Release = "Release";
    private const string Open = "Open";

    [NonCloned] private Player? player;

    protected override void OnCreate()
    {
        // The button's motions come with it unless the scene gives its own.
        if (buttonAnimator != null && buttonAnimator.Controller == null && string.IsNullOrEmpty(buttonAnimator.Preset))
            buttonAnimator.Controller = PickUpReleaseButtonAnimations.Button(buttonAnimator.Transform.LocalScale);
        // The local scale at this moment becomes the rest scale of every key, so a later change of
        // scale is not picked up by the clips.
        if (rawImageAnimator != null && rawImageAnimator.Controller == null && string.IsNullOrEmpty(rawImageAnimator.Preset))
            rawImageAnimator.Controller = PickUpReleaseButtonAnimations.Picture(rawImageAnimator.Transform.LocalScale);
    }

    protected override void OnStart()
    {
        if (GameplayConfig.TestA != GrappleStrategyType.A2) return;
        DebugMenuState.OpenedChanged += OnDebugMenu;
        // Kept in a field so that OnDestroy unsubscribes from the same player that was subscribed
        // to here.
        player = GameplayManager.FindPlayer();
        if (player != null) player.TryToPickUpObject += OnTryToPickUpObject;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so this also holds when OnStart
        // returned early.
        DebugMenuState.OpenedChanged -= OnDebugMenu;
        if (player != null) player.TryToPickUpObject -= OnTryToPickUpObject;
    }

    /// <summary>Wired to the button's click.</summary>
    public void OnClickInvoker() => OnClick?.Invoke();

    public void ShowA2Button()
    {
        visualButton?.SetActive(true);
        // Set after the object is activated, so the pop-in plays on a visible button.
        rawImageAnimator?.SetTrigger(Open);
    }

    public void StartPressAnimation() => buttonAnimator?.SetTrigger(Down);
    public void StartCallToActionAnimation() => buttonAnimator?.SetTrigger(CallToAction);
    public void StopCallToActionAnimation() => buttonAnimator?.SetTrigger(Idle);

    private void OnTryToPickUpObject(GrabState state)
    {
        switch (state)
        {
            // A failed attempt shakes the button as a hint to move closer.
            case GrabState.FAIL: buttonAnimator?.SetTrigger(MoveCloser); break;
            case GrabState.GRAB: buttonAnimator?.SetTrigger(Grab); break;
            case GrabState.RELEASE: buttonAnimator?.SetTrigger(Release); break;
        }
    }

    private void OnDebugMenu(bool opened)
    {
        // Hiding applies to whichever scheme is set now; showing again is for A2 only.
        if (opened) { visualButton?.SetActive(false); return; }
        if (GameplayConfig.TestA != GrappleStrategyType.A2) return;
        visualButton?.SetActive(true);
        ShowA2Button();
    }
}
