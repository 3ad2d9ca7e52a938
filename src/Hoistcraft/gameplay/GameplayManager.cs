using Hoistcraft.Engine;
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Runs a level while it is played: waits for the first tap, starts the level, divides it into stages of
/// shapes, checks and snaps placed pieces every frame, and ends the level with a win or a loss.
/// </summary>
public partial class GameplayManager : Component
{
    private static readonly EngineLocal<GameplayManager?> instance = new(EngineLifetime.Scene);
    // Lives for the run, across the reload it asks for; a restart in another run does not skip this run's intro.
    private static readonly EngineLocal<bool> skipIntroNext = new();

    public static GameplayManager? Instance { get => instance.Value; private set => instance.Value = value; }

    /// <summary>Set by the restart button just before the level reloads; the next level start skips its intro.</summary>
    public static bool skipIntro { get => skipIntroNext.Value; set => skipIntroNext.Value = value; }

    public List<Pickable> pickables = new();
    public List<Pickable> currentStagePickables = new();
    public List<Pickable> pickablesInGoal = new();
    /// <summary>One shape per stage; each child is a marker named like the piece that belongs there.</summary>
    public SceneObject[] shapesToMatch = [];
    public SceneObject? shapeToMatch;
    public Dictionary<string, SceneObject>? objectsInShape;
    /// <summary>World units within which a piece counts as placed.</summary>
    public float distanceThreshold = 0.3f;
    public SceneObject? tapToStartTxt;
    public SceneObject? tutorial;

    public event Action? OnGameStart;
    public event Action? OnGameWin;
    public event Action? OnGameLost;

    /// <summary>Every piece that reached its exact pose at least once.</summary>
    public HashSet<Pickable> allPickablesSnapped = new();
    public Player? player;
    public CameraFollow? camera;
    public float fixRoadIntroCameraDistance;
    public int currentStage;
    public List<IVehicle> cars = new();
    public IVehicle? mainCar;
    public SceneObject? worldTransform;
    public SceneObject? droneStopOperaTutorial;
    /// <summary>Something else in the scene starts the level; no tap is awaited.</summary>
    public bool skipTap;
    public GameEvents? OnStartGame;
    public GameEvents?[] OnWinStage = [];
    public GameEvents? OnSkipIntro;
    public bool isWinCalled;
    public bool isFailedCalled;
    /// <summary>Markers that move during play; placed pieces of these names follow them.</summary>
    public string[] followShapes = [];
    public bool IsAdTimerStarted;
    public bool started;
    public float portTutorialXPosition = 12f;
    /// <summary>Use each piece's own placing distance instead of <see cref="distanceThreshold"/>.</summary>
    public bool CheckPickableDistance;
    public bool avoidPlaceInvalidPiecesOrder;
    public List<PickablesOrder> pickablesOrder = new();
    public bool isCheckForInterstitialAds;

    private static readonly string[] GhostModelNames = ["model1", "model2", "model3", "model4", "model"];

    public Player? Player => player;

    /// <summary>The level's drone: the manager's, else the first in the scene.</summary>
    public static Player? FindPlayer() => Instance?.player ?? SceneObject.FindFirst<Player>();

    protected override void OnCreate()
    {
        Instance = this;
        pickables = new();
        currentStagePickables = new();
        pickablesInGoal = new();
        cars = new();
        var groupC = GameplayConfig.TestC;
        if (groupC == GrappleStrategyType.C_2 || groupC == GrappleStrategyType.C_3) distanceThreshold = 1.75f;
    }

    protected override void OnStart()
    {
        // Every level answers placing the same way; a scene may bring its own tuned copy.
        if (GetComponent<PlacingFeedback>() == null) SceneObject.AddComponent<PlacingFeedback>();
        if (!skipTap)
        {
            tutorial?.SetActive(false);
            var input = InputManager.Instance;
            if (input != null) input.OnTapEv += TapToStart;
        }
        if (skipIntro) OnSkipIntro?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        pickables.Clear();
        var us = UpdateService.Instance;
        if (us != null)
        {
            us.RemoveOnUpdateHandler(CheckForWin, false);
            us.RemoveOnUpdateHandler(FollowShadowTransform, false);
            if (introStep != null) us.RemoveOnFixedUpdateHandler(introStep, false);
        }
        var input = InputManager.Instance;
        if (input != null)
        {
            input.OnTapEv -= TapToStart;
            input.OnTapEv -= StartTutorial;
        }
    }

