using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Loses the level when a necessary piece enters one of its lose triggers (a pit, a ledge); the triggers
/// go away then, or when the level is won.
/// </summary>
public class LoseTriggersManager : Component
{
    public List<PickableTriggerNotifier> loseTriggers = new();
    public GameplayManager? gameplayManager;

    /// <summary>The necessary piece that fell in, once one did.</summary>
    public Pickable? LostBy { get; private set; }

    protected override void OnStart()
    {
        gameplayManager = GetComponent<GameplayManager>() ?? gameplayManager;
        if (gameplayManager != null) gameplayManager.OnGameWin += HideTriggers;
        foreach (var trigger in loseTriggers)
            if (trigger != null) trigger.OnPickableEntered += LoseTriggered;
    }

    protected override void OnDestroy()
    {
        if (gameplayManager.IsAlive()) gameplayManager!.OnGameWin -= HideTriggers;
        Unsubscribe();
    }

    private void LoseTriggered(Pickable piece)
    {
        if (!piece.isNecessary) return;
        LostBy = piece;
        RemoveTriggers();
        // The player sees which piece fell before the lose popup covers it.
        PieceFlash.Flash(piece, Color.Red, PieceFlash.LoseDelay);
        ScheduleCall(LoseNow, PieceFlash.LoseDelay);
    }

    private void LoseNow() => (gameplayManager ?? GameplayManager.Instance)?.Lost();

    private void HideTriggers()
    {
        if (gameplayManager != null) gameplayManager.OnGameWin -= HideTriggers;
        RemoveTriggers();
    }

    private void RemoveTriggers()
    {
        Unsubscribe();
        foreach (var trigger in loseTriggers)
            if (trigger.IsAlive()) Destroy(trigger.SceneObject);
    }

    private void Unsubscribe()
    {
        foreach (var trigger in loseTriggers)
            if (trigger.IsAlive()) trigger.OnPickableEntered -= LoseTriggered;
    }
}
