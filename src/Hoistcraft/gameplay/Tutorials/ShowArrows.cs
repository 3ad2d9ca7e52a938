/*
 * Polls the pieces at a fixed interval between level start and level end. Enabling caches the
 * camera, works out the visible half-width and subscribes to the manager's events. The start
 * handler fills an empty list from the manager and registers CheckArrows for repetition; a win or
 * a loss unregisters it and hides both arrows. CheckArrows compares horizontal positions only.
 */
using Hoistcraft.Engine.Scenes;
using Camera = Hoistcraft.Engine.Rendering.Camera;

namespace Hoistcraft.Gameplay;

/// <summary>Arrows at the screen's edges pointing to the first piece still to place when none of them is in view.</summary>
public sealed class ShowArrows : Component
{
    public const float CheckInterval = 0.33f;

    [Serializable]
    public sealed class PickableMeshPair
    {
        public Pickable? pickable;
    }

    public SceneObject? left;
    public SceneObject? right;
    /// <summary>The pieces to look for, first first; left empty, every piece of the level in its order.</summary>
    public List<PickableMeshPair> renderers = new();
    /// <summary>Half the visible width at the camera's follow distance.</summary>
    public float visibleRange;
    [NonCloned] public Transform? cameraTransform;
    [NonCloned] public Camera? camera;

    [NonCloned] private GameplayManager? subscribed;
    [NonCloned] private bool repeating;

    protected override void OnEnable()
    {
        camera = Camera.Main;
        cameraTransform = camera?.Transform;
        if (camera != null)
        {
            float distance = MathF.Abs(camera.GetComponent<CameraFollow>()?.offset.Z ?? cameraTransform!.Position.Z);
            // Multiplying by PI / 360 turns the full angle in degrees into half of it in radians.
            // For example, distance 10, field of view 60 and aspect 0.5 give a height of about
            // 11.55 and a half-width of about 2.89.
            visibleRange = distance * 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * camera.Aspect * 0.5f;
        }
        var gm = GameplayManager.Instance;
        // Enabling can happen more than once, so the remembered manager keeps the handlers from
        // being added twice.
        if (gm == null || subscribed == gm) return;
        gm.OnGameStart += OnLevelStart;
        gm.OnGameWin += OnLevelEnd;
        gm.OnGameLost += OnLevelEnd;
        subscribed = gm;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.OnGameStart -= OnLevelStart;
            subscribed.OnGameWin -= OnLevelEnd;
            subscribed.OnGameLost -= OnLevelEnd;
        }
        if (repeating) UpdateService.Instance?.RemoveActionToRepeat(CheckArrows, true);
    }

    private void OnLevelStart()
    {
        if (repeating) return;
        if (renderers.Count == 0 && subscribed != null)
            renderers = subscribed.pickables.Select(p => new PickableMeshPair { pickable = p }).ToList();
        UpdateService.Instance?.AddActionToRepeat(CheckArrows, CheckInterval);
        repeating = true;
    }

    private void OnLevelEnd()
    {
        UpdateService.Instance?.RemoveActionToRepeat(CheckArrows, true);
        repeating = false;
        left?.SetActive(false);
        right?.SetActive(false);
    }

    public void CheckArrows()
    {
        // Runs three times a second in every level: one pass over the list, nothing allocated.
        var gm = GameplayManager.Instance;
        float cameraX = cameraTransform?.Position.X ?? 0f;
        Pickable? first = null;
        foreach (var entry in renderers)
        {
            var p = entry.pickable;
            // Pieces that are gone, inactive, on goal or already snapped are passed over, so
            // finished entries can stay in the list.
            if (!p.IsAlive() || !p!.SceneObject.ActiveInHierarchy || p.isOnGoal || (gm != null && gm.allPickablesSnapped.Contains(p))) continue;
            // One unplaced piece in view is enough: clearing the candidate and stopping the scan
            // leads to both arrows being hidden.
            if (MathF.Abs(p.Transform.Position.X - cameraX) < visibleRange) { first = null; break; }
            first ??= p;
        }
        if (first == null)
        {
            left?.SetActive(false);
            right?.SetActive(false);
            return;
        }
        // The side is judged from the drone, not the camera, which stands in only when there is no
        // player.
        float droneX = gm?.player?.Transform.Position.X ?? cameraX;
        if (first.Transform.Position.X - droneX < 0f) left?.SetActive(true);
        else right?.SetActive(true);
    }
}
