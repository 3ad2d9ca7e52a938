using Hoistcraft.Engine;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft;

/// <summary>
/// Turns the pointer notifications of the full-screen input surface into the game's tap, hold,
/// release, drag and swipe events. Positions and deltas are screen pixels, origin top-left, y down.
/// </summary>
public sealed partial class InputManager : Component
{
    private static readonly EngineLocal<InputManager?> instance = new(EngineLifetime.Run);

    public static InputManager? Instance { get => instance.Value; private set => instance.Value = value; }

        /// <summary>A finger went down (raised on the way down, not on release).</summary>
    public event Action? OnTapEv;
    /// <summary>The finger went up.</summary>
    public event Action? OnReleaseEv;
    /// <summary>Every frame while the finger is down (a level-bound handler: a level load stops it).</summary>
    public event Action? OnHoldEv;
    /// <summary>At the end of every drag, <see cref="SwipeType.None"/> included.</summary>
    public event Action<SwipeType>? OnSwipeEv;
    /// <summary>Every drag movement: pixels moved since the previous drag notification.</summary>
    public event Action<Vector2>? OnDragEv;

    /// <summary>
    /// Where the finger is, screen pixels: the pointer's last position. Gameplay reads the finger here and in
    /// the events above, never from the engine's pointer state itself.
    /// </summary>
    public Vector2 FingerPosition => Input.PointerPosition;

    /// <summary>Swipe threshold in screen pixels, set in the scene.</summary>
    public float minSwipeDistance = 100f;
    public bool isHolding;
    public Vector2 startDragPosition;
    public Vector2 startHoldPos;

    /// <summary>
    /// Taps closer together than this are one burst: a tap this soon after one that was held back is held
    /// back too, so the rest of a burst aimed at a closing popup does not start the level that follows.
    /// </summary>
    public const float BurstGapSeconds = 0.4f;

    // Unscaled time of the last press made while the screen was changing. A press held back is
    // swallowed whole, its drag and release included, until the next press.
    [NonCloned] private double lastHeldBackPress = double.NegativeInfinity;
    [NonCloned] private bool swallowing;

    protected override void OnCreate()
    {
        RunLongService.Claim(Instance, this, self => Instance = self);
    }

    protected override void OnStart()
    {
        if (IsTheManager) UpdateService.Instance?.AddOnUpdateHandler(NoteHeldBackPresses, true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        UpdateService.Instance?.RemoveOnUpdateHandler(NoteHeldBackPresses, true);
    }

    /// <summary>Presses the fade mask or a closing popup caught never reach here; they start a burst all the same.</summary>
    private void NoteHeldBackPresses()
    {
        if (Input.PointerPressedThisFrame && ScreenIsChanging()) lastHeldBackPress = Time.UnscaledTime;
    }

    private static bool ScreenIsChanging() =>
        (UIService.Instance.IsAlive() && UIService.Instance!.IsChangingScreen()) || (LevelManager.HasInstance && LevelManager.Instance.IsLoadPending);

    /// <summary>A press made while the screen changes, or in the burst of taps that began then.</summary>
    private bool HoldsBack()
    {
        double now = Time.UnscaledTime;
        if (!ScreenIsChanging() && now - lastHeldBackPress >= BurstGapSeconds) return false;
        lastHeldBackPress = now;
        return true;
    }

    private bool IsTheManager => Instance == this;

    /// <summary>A finger went down at <paramref name="position"/>; a second finger while one is held does nothing.</summary>
    public void HandlePointerDown(Vector2 position, Vector2 pressPosition)
    {
        if (!IsTheManager || isHolding) return;
        swallowing = HoldsBack();
        if (swallowing) return;
        startDragPosition = position;
        startHoldPos = pressPosition;
        isHolding = true;
        OnTapEv?.Invoke();
        UpdateService.Instance?.AddOnUpdateHandler(HoldStep, false);
    }

    public void HandlePointerUp()
    {
        if (!IsTheManager) return;
        if (swallowing) return;
        UpdateService.Instance?.RemoveOnUpdateHandler(HoldStep, false);
        isHolding = false;
        OnReleaseEv?.Invoke();
    }

    public void HandleBeginDrag(Vector2 position)
    {
        if (IsTheManager && !swallowing) startDragPosition = position;
    }

    public void HandleDrag(Vector2 delta)
    {
        if (IsTheManager && !swallowing) OnDragEv?.Invoke(delta);
    }

    public void HandleEndDrag(Vector2 position)
    {
        if (IsTheManager && !swallowing) OnSwipeEv?.Invoke(ClassifySwipe(startDragPosition, position, minSwipeDistance));
    }

    private void HoldStep() => OnHoldEv?.Invoke();

    /// <summary>
    /// The swipe rule: no axis beyond <paramref name="minDistance"/> (strictly) → None; a mostly
    /// horizontal move → Left or Right; otherwise (ties go vertical) Up or Down as the finger moved
    /// on screen (pixel y grows downwards).
    /// </summary>
    public static SwipeType ClassifySwipe(Vector2 start, Vector2 end, float minDistance)
    {
        float dx = end.X - start.X, dy = end.Y - start.Y;
        if (MathF.Abs(dx) <= minDistance && MathF.Abs(dy) <= minDistance) return SwipeType.None;
        if (MathF.Abs(dx) > MathF.Abs(dy)) return start.X > end.X ? SwipeType.Left : SwipeType.Right;
        return end.Y > start.Y ? SwipeType.Down : SwipeType.Up;
    }
}
