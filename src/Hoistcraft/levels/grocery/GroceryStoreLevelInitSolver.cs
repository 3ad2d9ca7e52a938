using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The start-up every grocery store level shares: the first tap binds the drone, starts the level, shows the hint
/// for a moment and raises <see cref="OnTutorialEnded"/>, which the level's win solver waits for.
/// </summary>
public sealed class GroceryStoreLevelInitSolver : Component
{
    /// <summary>Seconds the hint object stays up.</summary>
    public const float TutorialSeconds = 3f;
    /// <summary>Camera speed of the zoom-in (world units per second).</summary>
    public const float ZoomInSpeed = 6f;
    /// <summary>The zoom-in counts as arrived within this distance (world units).</summary>
    public const float ZoomInArrival = 0.1f;

    /// <summary>Raised when play begins.</summary>
    public event Action? OnTutorialEnded;

    public GameplayManager? gameplayManager;
    public Player? player;
    public CameraFollow? camera;
    /// <summary>A hint shown for <see cref="TutorialSeconds"/> when play begins.</summary>
    public SceneObject? tutorial;
    /// <summary>Where the zoom-in takes the camera.</summary>
    public Transform? spilledItemsLocation;
    // Editor data with no behaviour of its own.
    public Transform? originalCameraLocation;
    public SceneObject? tapToStartTxt;

    [NonCloned] private bool subscribed;

    /// <summary>Play has begun (the first tap, or the scene's own start).</summary>
    public bool TutorialEnded { get; private set; }

    protected override void OnStart()
    {
        var input = InputManager.Instance;
        if (input == null || TutorialEnded) return;
        input.OnTapEv += EndTutorial;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(BeginZoomInGroundItems, false);
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        var input = InputManager.Instance;
        if (input != null) input.OnTapEv -= EndTutorial;
    }

    /// <summary>Wired to the gameplay manager's level start: ends the intro at once.</summary>
    public void StartTutorial() => EndTutorial();

    /// <summary>Begins play. One tap can reach this twice (the tap itself and the manager's start): only the first counts.</summary>
    public void EndTutorial()
    {
        if (TutorialEnded) return;
        TutorialEnded = true;
        player?.Bind();
        gameplayManager?.StartGame();
        tapToStartTxt?.SetActive(false);
        if (tutorial != null)
        {
            tutorial.SetActive(true);
            ScheduleCall(HideTutorial, TutorialSeconds);
        }
        Hud.DisplayTutorialText();
        OnTutorialEnded?.Invoke();
        Unsubscribe();
    }

    private void HideTutorial() => tutorial?.SetActive(false);

    /// <summary>Starts the camera move to the spilled goods; play begins a second after it arrives.</summary>
    public void CameraZoomIn()
    {
        var updates = UpdateService.Instance;
        if (updates == null) return;
        updates.RemoveOnFixedUpdateHandler(BeginZoomInGroundItems, false);
        updates.AddOnFixedUpdateHandler(BeginZoomInGroundItems, false);
    }

    /// <summary>One physics step of the zoom-in.</summary>
    public void BeginZoomInGroundItems()
    {
        if (camera == null || spilledItemsLocation == null) return;
        var cam = camera.Transform;
        var to = spilledItemsLocation.Position;
        if (Vector3.Distance(cam.Position, to) < ZoomInArrival)
        {
            ScheduleCall(EndTutorial, 1f);
            UpdateService.Instance?.RemoveOnFixedUpdateHandler(BeginZoomInGroundItems, false);
            return;
        }
        cam.Position = Motion.MoveTowards(cam.Position, to, ZoomInSpeed * Time.FixedDeltaTime);
    }
}
