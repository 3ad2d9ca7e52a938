using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The cargo volume on the ship's deck. The ship leaves, in reverse and without stopping, once every piece of its
/// cargo has snapped into place and nothing that does not belong to it lies on board.
/// </summary>
public class PortShipHandler : Component
{
    /// <summary>The cargo that belongs on board.</summary>
    public List<Pickable> shipPickables = new();
    /// <summary>The ship.</summary>
    public Car? car;
    /// <summary>The vehicle that brings this volume in; the volume stays where it was once that arrives.</summary>
    public Car? mainCar;
    public int incorrectPickablesCount;
    public int alreadySnappedCount;
    public bool thereAreNoIncorrectPickables = true;
    public bool canLeave;

    /// <summary>The ship has been sent off.</summary>
    public bool HasSentShip { get; private set; }

    protected override void OnCreate()
    {
        if (mainCar != null) mainCar.ReachedDestination += OnMainCarArrived;
        foreach (var cargo in shipPickables)
            if (cargo != null) cargo.OnPickableFinishedSnapping += OnCargoSnapped;
    }

    protected override void OnStart() => UpdateService.Instance?.AddOnUpdateHandler(CheckLeave, false);

    protected override void OnDestroy()
    {
        if (mainCar.IsAlive()) mainCar!.ReachedDestination -= OnMainCarArrived;
        foreach (var cargo in shipPickables)
            if (cargo.IsAlive()) cargo.OnPickableFinishedSnapping -= OnCargoSnapped;
        UpdateService.Instance?.RemoveOnUpdateHandler(CheckLeave, false);
    }

    private void OnCargoSnapped()
    {
        alreadySnappedCount++;
        if (alreadySnappedCount >= shipPickables.Count) canLeave = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var piece = ForeignPiece(other);
        if (piece == null) return;
        incorrectPickablesCount++;
        thereAreNoIncorrectPickables = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var piece = ForeignPiece(other);
        if (piece == null) return;
        incorrectPickablesCount--;
        if (incorrectPickablesCount <= 0) thereAreNoIncorrectPickables = true;
    }

    /// <summary>The piece of a collider on layer "Pickable" whose name is not among the cargo's; null otherwise.</summary>
    private Pickable? ForeignPiece(Collider other)
    {
        if (other.SceneObject.Layer != Layers.NameToLayer(Pickable.PickableLayerName)) return null;
        var piece = other.SceneObject.GetComponentInParent<Pickable>(true);
        if (piece == null) return null;
        foreach (var cargo in shipPickables)
            if (cargo != null && cargo.Name == piece.Name) return null;
        return piece;
    }

    private void CheckLeave()
    {
        if (!thereAreNoIncorrectPickables || !canLeave || car == null) return;
        // The cargo sails with the ship: placed, it would otherwise hang where the ship was.
        foreach (var cargo in shipPickables)
            if (cargo.IsAlive()) cargo.Transform.SetParent(car.Transform, true);
        Log.Debug($"Port: '{car.Name}' leaves with its cargo.");
        car.IgnoreDestination(true);
        car.GoBackwards();
        HasSentShip = true;
        UpdateService.Instance?.RemoveOnUpdateHandler(CheckLeave, false);
    }

    private void OnMainCarArrived()
    {
        if (mainCar != null) mainCar.ReachedDestination -= OnMainCarArrived;
        Transform.SetParent(null, true);
    }

    /// <summary>For a restart that skips the intro: the volume stays where it is now.</summary>
    public void SkipIntro()
    {
        if (mainCar != null)
        {
            mainCar.ReachedDestination -= OnMainCarArrived;
            mainCar.ReachedDestination += OnMainCarArrived;
        }
        Transform.SetParent(null, true);
    }
}
