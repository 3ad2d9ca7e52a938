using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The store's scale: sums the weights of the goods resting on it and turns the dial's pointer to that weight,
/// <see cref="CurrentScaleDistance"/> degrees per unit. Raises <see cref="OnTargetWeightReached"/> once, when the
/// pointer shows the target weight (or when the vacuum hose has loaded it with a full heap).
/// </summary>
public sealed class GroceryStoreScale : Component
{
    /// <summary>With the hose, a load of at least this weight completes the scale at once.</summary>
    public const float HoseLoadToComplete = 8f;
    /// <summary>The pointer shows the weight when within this many degrees of it.</summary>
    public const float PointerTolerance = 3f;
    /// <summary>The load matches the target within this weight.</summary>
    public const float WeightTolerance = 0.1f;
    /// <summary>The pointer's pose at the end of the dial (about 74.9° about z), where a full hose load sends it.</summary>
    public static readonly Quaternion PointerEndRotation = new(0f, 0f, -0.6080418f, -0.793905f);

    /// <summary>Raised once, when the scale shows the target.</summary>
    public event Action? OnTargetWeightReached;

    /// <summary>The dial's pointer; turns about its local z axis.</summary>
    public SceneObject? scaleArrow;
    /// <summary>The dial's marks; their count sets how far one unit of weight turns the pointer.</summary>
    public List<SceneObject> scales = new();
    /// <summary>Every weighable object of the level.</summary>
    public List<PickableWeight> allPickableWeight = new();
    public float currentTargetWeight;
    [NonCloned] public HashSet<PickableWeight> pickablesInScale = new();
    // Editor data with no behaviour of its own.
    public float currentWeight;
    /// <summary>The vacuum hose has loaded a full heap onto the scale.</summary>
    public bool completeLevelForcefully;

    [NonCloned] private bool registered;
    [NonCloned] private float shownWeight;

    public float TargetWeight => currentTargetWeight;

    /// <summary>Summed weight of the goods now on the scale.</summary>
    public float CurrentWeightInScale
    {
        get
        {
            float sum = 0f;
            foreach (var w in pickablesInScale) sum += w.weight;
            return sum;
        }
    }

    /// <summary>Degrees the pointer turns per unit of weight: a full turn over the marks, clockwise.</summary>
    public float CurrentScaleDistance => -360f / scales.Count;

    protected override void OnCreate()
    {
        pickablesInScale = new HashSet<PickableWeight>();
        var updates = UpdateService.Instance;
        if (updates == null) return;
        updates.AddOnUpdateHandler(CheckWeight, false);
        updates.AddOnUpdateHandler(TurnPointer, false);
        registered = true;
    }

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (!registered) return;
        registered = false;
        var updates = UpdateService.Instance;
        if (updates == null) return;
        updates.RemoveOnUpdateHandler(CheckWeight, false);
        updates.RemoveOnUpdateHandler(TurnPointer, false);
    }

    private static bool HoseInUse => GameplayManager.FindPlayer()?.Transform.Find(Pickable.VacuumHoseName)?.SceneObject.ActiveInHierarchy ?? false;

    /// <summary>
    /// How far (degrees) the pointer, turned by <paramref name="pointerRotation"/>, still is from showing <paramref name="weight"/>
    /// on a dial of <paramref name="marks"/> marks. The pointer's angle from the top alone cannot tell 150° on the way
    /// round from 150° past half (5 and 7 on twelve marks), so the side of the dial it stands on picks the turn:
    /// past half it is measured from the other side.
    /// </summary>
    public static float PointerError(Quaternion pointerRotation, float weight, int marks)
    {
        float perUnit = 360f / marks;
        var up = Vector3.Transform(Vector3.UnitY, pointerRotation);
        float fromTop = AngleBetween(Vector3.UnitY, up);
        // The dial turns clockwise (negative z): the first half has the pointer's up to the right.
        bool farSide = up.X < -1e-4f;
        float turn = farSide ? 360f - fromTop : fromTop;
        return turn - weight * perUnit;
    }

    /// <summary>Unsigned angle in degrees between two directions (0 … 180).</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(d, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The per-frame weighing.</summary>
    public void CheckWeight()
    {
        foreach (var entry in allPickableWeight)
        {
            if (entry == null || entry.pickable == null) continue;
            if (entry.pickable.isOnGoal) pickablesInScale.Add(entry);
            else pickablesInScale.Remove(entry);
        }
        float w = CurrentWeightInScale;
        if (w != shownWeight)
        {
            shownWeight = w;
            Log.Debug($"Scale: {w:0.#} kg of {currentTargetWeight:0.#} kg");
        }
        float a = scaleArrow != null ? PointerError(scaleArrow.Transform.Rotation, w, scales.Count) : float.PositiveInfinity;
        if (HoseInUse && w >= HoseLoadToComplete) completeLevelForcefully = true;
        if ((MathF.Abs(a) < PointerTolerance && MathF.Abs(w - currentTargetWeight) < WeightTolerance) || completeLevelForcefully)
        {
            Unregister();
            OnTargetWeightReached?.Invoke();
        }
    }

    /// <summary>The per-frame pointer: eases towards the load's weight; a full hose load sends it to the end.</summary>
    public void TurnPointer()
    {
        if (scaleArrow == null || scales.Count == 0) return;
        var t = scaleArrow.Transform;
        float w = CurrentWeightInScale;
        if (HoseInUse && w >= HoseLoadToComplete)
        {
            t.LocalRotation = PointerEndRotation;
            return;
        }
        var target = Euler.ToQuaternion(0f, 0f, w * CurrentScaleDistance);
        // The plain blend, no short-way flip: past half a turn the pointer keeps sweeping the same way round.
        t.LocalRotation = Quaternion.Normalize(Extent.Lerp(t.LocalRotation, target, Time.DeltaTime, false));
    }
}
