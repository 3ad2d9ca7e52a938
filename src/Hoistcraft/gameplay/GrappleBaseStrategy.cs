using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Meta;

namespace Hoistcraft.Gameplay;

/// <summary>
/// The grab attempt and the release shared by every control scheme; subclasses only bind them to inputs.
/// </summary>
public abstract class GrappleBaseStrategy : Component
{
    public Grapple? grapple;
    public Transform? grappleTransform;
    public Player? player;
    public string PICKABLE_LAYER = "Pickable";
    /// <summary>How far below the claw a piece is searched (world units).</summary>
    public float distance = 0.8f;
    /// <summary>
    /// Radius of the downward search (world units). The drone template widens it to the claw's grip, so a grab
    /// that lands off-centre but with the claw over the piece still takes it.
    /// </summary>
    public float searchRadius = 0.05f;
    /// <summary>How far below and around the claw a grab that found nothing looks for the piece the player aimed at (world units).</summary>
    public float missCueReach = 1.5f;

    protected override void OnCreate()
    {
        player ??= GetComponent<Player>();
        grapple = player?.grapple;
        grappleTransform = grapple?.Transform;
    }

    /// <summary>The scheme this strategy serves; the drone's list holds it at this index.</summary>
    public abstract RealGrappleStrategyType StrategyType { get; }

    /// <summary>A short sphere cast straight down from the claw; the piece hit, or null with <paramref name="hitSomething"/> telling whether anything was hit.</summary>
    protected Pickable? SearchBelow(out bool hitSomething)
    {
        hitSomething = false;
        if (grappleTransform == null) return null;
        int layer = Layers.NameToLayer(PICKABLE_LAYER);
        if (layer < 0) return null;
        var down = -grappleTransform.Up;
        if (!ScenePhysics.SphereCast(grappleTransform.Position, searchRadius, down, out var hit, distance, 1 << layer)) return null;
        hitSomething = true;
        var body = hit.RigidBody?.SceneObject ?? hit.SceneObject;
        return body.GetComponent<Pickable>();
    }

    /// <summary>One grab attempt: finds a piece below the claw, closes the claw on it and anchors it.</summary>
    public virtual void TryPickUp()
    {
        if (player == null || grapple == null) return;
        if (grapple.IsClosed || !player.canGrab) return;
        var piece = SearchBelow(out bool hit);
        if (hit)
        {
            if (player.lastPickableHighlighted == null)
            {
                if (piece != null)
                {
                    if (piece.IsSnapped) return;
                    player.lastPickableHighlighted = piece;
                }
                else if (GameplayConfig.TestA == GrappleStrategyType.A2)
                {
                    Hud.ShowMoveCloser();
                }
            }
            var target = player.lastPickableHighlighted;
            if (target != null)
            {
                target.EnableOutline(true);
                if (target.IsSnapped) return;
                grapple.Close();
                player.canGrab = false;
                player.RaiseTryToPickUpObject(GrabState.GRAB);
                target.isGrabbed = true;
                target.TryAnchorToAndNotify(grapple.rigidBody!);
                OnObjectPickuped();
            }
        }
        else
        {
            if (GameplayConfig.TestA == GrappleStrategyType.A2)
            {
                player.RaiseTryToPickUpObject(GrabState.FAIL);
                Hud.ShowMoveCloser();
            }
            if (CuesMissedGrab && AimedAtAPiece()) MissedGrab();
        }
    }

    /// <summary>A grab that found nothing is answered with a cue; the magnet, which tries every step, stays quiet.</summary>
    protected virtual bool CuesMissedGrab => true;

    /// <summary>A loose piece lies near below the claw: the finger up was meant as a grab, not the end of a flight.</summary>
    private bool AimedAtAPiece()
    {
        int layer = Layers.NameToLayer(PICKABLE_LAYER);
        if (grappleTransform == null || layer < 0) return false;
        var centre = grappleTransform.Position - new Vector3(0f, missCueReach * 0.5f, 0f);
        foreach (var c in ScenePhysics.OverlapSphere(centre, missCueReach, 1 << layer))
        {
            var piece = (c.AttachedRigidBody?.SceneObject ?? c.SceneObject).GetComponent<Pickable>();
            if (piece != null && !piece.IsSnapped && !piece.isGrabbed) return true;
        }
        return false;
    }

    /// <summary>The claw shakes its head and the drone tells its listeners.</summary>
    private void MissedGrab()
    {
        grapple?.Shake();
        SoundManager.Play(SoundEffect.NearMiss);
        player?.RaiseGrabMissed();
    }

    /// <summary>Hands over to the drone's release; back to grab mode once nothing is held.</summary>
    public virtual void Release()
    {
        if (player == null) return;
        player.OnRelease();
        if (player.lastPickableHighlighted == null) OnObjectReleased();
    }

    /// <summary>The piece a grab attempt would take now, if any.</summary>
    public Pickable? PickableBelow() => SearchBelow(out _);

    /// <summary>The same search as a grab attempt; tells the drone's listeners when the claw is above a piece.</summary>
    public virtual void DispatchCallbackIsOverAPickable()
    {
        if (player == null) return;
        if (SearchBelow(out _) != null) player.RaiseOverPickable();
    }

    protected virtual void OnObjectPickuped() { }
    protected virtual void OnObjectReleased() { }

    // ---- Finger-up schemes: the same finger up either grabs or lets go ----

    /// <summary>The next finger up grabs (<paramref name="grab"/>) or lets go.</summary>
    protected void BindFingerUp(bool grab)
    {
        var input = InputManager.Instance;
        if (input == null) return;
        Action off = grab ? Release : TryPickUp;
        Action on = grab ? TryPickUp : Release;
        input.OnReleaseEv -= off;
        input.OnReleaseEv += on;
    }

    protected void UnbindFingerUp()
    {
        var input = InputManager.Instance;
        if (input == null) return;
        input.OnReleaseEv -= TryPickUp;
        input.OnReleaseEv -= Release;
    }

    // ---- The level's start and end, for schemes that show or hide controls with it ----

    /// <summary>Hears the level's start (at once if it has started) and its end, once each.</summary>
    protected void ListenToLevel()
    {
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        gm.OnGameLost -= HandleLevelEnd; gm.OnGameLost += HandleLevelEnd;
        gm.OnGameWin -= HandleLevelEnd; gm.OnGameWin += HandleLevelEnd;
        if (gm.started) HandleLevelStart();
        else { gm.OnGameStart -= HandleLevelStart; gm.OnGameStart += HandleLevelStart; }
    }

    protected void StopListeningToLevel()
    {
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        gm.OnGameStart -= HandleLevelStart;
        gm.OnGameLost -= HandleLevelEnd;
        gm.OnGameWin -= HandleLevelEnd;
    }

    protected virtual void OnLevelStarted() { }
    protected virtual void OnLevelEnded() { }

    private void HandleLevelStart()
    {
        var gm = GameplayManager.Instance;
        if (gm != null) gm.OnGameStart -= HandleLevelStart;
        OnLevelStarted();
    }

    private void HandleLevelEnd()
    {
        var gm = GameplayManager.Instance;
        if (gm != null)
        {
            gm.OnGameLost -= HandleLevelEnd;
            gm.OnGameWin -= HandleLevelEnd;
        }
        OnLevelEnded();
    }
}