    private void TapToStart()
    {
        if (skipIntro) StartGame();
        else OnStartGame?.Invoke();
        tapToStartTxt?.SetActive(false);
        BeginPlayClock();
        var input = InputManager.Instance;
        if (input != null) input.OnTapEv -= TapToStart;
    }

    private void BeginPlayClock()
    {
        IsAdTimerStarted = true;
        OutsideSeams.Ads?.BeginGamePlayTimer();
        Hud.UpdateButtonsForGameplay();
    }

    public void StartGame()
    {
        OutsideSeams.LevelReports?.OnLevelStartedEvent(GameplayConfig.CurrentLevel);
        OnGameStart?.Invoke();
        started = true;
        if (shapesToMatch.Length > 0)
        {
            objectsInShape = new Dictionary<string, SceneObject>();
            GetObjectsInShape();
        }
        if (!IsAdTimerStarted) BeginPlayClock();
        Hud.EnableVacuumButton();
        var us = UpdateService.Instance!;
        us.AddOnUpdateHandler(CheckForWin, false);
        us.RemoveOnUpdateHandler(FollowShadowTransform, false);
        us.AddOnUpdateHandler(FollowShadowTransform, false);
    }

    public void RegisterPickable(Pickable pickable) => pickables.Add(pickable);
    public void RegisterCar(IVehicle car) => cars.Add(car);
    public bool IsOnGoal(Pickable pickable) => pickablesInGoal.Contains(pickable);

    /// <summary>How near (world units) the piece must come to its marker to count: its own distance when per-piece distances are on, else the level's.</summary>
    public float PlacingDistance(Pickable piece) => CheckPickableDistance ? piece.distanceToAutoPlaceShape : distanceThreshold;

    public bool IsInShape(Pickable pickable) =>
        shapesToMatch.Length > 0 && objectsInShape != null && objectsInShape.ContainsKey(pickable.Name);

    /// <summary>Sets up the current stage: its markers by name and the pieces that belong to them.</summary>
    private void GetObjectsInShape()
    {
        objectsInShape ??= new Dictionary<string, SceneObject>();
        objectsInShape.Clear();
        shapeToMatch = shapesToMatch[currentStage];
        foreach (var child in shapeToMatch.Transform.Children)
            objectsInShape[child.Name] = child.SceneObject;
        currentStagePickables.Clear();
        foreach (var p in pickables)
            if (objectsInShape.ContainsKey(p.Name)) currentStagePickables.Add(p);
        pickablesInGoal.Clear();
    }

    /// <summary>The piece is held by the vacuum hose (a child of the drone's "vacuum_hose_low").</summary>
    private bool IsInVacuum(Pickable piece)
    {
        var parent = piece.Transform.Parent;
        if (parent == null || parent.Name != "vacuum_hose_low") return false;
        return player == null || parent.Parent == player.Transform;
    }

    /// <summary>The per-frame stage check.</summary>
    public void CheckForWin()
    {
        if (shapeToMatch != null && objectsInShape != null) CheckShapeStage(objectsInShape);
        else CheckGoalSurfaces();
    }

    private void CheckShapeStage(Dictionary<string, SceneObject> markers)
    {
        foreach (var piece in currentStagePickables)
        {
            if (IsInVacuum(piece)) continue;
            if (avoidPlaceInvalidPiecesOrder && !OrderAllows(piece)) continue;
            if (!markers.TryGetValue(piece.Name, out var marker)) continue;
            float limit = PlacingDistance(piece);
            if (Vector3.DistanceSquared(piece.Transform.Position, marker.Transform.Position) <= limit * limit)
            {
                if (!pickablesInGoal.Contains(piece)) pickablesInGoal.Add(piece);
            }
            else pickablesInGoal.Remove(piece);
        }

        int arrived = 0;
        bool vacuumPlacesAll = Hud.IsVacuumActive && pickablesInGoal.Count == currentStagePickables.Count
            && SceneRules.Current.VacuumPlacesWholeStage;
        for (int i = 0; i < pickablesInGoal.Count; i++)
        {
            var piece = pickablesInGoal[i];
            if (piece.isGrabbed) continue;
            var marker = markers[piece.Name];
            piece.Snap(true);
            var t = piece.Transform;
            var markerPos = marker.Transform.Position;
            t.Position = Motion.MoveTowards(t.Position, markerPos, 1.5f * Time.DeltaTime);
            var target = TargetRotation(piece);
            t.Rotation = Motion.RotateTowards(t.Rotation, target, 1.5707964f);
            foreach (var n in GhostModelNames) marker.Transform.Find(n)?.SceneObject.SetActive(false);
            if (vacuumPlacesAll) t.Position = markerPos;
            if ((t.Position - markerPos).LengthSquared() < 1e-10f && Quaternion.Dot(t.Rotation, target) > 0.999999f)
            {
                piece.PlayPuffVfx();
                allPickablesSnapped.Add(piece);
                arrived++;
            }
        }

        if (pickablesInGoal.Count == currentStagePickables.Count && arrived == pickablesInGoal.Count)
        {
            Win();
            UpdateService.Instance?.RemoveOnUpdateHandler(CheckForWin, false);
        }
    }

