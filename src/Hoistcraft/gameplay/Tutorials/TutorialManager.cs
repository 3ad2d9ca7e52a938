/*
 * Drives a lesson from a queue of step methods. OnStart picks the steps for the control scheme and
 * hooks ShowStep to the manager's OnGameStart; ShowStep runs the front step and dequeues it when
 * stepEndend is true. A step sets up its hint and its wait, and an event, timer or routine later
 * leads back to ShowStep, except after the drop, which ends the lesson. WaitingFor and stepEndend
 * carry the state between these callbacks, so the order in which they are set matters. Per-frame
 * work goes through AddPerFrame and RemovePerFrame, which lets OnDestroy take off whatever is
 * still running.
 */
using Hoistcraft.Engine;
using System.Collections;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Gameplay;

/// <summary>
/// The first level's lesson: a queue of steps chosen by the control scheme (get closer, grab, fly, drop).
/// Each step shows its hint and, where it waits for one input, holds the drone still until that input comes.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string ControlGrabText = "RELEASE TO GRAB";
    public const string ButtonGrabText = "Tap lever to grab";
    public const string ButtonDropText = "Tap lever To Drop";
    public const float MoveCloserDelay = 3f;
    public const float DragStepSeconds = 3f;
    public const float ArrowDistance = 3f;
    public const int PlacingDistanceFactor = 3;

    private static readonly EngineLocal<TutorialManager?> instance = new(EngineLifetime.Scene);

    public static TutorialManager? Instance { get => instance.Value; private set => instance.Value = value; }

    public Player? player;
    public Grapple? grapple;
    public TutorialPickable? tutorialPickable;
    public SceneObject? releaseToGrabTuto;
    public SceneObject? tapToGrabTuto;
    public SceneObject? releaseToDropTuto;
    public SceneObject? dragToControlTuto;
    public SceneObject? arrowR;
    public SceneObject? arrowL;
    public PickUpReleaseButtonGroup? A2ButtonGroups;
    /// <summary>
    /// Goes up when a grab or a drop completes, not with each queue entry: counting from 0, a
    /// lesson ends at 2 in the schemes with a grab step and at 1 in Magnet, which has none.
    /// </summary>
    public int currentStep;
    [NonCloned] public Queue<Action> steps = new();
    /// <summary>
    /// Tells ShowStep that the step it has just run may leave the queue. The value carries over
    /// between steps: the grab step never sets it and is dequeued on the true left by the approach
    /// step before it.
    /// </summary>
    public bool stepEndend;

    [NonCloned] private RealGrappleStrategyType scheme;
    /// <summary>
    /// Keeps the manager that was actually hooked, so unsubscribing reaches that same object
    /// whatever GameplayManager.Instance holds by then.
    /// </summary>
    [NonCloned] private GameplayManager? subscribedManager;
    [NonCloned] private InputManager? tapInput;
    [NonCloned] private InputManager? releaseInput;
    /// <summary>
    /// The strategy being polled while the claw looks for the piece, null otherwise. It is kept so
    /// that the handler removed is the one added, even if the player's strategy changes meanwhile.
    /// </summary>
    [NonCloned] private GrappleBaseStrategy? searching;
    [NonCloned] private bool overPickableSubscribed;
    [NonCloned] private bool winningAreaSubscribed;
    [NonCloned] private readonly List<Action> perFrame = new();

    /// <summary>What the current step waits for.</summary>
    public TutorialWait WaitingFor
    {
        get => waitingFor;
        private set
        {
            if (waitingFor == value) return;
            waitingFor = value;
            Log.Debug($"Tutorial: waiting for {value}");
        }
    }
    [NonCloned] private TutorialWait waitingFor;
    /// <summary>The drone is held still until the expected input comes.</summary>
    public bool IsFrozen { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        scheme = player?.grappleStrategy?.StrategyType ?? GameplayConfig.StrategyType;
        foreach (var step in StepsFor(scheme)) steps.Enqueue(step);
        // The button scheme opens with WaitOverPickable, which does not start the arrows itself;
        // in the other schemes ShowGetCloserToGrabStep does.
        if (scheme == RealGrappleStrategyType.Magnet_ButtonView) AddPerFrame(IsFarFromPickable);
        AddPerFrame(IsEnd);
        var gm = GameplayManager.Instance;
        if (gm != null)
        {
            gm.distanceThreshold *= PlacingDistanceFactor;
            gm.OnGameStart += ShowStep;
            subscribedManager = gm;
        }
    }

    /// <summary>The step table of a scheme, front first.</summary>
    public IEnumerable<Action> StepsFor(RealGrappleStrategyType type) => type switch
    {
        RealGrappleStrategyType.Magnet => [ShowGetCloserToGrabStep, DragToControlStep, ReleaseToDropStep],
        RealGrappleStrategyType.Magnet_ButtonView => [WaitOverPickable, ShowTapToGrabStep, DragToControlStep, ReleaseToDropStep],
        _ => [ShowGetCloserToGrabStep, ShowTapToGrabStep, DragToControlStep, ReleaseToDropStep],
    };

    protected override void OnDestroy()
    {
        // Iterates over a copy because RemovePerFrame takes entries out of the list during the
        // loop.
        foreach (var handler in perFrame.ToArray()) RemovePerFrame(handler);
        if (searching != null) RemovePerFrame(searching.DispatchCallbackIsOverAPickable);
        if (subscribedManager != null) subscribedManager.OnGameStart -= ShowStep;
        if (tapInput != null) tapInput.OnTapEv -= OnDragCompleted;
        if (releaseInput != null) releaseInput.OnReleaseEv -= OnCompleteReleaseStep;
        if (player != null && overPickableSubscribed) player.OverPickable -= CompleteGetCloserToGrabStep;
        if (tutorialPickable != null && winningAreaSubscribed) tutorialPickable.InWinningPlace -= OnWiningArea;
        // Clears the shared reference only while it still points here, so a manager created later
        // keeps its place.
        if (Instance == this) Instance = null;
    }

    // ---- Advancing ----

    public void ShowStep()
    {
        // Must come before the step runs, because DragToControlStep turns this same hint on.
        dragToControlTuto?.SetActive(false);
        if (steps.Count == 0) return;
        var step = steps.Peek();
        step();
        // The step is compared with the front again because it may have moved the queue on while
        // running; without that check the following step could be dropped unseen.
        if (stepEndend && steps.Count > 0 && steps.Peek() == step) steps.Dequeue();
    }

    /// <summary>
    /// Runs each frame. The queue is already empty once the drop step has been shown, so the arrows
    /// stop while the drop is still awaited.
    /// </summary>
    public void IsEnd()
    {
        if (steps.Count > 0) return;
        RemovePerFrame(IsEnd);
        RemovePerFrame(IsFarFromPickable);
    }

    // ---- Steps ----

    public void ShowGetCloserToGrabStep()
    {
        WaitForTheClawOverThePiece();
        AddPerFrame(IsFarFromPickable);
        // The hint comes only if the claw has not found the piece within the delay;
        // CompleteGetCloserToGrabStep cancels the call.
        if (scheme != RealGrappleStrategyType.Control) ScheduleCall(ShowReleaseToGrabHint, MoveCloserDelay);
        stepEndend = true;
        // From here the lesson advances by OverPickable, so a further game start must not run the
        // next step early.
        if (subscribedManager != null) subscribedManager.OnGameStart -= ShowStep;
    }

    public void WaitOverPickable()
    {
        WaitForTheClawOverThePiece();
        stepEndend = true;
    }

    /// <summary>
    /// Sets up the poll and the event subscription as a pair; CompleteGetCloserToGrabStep undoes
    /// both.
    /// </summary>
    private void WaitForTheClawOverThePiece()
    {
        WaitingFor = TutorialWait.OverPiece;
        searching = player?.grappleStrategy;
        if (searching != null) AddPerFrame(searching.DispatchCallbackIsOverAPickable);
        if (player != null && !overPickableSubscribed)
        {
            player.OverPickable += CompleteGetCloserToGrabStep;
            overPickableSubscribed = true;
        }
    }

    public void ShowReleaseToGrabHint() => releaseToGrabTuto?.SetActive(true);

    public void CompleteGetCloserToGrabStep()
    {
        // Over another piece the lesson would hold the drone for a grab it never waits for: only its own piece counts.
        if (tutorialPickable != null && searching?.PickableBelow() is { } below && below.SceneObject != tutorialPickable.SceneObject) return;
        // Reached for the lesson's own piece, but also when PickableBelow gives null or no lesson
        // piece is set. The early return above leaves poll and subscription in place, so the
        // search goes on.
        if (searching != null) RemovePerFrame(searching.DispatchCallbackIsOverAPickable);
        searching = null;
        CancelScheduledCall(nameof(ShowReleaseToGrabHint));
        grapple?.Sleep();
        if (player != null && overPickableSubscribed) player.OverPickable -= CompleteGetCloserToGrabStep;
        overPickableSubscribed = false;
        releaseToGrabTuto?.SetActive(false);
        ShowStep();
    }

    public void ShowTapToGrabStep()
    {
        tapToGrabTuto?.SetActive(true);
        if (scheme == RealGrappleStrategyType.Magnet_ButtonView)
        {
            SetHintText(tapToGrabTuto, ButtonGrabText);
            ShowTapping(tapToGrabTuto);
            A2ButtonGroups?.StartCallToActionAnimation();
            Hud.ToggleHandTutorial(true, grab: true);
        }
        else if (scheme == RealGrappleStrategyType.Control) SetHintText(tapToGrabTuto, ControlGrabText);
        Stop();
        WaitingFor = TutorialWait.Grab;
        StartRoutine(WaitForTheGrab());
    }

    /// <summary>
    /// Polls the piece instead of listening for input. A missing piece counts as grabbed, so the
    /// drone is not left frozen.
    /// </summary>
    private IEnumerator WaitForTheGrab()
    {
        yield return Wait.Until(() => tutorialPickable == null || tutorialPickable.IsGrabbed);
        Resume();
        stepEndend = true;
        Hud.ToggleHandTutorial(false, grab: true);
        ShowStep();
        Time.TimeScale = 1f;
        // Cleared only after ShowStep, which needs the true set above to dequeue the drag step.
        stepEndend = false;
        currentStep++;
        tapToGrabTuto?.SetActive(false);
        A2ButtonGroups?.StopCallToActionAnimation();
    }

    public void DragToControlStep()
    {
        dragToControlTuto?.SetActive(true);
        // Set before the wait begins, because without an InputManager OnDragCompleted runs inside
        // this call and moves the state on to WinningPlace.
        WaitingFor = TutorialWait.Drag;
        if (scheme == RealGrappleStrategyType.Control)
        {
            tapInput = InputManager.Instance;
            if (tapInput != null) tapInput.OnTapEv += OnDragCompleted;
            else OnDragCompleted();
        }
        else ScheduleCall(OnDragCompleted, DragStepSeconds);
    }

    /// <summary>
    /// Ends the drag hint but does not call ShowStep: the drop step waits until the piece reports
    /// that it is over its target.
    /// </summary>
    public void OnDragCompleted()
    {
        if (tapInput != null) tapInput.OnTapEv -= OnDragCompleted;
        tapInput = null;
        stepEndend = true;
        dragToControlTuto?.SetActive(false);
        WaitingFor = TutorialWait.WinningPlace;
        if (tutorialPickable != null && !winningAreaSubscribed)
        {
            tutorialPickable.InWinningPlace += OnWiningArea;
            winningAreaSubscribed = true;
        }
    }

    public void OnWiningArea()
    {
        // The piece raises this event on every update while held within 0.1 of the target on X,
        // for example at 3.95 for a target at 4. Staying subscribed would call ShowStep each
        // frame.
        if (tutorialPickable != null) tutorialPickable.InWinningPlace -= OnWiningArea;
        winningAreaSubscribed = false;
        ShowStep();
    }

    public void ReleaseToDropStep()
    {
        releaseToDropTuto?.SetActive(true);
        if (scheme == RealGrappleStrategyType.Magnet_ButtonView)
        {
            SetHintText(releaseToDropTuto, ButtonDropText);
            ShowTapping(releaseToDropTuto);
            Hud.ToggleHandTutorial(true, grab: false);
            A2ButtonGroups?.StartCallToActionAnimation();
        }
        Stop();
        // Has to be set before a release can arrive, since OnCompleteReleaseStep ignores any other
        // state.
        WaitingFor = TutorialWait.Drop;
        if (scheme == RealGrappleStrategyType.Magnet_ButtonView) StartRoutine(WaitForTheDrop());
        else if (releaseInput == null && InputManager.Instance is { } input)
        {
            // Stays subscribed until the tutorial goes away.
            releaseInput = input;
            input.OnReleaseEv += OnCompleteReleaseStep;
        }
        stepEndend = true;
    }

    /// <summary>
    /// The button scheme drops by the lever, so the end is read from the piece no longer being
    /// held, not from a finger-up. A missing piece counts as dropped.
    /// </summary>
    private IEnumerator WaitForTheDrop()
    {
        yield return Wait.Until(() => tutorialPickable == null || !tutorialPickable.IsGrabbed);
        OnCompleteReleaseStep();
    }

    public void OnCompleteReleaseStep()
    {
        // The finger-up listener outlives the step: only the drop it waits for counts.
        if (WaitingFor != TutorialWait.Drop) return;
        Resume();
        releaseToDropTuto?.SetActive(false);
        A2ButtonGroups?.StopCallToActionAnimation();
        Time.TimeScale = 1f;
        stepEndend = false;
        currentStep++;
        Hud.ToggleHandTutorial(false, grab: false);
        // Makes later finger-ups return at the guard above, so the drop is counted once.
        WaitingFor = TutorialWait.Nothing;
    }

    // ---- Freeze ----

    public void Stop()
    {
        // Resume lifts this hold, called from WaitForTheGrab or OnCompleteReleaseStep.
        player?.SetCanMove(false);
        grapple?.Sleep();
        grapple?.MakeKinematic(true);
        IsFrozen = true;
    }

    public void Resume()
    {
        player?.SetCanMove(true);
        grapple?.MakeKinematic(false);
        IsFrozen = false;
    }

    // ---- Arrows towards the piece ----

    public void IsFarFromPickable()
    {
        // Both arrows are hidden first, so each early return below leaves them off.
        arrowR?.SetActive(false);
        arrowL?.SetActive(false);
        // Added to the current scale, not set: the arrows grow while the sine is positive and
        // shrink while it is negative, one cycle per 2π/7, about 0.9, of GameTime.
        float pulse = 0.01f * MathF.Sin(7f * Time.GameTime);
        Pulse(arrowR, pulse);
        Pulse(arrowL, pulse);
        if (player == null || tutorialPickable == null || tutorialPickable.IsGrabbed) return;
        var d = tutorialPickable.Transform.Position - player.Transform.Position;
        // Height is ignored: an offset of X 2, Z 2 gives 2.83 and no arrow, while X -3, Z 1 gives
        // 3.16 and the left one. An X of exactly 0 also falls to the left arrow.
        if (MathF.Sqrt(d.X * d.X + d.Z * d.Z) <= ArrowDistance) return;
        if (d.X > 0f) arrowR?.SetActive(true);
        else arrowL?.SetActive(true);
    }

    // ---- Helpers ----

    private static void Pulse(SceneObject? arrow, float amount)
    {
        if (arrow != null) arrow.Transform.LocalScale += new System.Numerics.Vector3(amount);
    }

    private static void SetHintText(SceneObject? hint, string text)
    {
        // Inactive children are searched too, so the label is found even if it is switched off.
        // Only the first one changes, and a missing hint or label is passed over.
        var label = hint?.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault();
        if (label != null) label.text = text;
    }

    // The lever is tapped, not let go of: the hint's hand shows a tap.
    private static void ShowTapping(SceneObject? hint)
    {
        var hand = hint?.GetComponentsInChildren<TutorialHand>(includeInactive: true).FirstOrDefault();
        if (hand != null) hand.gesture = TutorialGesture.Tap;
    }

    private void AddPerFrame(Action handler)
    {
        // Delegates compare equal by target and method, so adding the same method twice registers
        // it once and a single RemovePerFrame is enough.
        if (perFrame.Contains(handler)) return;
        perFrame.Add(handler);
        UpdateService.Instance?.AddOnUpdateHandler(handler, false);
    }

    private void RemovePerFrame(Action handler)
    {
        UpdateService.Instance?.RemoveOnUpdateHandler(handler, false);
        perFrame.Remove(handler);
    }
}
