using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The stone circle: one stone must settle first, and nothing may fall into the lose zones. A stone out of
/// turn, or anything in a lose zone, blinks red and loses the level; the zones switch themselves off at
/// the first fall, so they lose once. While the vacuum hose is in use the first-stone rule is not applied.
/// </summary>
public class StonehengeManager : Component
{
    public GameplayManager? gameplayManager;
    /// <summary>The stone that must settle before any other.</summary>
    public Pickable? firstToPositionPickable;
    public List<Pickable> allPickables = new();
    public List<PickableTriggerNotifier> loseTriggers = new();
    /// <summary>Stones counted so far (settled with the claw).</summary>
    public int pickablesSnapped;

    private readonly SnapReports reports = new();
    private GameplayManager? subscribedManager;

    /// <summary>The last stone that broke a rule (out of turn or into a lose zone), if one did.</summary>
    public Pickable? BrokenBy { get; private set; }

    protected override void OnStart()
    {
        foreach (var piece in allPickables) reports.Listen(piece, Report);
        foreach (var trigger in loseTriggers)
            if (trigger != null) trigger.OnPickableEntered += FellIntoLoseZone;
        subscribedManager = gameplayManager ?? GameplayManager.Instance;
        // Once the circle stands the level is over; a stone rolling off later does not lose it.
        if (subscribedManager != null) subscribedManager.OnGameWin += UnsubscribeTriggers;
    }

    protected override void OnDestroy()
    {
        reports.Clear();
        UnsubscribeTriggers();
        if (subscribedManager.IsAlive()) subscribedManager!.OnGameWin -= UnsubscribeTriggers;
    }

    /// <summary>The stone may settle now without breaking the order: the first stone before all, any other after it.</summary>
    public bool MayGoNow(Pickable piece)
    {
        if (!allPickables.Contains(piece)) return true;
        return piece == firstToPositionPickable ? pickablesSnapped == 0 : pickablesSnapped > 0;
    }

    private void Report(Pickable piece)
    {
        if (Hud.IsVacuumActive) return;
        bool isFirst = piece == firstToPositionPickable;
        if (isFirst ? pickablesSnapped > 0 : pickablesSnapped == 0)
        {
            Log.Info(isFirst
                ? $"Stone circle: {piece.Name} had to come first, {pickablesSnapped} stone(s) came before it"
                : $"Stone circle: {piece.Name} came before {firstToPositionPickable?.Name}");
            Break(piece);
        }
        pickablesSnapped++;
    }

    private void FellIntoLoseZone(Pickable piece)
    {
        // Every zone goes at once, so this loses the level once.
        UnsubscribeTriggers();
        foreach (var trigger in loseTriggers)
            if (trigger.IsAlive()) trigger.SceneObject.SetActive(false);
        Log.Info($"Stone circle: {piece.Name} fell into a lose zone");
        Break(piece);
    }

    private void Break(Pickable piece)
    {
        BrokenBy = piece;
        // The player sees which stone broke the rule before the lose popup covers it.
        PieceFlash.Flash(piece, Color.Red, PieceFlash.LoseDelay);
        ScheduleCall(LoseNow, PieceFlash.LoseDelay);
    }

    private void LoseNow() => (gameplayManager ?? GameplayManager.Instance)?.Lost();

    private void UnsubscribeTriggers()
    {
        foreach (var trigger in loseTriggers)
            if (trigger.IsAlive()) trigger.OnPickableEntered -= FellIntoLoseZone;
    }
}
