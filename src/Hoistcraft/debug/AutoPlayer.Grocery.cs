using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Debug;

// The grocery store: which goods the level wants and where they go, read from its scale, can, pyramid and
// washing fruits.
public sealed partial class AutoPlayer
{
    private bool groceryRead;
    private GroceryStoreScale? scale;
    private List<Pickable> scaleLoad = new();
    private RottenFruitLevelWinSolver? trashCan;
    private GroceryStorePyramidWinSolver? pyramid;

    private void ReadGrocery()
    {
        if (groceryRead || gm == null) return;
        groceryRead = true;
        scale = SceneObject.FindFirst<GroceryStoreScale>();
        if (scale != null) scaleLoad = ChooseLoad(scale);
        trashCan = SceneObject.FindFirst<RottenFruitLevelWinSolver>();
        pyramid = SceneObject.FindFirst<GroceryStorePyramidWinSolver>();
    }

    /// <summary>The fewest goods whose weights add up to the scale's target (the heaviest first on a tie).</summary>
    private static List<Pickable> ChooseLoad(GroceryStoreScale scale)
    {
        var goods = scale.allPickableWeight.Where(w => w != null && w.pickable != null).OrderByDescending(w => w.weight).ToList();
        List<PickableWeight>? best = null;
        int n = goods.Count;
        for (int mask = 1; mask < 1 << Math.Min(n, 16); mask++)
        {
            var pick = goods.Where((_, i) => (mask & (1 << i)) != 0).ToList();
            if (MathF.Abs(pick.Sum(w => w.weight) - scale.TargetWeight) >= GroceryStoreScale.WeightTolerance) continue;
            if (best == null || pick.Count < best.Count) best = pick;
        }
        Log.Debug($"Autoplay: weighing out {scale.TargetWeight:0.#} with {(best == null ? "nothing that adds up" : string.Join(" + ", best.Select(w => $"{w.pickable!.Name} ({w.weight:0.#})")))}.");
        return best?.Select(w => w.pickable!).ToList() ?? new List<Pickable>();
    }

    /// <summary>The pieces this grocery level wants moved, or null when the level has no such rule.</summary>
    private List<Pickable>? GroceryPieces()
    {
        ReadGrocery();
        if (scale != null) return scaleLoad;
        if (trashCan != null) return trashCan.rottenPickables;
        if (pyramid != null) return pyramid.fruitsToPlace;
        return null;
    }

    /// <summary>A good fruit lying in the trash can, to be taken out.</summary>
    private Pickable? Misplaced()
    {
        ReadGrocery();
        if (trashCan == null || trashCan.isLevelStatusReceived) return null;
        return trashCan.commonPickables.FirstOrDefault(p => p.IsAlive() && trashCan.fruitsOverTrigger.Contains(p) && !p.isGrabbed);
    }

    /// <summary>A pyramid fruit counts once it rests, let go, on a spot.</summary>
    private bool OnPyramidSpot(Pickable p) => pyramid != null && pyramid.targetPositions.Any(t => t != null && Vector3.Distance(p.Transform.Position, t.Position) <= pyramid.minMatchDistance);

    /// <summary>The lowest free spot of the pyramid (the upper ones stand on the lower).</summary>
    private Vector3? PyramidSpotFor(Pickable piece)
    {
        if (pyramid == null) return null;
        var free = pyramid.targetPositions.Where(t => t != null && !pyramid.fruitsToPlace.Any(f => f != piece && f.IsAlive() && Vector3.Distance(f.Transform.Position, t.Position) <= pyramid.minMatchDistance * 1.5f))
            .OrderBy(t => t.Position.Y).ThenBy(t => pyramid.targetPositions.IndexOf(t)).FirstOrDefault();
        return free?.Position;
    }
}
