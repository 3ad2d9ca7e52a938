using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// A placing sequence: a listed piece may be placed only once every piece before it is snapped. With
/// <see cref="loseLevel"/>, a listed piece that settles out of turn loses the level.
/// </summary>
public class PickablesOrder : Component
{
    public List<Pickable> pickablesOrder = new();
    public bool loseLevel;
    /// <summary>Pieces outside the list wait until the whole list is placed.</summary>
    public bool pickableOrderAreMandatoryForNotContainingObjets;

    /// <summary>The piece that broke the order, once one did.</summary>
    public Pickable? BrokenBy { get; private set; }

    /// <summary>Raised when a listed piece settles out of turn, before the level is lost.</summary>
    public event Action<Pickable>? OnOrderBroken;

    private readonly Dictionary<Pickable, Action> snapHandlers = new();

    public bool CanBePlaced(Pickable pickable)
    {
        if (pickablesOrder.Contains(pickable))
        {
            foreach (var p in pickablesOrder)
            {
                if (p == pickable) return true;
                if (p == null || !p.IsSnapped) return false;
            }
            return true;
        }
        if (!pickableOrderAreMandatoryForNotContainingObjets) return true;
        foreach (var p in pickablesOrder)
            if (p == null || !p.IsSnapped) return false;
        return true;
    }

    /// <summary>The first listed piece not yet snapped: the one the order asks for now (null once all are).</summary>
    public Pickable? NextInOrder => pickablesOrder.FirstOrDefault(p => p != null && !p.IsSnapped);

    protected override void OnStart()
    {
        foreach (var piece in pickablesOrder)
        {
            if (piece == null || snapHandlers.ContainsKey(piece)) continue;
            var p = piece;
            Action handler = () => PieceSnapped(p);
            snapHandlers[p] = handler;
            p.OnPickableFinishedSnapping += handler;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (piece, handler) in snapHandlers)
            if (piece.IsAlive()) piece.OnPickableFinishedSnapping -= handler;
        snapHandlers.Clear();
    }

    private void PieceSnapped(Pickable piece)
    {
        if (!loseLevel || CanBePlaced(piece) || BrokenBy != null) return;
        BrokenBy = piece;
        Log.Info($"Placing order broken by {piece.Name}");
        OnOrderBroken?.Invoke(piece);
        // The player sees which piece came out of turn before the lose popup covers it.
        PieceFlash.Flash(piece, Color.Red, PieceFlash.LoseDelay);
        ScheduleCall(LoseNow, PieceFlash.LoseDelay);
    }

    private void LoseNow() => GameplayManager.Instance?.Lost();
}
