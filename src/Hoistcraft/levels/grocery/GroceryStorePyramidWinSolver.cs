/*
 * Decides a pyramid level by polling fruit positions once play has begun. The init solver's event
 * starts it: OnTutorialEnded switches off the manager's own win check, looks up the drop zone and
 * registers CheckForMatchPositions as a per-frame handler. Each pass first repaints the spots and
 * records new placements, then walks the fruits and reaches the win only if none is off a spot.
 * Two flags track the event subscription and the handler, so teardown undoes just what was set up.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A pyramid level: every fruit of <see cref="fruitsToPlace"/> must rest, let go, on one of the marked spots. A
/// spot's outline shows <see cref="correctPositionColor"/> while taken and <see cref="incorrectPositionColor"/>
/// while free; free spots are handed to the coconut drop zone so the hose drops onto them. On the win everything
/// but the top fruit freezes in place.
/// </summary>
public sealed class GroceryStorePyramidWinSolver : Component
{
    /// <summary>
    /// Marks the apex: the fruit nearest to it is left out of the freeze. When null, no piece is
    /// spared.
    /// </summary>
    public Transform? topPosition;
    public List<Pickable> allPickableToFreeze = new();
    /// <summary>The spots, each with an outline in its hierarchy.</summary>
    public List<Transform> targetPositions = new();
    /// <summary>
    /// An empty list wins at the first check, while a null entry keeps the level from being won.
    /// </summary>
    public List<Pickable> fruitsToPlace = new();
    public GameplayManager? gameplayManager;
    public GroceryStoreLevelInitSolver? groceryStoreLevelInitSolver;
    public Color correctPositionColor = new(0.3f, 0.9f, 0.4f);
    public Color incorrectPositionColor = new(1f, 0.35f, 0.3f);
    /// <summary>A fruit within this distance (world units) of a spot stands on it.</summary>
    public float minMatchDistance = 0.3f;

    [NonCloned] private bool checking, listeningToStart;
    [NonCloned] private VacuumColliderHandler_6_5? dropZone;

    /// <summary>
    /// Without an init solver nothing here registers the check, so this component does not decide
    /// the level.
    /// </summary>
    protected override void OnCreate()
    {
        if (groceryStoreLevelInitSolver == null) return;
        groceryStoreLevelInitSolver.OnTutorialEnded += OnTutorialEnded;
        listeningToStart = true;
    }

    protected override void OnDestroy()
    {
        StopListeningToStart();
        StopChecking();
    }

    private void OnTutorialEnded()
    {
        StopListeningToStart();
        GroceryWinTakeover.StopGenericWinCheck(gameplayManager);
        dropZone = SceneObject.FindFirst<VacuumColliderHandler_6_5>();
        var updates = UpdateService.Instance;
        if (updates == null || checking) return;
        updates.AddOnUpdateHandler(CheckForMatchPositions, false);
        checking = true;
    }

    private void StopListeningToStart()
    {
        if (!listeningToStart || groceryStoreLevelInitSolver == null) return;
        groceryStoreLevelInitSolver.OnTutorialEnded -= OnTutorialEnded;
        listeningToStart = false;
    }

    private void StopChecking()
    {
        if (!checking) return;
        checking = false;
        UpdateService.Instance?.RemoveOnUpdateHandler(CheckForMatchPositions, false);
    }

    /// <summary>
    /// A held fruit does not count, so carrying one across a spot places nothing. The limit is
    /// inclusive and covers height too: at the default 0.3, a fruit 0.2 aside and 0.2 above is
    /// about 0.28 away and counts, while 0.3 aside and 0.2 above is about 0.36 and does not.
    /// </summary>
    private bool OnSpot(Pickable fruit, Transform spot) =>
        fruit != null && !fruit.isGrabbed && Vector3.Distance(fruit.Transform.Position, spot.Position) <= minMatchDistance;

    private void MarkPlaced(Pickable fruit, Transform spot)
    {
        Log.Debug($"Pyramid: {fruit.Name} rests on {spot.Name}");
        fruit.AddTargetToAchieved();
        fruit.DestroyJoint();
        HapticFeedbackManager.SetHapticImpact(ImpactType.Medium);
        if (dropZone.IsAlive()) dropZone!.RemoveTransformFromList(spot);
    }

    private static void Paint(Transform spot, Color color)
    {
        var outline = spot.SceneObject.GetComponentInChildren<Outline>(true);
        if (outline != null) outline.Color = color;
    }

    /// <summary>The per-frame check of the spots and the win.</summary>
    public void CheckForMatchPositions()
    {
        bool placedNow = false;
        foreach (var spot in targetPositions)
        {
            if (spot == null) continue;
            // Free is the starting assumption; a fruit found below repaints the spot in the same
            // pass.
            Paint(spot, incorrectPositionColor);
            foreach (var fruit in fruitsToPlace)
            {
                if (OnSpot(fruit, spot))
                {
                    if (!fruit.isGoalAchieved)
                    {
                        MarkPlaced(fruit, spot);
                        placedNow = true;
                    }
                    Paint(spot, correctPositionColor);
                }
                if (!placedNow && dropZone.IsAlive()) dropZone!.AddTransformToList(spot);
            }
        }

        foreach (var fruit in fruitsToPlace)
        {
            if (fruit == null) return;
            Transform? at = null;
            foreach (var spot in targetPositions)
                if (spot != null && OnSpot(fruit, spot)) { at = spot; break; }
            if (at == null)
            {
                // Clearing the flag lets the fruit be marked again when it returns to a spot. One
                // fruit off its spot ends the pass without a win.
                fruit.isGoalAchieved = false;
                return;
            }
            if (!fruit.isGoalAchieved) MarkPlaced(fruit, at);
            Paint(at, correctPositionColor);
        }

        // Reached only when each fruit was found on a spot in this pass, so NearestToTop needs no
        // null test on them.
        var top = NearestToTop();
        foreach (var p in allPickableToFreeze)
            if (p != null && p != top) p.Snap(true);
        // The handler goes before Win is called, so later frames do not report the win again.
        StopChecking();
        gameplayManager?.Win();
    }

    private Pickable? NearestToTop()
    {
        if (topPosition == null) return null;
        Pickable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var fruit in fruitsToPlace)
        {
            float d = Vector3.Distance(fruit.Transform.Position, topPosition.Position);
            if (d < bestDistance) { bestDistance = d; best = fruit; }
        }
        return best;
    }
}
