using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The numbered tower: its pieces must settle in their order (0 first). Each piece is counted once, when it
/// first settles; one out of turn blinks red and loses the level. While the vacuum hose is in use nothing is
/// checked or counted, so the check goes on from where the claw left it.
/// </summary>
public class EiffelOrderManager : Component
{
    public GameplayManager? gameplayManager;
    public List<OrderedPickable> allPickablesOrder = new();
    /// <summary>Pieces counted so far (settled with the claw).</summary>
    public int pickablesSnapped;

    private readonly SnapReports reports = new();

    /// <summary>The last piece that settled out of turn, if one did.</summary>
    public Pickable? BrokenBy { get; private set; }

    protected override void OnStart()
    {
        foreach (var entry in allPickablesOrder)
        {
            if (entry == null || entry.pickable == null) continue;
            var e = entry;
            reports.Listen(e.pickable, _ => Report(e));
        }
    }

    protected override void OnDestroy() => reports.Clear();

    /// <summary>The piece may settle now without breaking the order: it is the next number, or not numbered at all.</summary>
    public bool IsNext(Pickable piece)
    {
        foreach (var entry in allPickablesOrder)
            if (entry != null && entry.pickable == piece) return entry.order == pickablesSnapped && reports.IsWaiting(piece);
        return true;
    }

    private void Report(OrderedPickable entry)
    {
        if (Hud.IsVacuumActive) return;
        if (entry.order != pickablesSnapped)
        {
            var piece = entry.pickable!;
            BrokenBy = piece;
            Log.Info($"Tower order broken by {piece.Name}: number {entry.order + 1} came after {pickablesSnapped} piece(s)");
            // The player sees which piece came out of turn before the lose popup covers it.
            PieceFlash.Flash(piece, Color.Red, PieceFlash.LoseDelay);
            ScheduleCall(LoseNow, PieceFlash.LoseDelay);
        }
        pickablesSnapped++;
    }

    private void LoseNow() => (gameplayManager ?? GameplayManager.Instance)?.Lost();
}
