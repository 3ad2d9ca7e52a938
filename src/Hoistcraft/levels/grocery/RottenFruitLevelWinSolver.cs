using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The trash can of the rotten-fruit level (on its trigger volume): once it holds as many fruits as the goal, the
/// level is won when all of them are rotten and lost when not. Under group E_1 only rotten fruits count and the
/// level is never lost. With the vacuum hose, good fruits dropped in are not counted.
/// </summary>
public sealed class RottenFruitLevelWinSolver : Component
{
    public List<Pickable> rottenPickables = new();
    public List<Pickable> commonPickables = new();
    public GameplayManager? gameplayManager;
    public GroceryStoreLevelInitSolver? groceryStoreLevelInitSolver;
    public TrashCanFruitCounter? trashCanFruitCounter;
    /// <summary>Number of fruits in the can that decides the level.</summary>
    public int fruitGoalCount;
    [NonCloned] public HashSet<Pickable> fruitsOverTrigger = new();
    // Kept as the level data has them; nothing reads them.
    [NonCloned] public List<Pickable> allPickablesInGoal = new();
    [NonCloned] public List<Pickable> allPickables = new();
    /// <summary>The one-time clean-up for the vacuum hose has run.</summary>
    public bool isCounterReset;
    /// <summary>A good fruit went in before the hose was in use.</summary>
    public bool shouldResetCounter;
    /// <summary>The level has been decided.</summary>
    public bool isLevelStatusReceived;

    [NonCloned] private bool listeningToStart;

    private static bool CountsRottenOnly => GameplayConfig.TestE == GrappleStrategyType.E_1;

    public bool IsRotten(Pickable p) => rottenPickables.Contains(p);

    /// <summary>Rotten fruits now in the can.</summary>
    public int RottenInCan
    {
        get
        {
            int n = 0;
            foreach (var p in fruitsOverTrigger) if (IsRotten(p)) n++;
            return n;
        }
    }

    /// <summary>A good fruit is in the can.</summary>
    public bool HoldsGoodFruit
    {
        get
        {
            foreach (var p in fruitsOverTrigger) if (commonPickables.Contains(p)) return true;
            return false;
        }
    }

    protected override void OnCreate()
    {
        fruitsOverTrigger = new HashSet<Pickable>();
        allPickablesInGoal = new List<Pickable>();
        allPickables = new List<Pickable>(rottenPickables);
        allPickables.AddRange(commonPickables);
        trashCanFruitCounter?.UpdateTargetCount(fruitGoalCount);
        UpdateRottenFruitLabel();
        if (groceryStoreLevelInitSolver == null) return;
        groceryStoreLevelInitSolver.OnTutorialEnded += OnTutorialEnded;
        listeningToStart = true;
    }

    protected override void OnDestroy() => StopListeningToStart();

    private void OnTutorialEnded()
    {
        StopListeningToStart();
        GroceryWinTakeover.StopGenericWinCheck(gameplayManager);
    }

    private void StopListeningToStart()
    {
        if (!listeningToStart || groceryStoreLevelInitSolver == null) return;
        groceryStoreLevelInitSolver.OnTutorialEnded -= OnTutorialEnded;
        listeningToStart = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        bool hose = Hud.IsVacuumActive;
        if (shouldResetCounter && hose && fruitsOverTrigger.Count > 0 && !isCounterReset)
        {
            isCounterReset = true;
            shouldResetCounter = false;
            fruitsOverTrigger.RemoveWhere(p => !IsRotten(p));
        }
        var parent = other?.Transform.Parent;
        if (other == null || parent == null) return;
        var piece = parent.GetComponent<Pickable>();
        if (piece != null)
        {
            bool rotten = IsRotten(piece);
            if (hose)
            {
                if (rotten)
                {
                    fruitsOverTrigger.Add(piece);
                    piece.AddTargetToAchieved();
                }
            }
            else
            {
                fruitsOverTrigger.Add(piece);
                if (rotten) piece.AddTargetToAchieved();
                else shouldResetCounter = true;
            }
        }
        UpdateRottenFruitLabel();
        CheckWinOrLoseState();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var piece = other?.Transform.Parent?.GetComponent<Pickable>();
        if (piece != null)
        {
            fruitsOverTrigger.Remove(piece);
            piece.isGoalAchieved = false;
        }
        UpdateRottenFruitLabel();
        CheckWinOrLoseState();
    }

    public void UpdateRottenFruitLabel() =>
        trashCanFruitCounter?.UpdateCurrentCount(CountsRottenOnly ? RottenInCan : fruitsOverTrigger.Count);

    public void CheckWinOrLoseState()
    {
        if (isLevelStatusReceived) return;
        if (CountsRottenOnly)
        {
            int rotten = RottenInCan;
            if (rotten == fruitGoalCount && rotten == fruitsOverTrigger.Count) Decide(true);
            return;
        }
        if (fruitsOverTrigger.Count != fruitGoalCount) return;
        Decide(RottenInCan == fruitsOverTrigger.Count);
    }

    private void Decide(bool won)
    {
        isLevelStatusReceived = true;
        if (won) gameplayManager?.Win();
        else gameplayManager?.Lost();
    }
}