    private bool OrderAllows(Pickable piece)
    {
        foreach (var order in pickablesOrder)
            if (order != null && !order.CanBePlaced(piece)) return false;
        return true;
    }

    /// <summary>
    /// The pose a placed piece turns to: the identity, or the piece's alternative z angle when its current
    /// z angle lies nearer to that than to 0 and 360.
    /// </summary>
    public static Quaternion TargetRotation(Pickable piece) => TargetRotation(piece.altRotation, piece.altRotationY, piece.Transform.EulerAngles.Z);

    public static Quaternion TargetRotation(float altRotation, float altRotationY, float z)
    {
        if (altRotation > 0f)
        {
            float d = MathF.Abs(altRotation - z);
            if (d < MathF.Abs(z) && d < MathF.Abs(360f - z)) return Euler.ToQuaternion(0f, altRotationY, altRotation);
        }
        return Quaternion.Identity;
    }

    private void CheckGoalSurfaces()
    {
        foreach (var piece in pickables)
        {
            if (piece.isOnGoal)
            {
                if (!pickablesInGoal.Contains(piece))
                {
                    pickablesInGoal.Add(piece);
                    CheckForInterstitialAds(1000);
                }
            }
            else pickablesInGoal.Remove(piece);
        }
        if (pickablesInGoal.Count == pickables.Count)
        {
            Win();
            UpdateService.Instance?.RemoveOnUpdateHandler(CheckForWin, false);
        }
    }

    /// <summary>A stage is won; after the last one the level is won.</summary>
    public void Win()
    {
        // A piece settling after the lose popup opened must not win the lost level on top of it.
        if (isWinCalled || isFailedCalled) return;
        currentStage++;
        if (currentStage < shapesToMatch.Length)
        {
            GetObjectsInShape();
            UpdateService.Instance?.AddOnUpdateHandler(CheckForWin, false);
            if (currentStage < OnWinStage.Length) OnWinStage[currentStage]?.Invoke();
            return;
        }
        isWinCalled = true;
        OutsideSeams.LevelReports?.OnLevelCompletedEvent(GameplayConfig.CurrentLevel);
        if (LevelManager.HasInstance) LevelManager.Instance.CompleteLevel();
        UIService.Instance?.OpenPopup(PopupType.WinPopup, false);
        if (OnWinStage.Length > 0 && currentStage - 1 >= 0 && currentStage - 1 < OnWinStage.Length)
            OnWinStage[currentStage - 1]?.Invoke();
        OnGameWin?.Invoke();
        skipIntro = false;
    }

    /// <summary>The level is lost; every call opens the lose popup and reports again.</summary>
    public void Lost()
    {
        isFailedCalled = true;
        UIService.Instance?.OpenPopup(PopupType.LostPopup, false);
        OnGameLost?.Invoke();
        OutsideSeams.LevelReports?.OnLevelFailEvent(GameplayConfig.CurrentLevel);
    }

    /// <summary>Placed pieces of moving markers follow their marker; a piece still held by the claw stays with the claw.</summary>
    private void FollowShadowTransform()
    {
        if (followShapes.Length == 0 || objectsInShape == null) return;
        foreach (var name in followShapes)
        {
            if (!objectsInShape.TryGetValue(name, out var marker)) continue;
            foreach (var piece in pickablesInGoal)
                if (piece.Name == marker.Name && !piece.isGrabbed) piece.Transform.Position = marker.Transform.Position;
        }
    }
}
