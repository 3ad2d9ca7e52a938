using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Keeps the level's play area (its pieces, markers and goals, and the room the drone flies in) inside the
/// band of the screen between the HUD and the banner, at any drone height and window shape. The camera
/// follows a focus point that tracks the drone but stops where the area would leave the band, and the lens
/// widens past the shape-adapted field of view when the area would not fit at all.
/// </summary>
public class PlayAreaFraming : Component
{
    public CameraFollow? follow;
    public AdaptableCamera? adaptable;
    /// <summary>Height of the HUD's top row in canvas reference units (1080 × 1920).</summary>
    public float hudTop = 200f;
    /// <summary>Height of the banner strip at the bottom in canvas reference units.</summary>
    public float bannerHeight = 150f;
    /// <summary>Room kept around the area inside the band (world units).</summary>
    public float margin = 0.3f;
    /// <summary>How far below the drone its claw and a held piece reach (world units).</summary>
    public float clawReach = 2.3f;

    [NonCloned] private SceneObject? drone;
    [NonCloned] private SceneObject? focus;
    [NonCloned] private Camera? lens;
    [NonCloned] private Bounds area;
    [NonCloned] private int framedWidth, framedHeight;
    [NonCloned] private Vector2 xRange, yRange;

    /// <summary>The field of view the framing chose (degrees).</summary>
    public float FieldOfView { get; private set; }
    /// <summary>The box kept in view (world space).</summary>
    public Bounds Area => area;

    protected override void OnStart()
    {
        follow ??= GetComponent<CameraFollow>();
        adaptable ??= GetComponent<AdaptableCamera>();
        lens = GetComponent<Camera>();
        if (follow == null || lens == null) return;
        drone = follow.target;
        var measured = MeasureArea();
        if (measured == null || drone == null) return;
        area = measured.Value;
        focus = new SceneObject("CameraFocus");
        focus.Transform.Position = DronePosition();
        follow.target = focus;
    }

    protected override void OnDestroy()
    {
        if (focus.IsAlive()) Destroy(focus!);
    }

    /// <summary>Pieces, markers, goals and the drone's room, as the level starts.</summary>
    private Bounds? MeasureArea()
    {
        var box = default(Bounds);
        bool any = false;
        void Add(Bounds b) { if (!any) { box = b; any = true; } else box.Encapsulate(b); }
        foreach (var piece in SceneObject.FindAll<Pickable>())
            foreach (var c in piece.colliders)
                if (c.IsAlive() && c.Enabled) Add(c.Bounds);
        var gm = GameplayManager.Instance;
        if (gm != null)
            foreach (var shape in gm.shapesToMatch)
                if (shape != null)
                    foreach (var r in shape.GetComponentsInChildren<MeshRenderer>(true))
                        if (r.Mesh != null) { var (min, max) = r.WorldBounds; Add(new Bounds((min + max) / 2, max - min)); }
        foreach (var goal in SceneObject.FindWithTag(Pickable.GoalTag))
            if (goal.GetComponent<Collider>() is { } gc) Add(gc.Bounds);
        if (!any) return null;
        // The room the drone's centre flies in, with its claw hanging below; without one, where it starts.
        bool room = false;
        foreach (var bounds in SceneObject.FindAll<MovementBounds>())
        {
            if (bounds.target != drone || bounds.GetComponent<Collider>() is not { } volume) continue;
            AddDroneSpan(volume.Bounds.Min, volume.Bounds.Max);
            room = true;
        }
        if (!room) AddDroneSpan(DronePosition(), DronePosition());
        void AddDroneSpan(Vector3 low, Vector3 high)
        {
            var min = new Vector3(low.X, low.Y - clawReach, box.Center.Z);
            var max = new Vector3(high.X, high.Y + 0.4f, box.Center.Z);
            Add(new Bounds((min + max) / 2, max - min));
        }
        box.Expand(2f * margin);
        return box;
    }

    private Vector3 DronePosition()
    {
        var body = drone!.GetComponent<RigidBody>();
        return body.IsAlive() && !body!.IsKinematic ? body.Position : drone.Transform.Position;
    }

    protected override void OnFixedUpdate()
    {
        if (focus == null || !drone.IsAlive() || follow == null) return;
        Reframe();
        var offset = follow.offset + CameraTuning.MainCameraOffsetPosition;
        var p = DronePosition();
        focus.Transform.Position = new Vector3(
            Math.Clamp(p.X + offset.X, xRange.X, xRange.Y) - offset.X,
            Math.Clamp(p.Y + offset.Y, yRange.X, yRange.Y) - offset.Y,
            p.Z);
    }

    protected override void OnLateUpdate()
    {
        if (focus != null) Reframe();
    }

    /// <summary>Chooses the lens and the camera's allowed room for the current window shape.</summary>
    private void Reframe()
    {
        if (Screen.Width == framedWidth && Screen.Height == framedHeight) return;
        framedWidth = Screen.Width; framedHeight = Screen.Height;
        adaptable?.Adapt();
        float baseFov = lens!.FieldOfView;
        var (top, bottom) = BandEdges();
        var camZ = area.Center.Z + (follow!.offset.Z + CameraTuning.MainCameraOffsetPosition.Z);
        var rotation = lens.Transform.Rotation;
        // The narrowest lens at which some camera position holds the whole area inside the band.
        float lo = baseFov, hi = 150f;
        if (!Fits(baseFov, top, bottom, camZ, rotation, out _, out _))
        {
            for (int i = 0; i < 24; i++)
            {
                float mid = (lo + hi) / 2;
                if (Fits(mid, top, bottom, camZ, rotation, out _, out _)) hi = mid; else lo = mid;
            }
            lo = hi;
        }
        FieldOfView = lo;
        Fits(FieldOfView, top, bottom, camZ, rotation, out xRange, out yRange);
        if (adaptable != null) adaptable.SetFOV(FieldOfView); else lens.FieldOfView = FieldOfView;
        Log.Debug($"Camera framing {framedWidth}x{framedHeight}: field of view {FieldOfView:0.0}, camera x {xRange.X:0.00}..{xRange.Y:0.00}, y {yRange.X:0.00}..{yRange.Y:0.00}");
    }

    /// <summary>The band's top and bottom in normalised screen height (−1 bottom, 1 top).</summary>
    private (float top, float bottom) BandEdges()
    {
        float scale = 1f;
        foreach (var canvas in SceneObject.FindAll<Canvas>())
            if (canvas.IsActiveAndEnabled) { scale = canvas.ScaleFactor; break; }
        float h = Math.Max(1, Screen.Height);
        return (1f - 2f * Math.Clamp(hudTop * scale / h, 0f, 0.45f), -1f + 2f * Math.Clamp(bannerHeight * scale / h, 0f, 0.45f));
    }

    /// <summary>
    /// Whether the area fits inside the band through a lens of <paramref name="fov"/> degrees, and the camera
    /// x and y ranges (at depth <paramref name="camZ"/>) that keep it there.
    /// </summary>
    private bool Fits(float fov, float top, float bottom, float camZ, Quaternion rotation, out Vector2 xs, out Vector2 ys)
    {
        float t = 1f / MathF.Tan(fov * MathF.PI / 360f);
        float aspect = Math.Max(1, Screen.Width) / (float)Math.Max(1, Screen.Height);
        var inverse = Quaternion.Conjugate(rotation);
        var c = area.Center;
        // x: corners project to |t/aspect · x/z| ≤ 1; y: bottom ≤ t · y/z ≤ top, each found by halving over the camera's position.
        float Ndc(Vector3 cam, Vector3 corner, bool vertical)
        {
            var local = Vector3.Transform(corner - cam, inverse);
            float z = Math.Max(local.Z, 1e-3f);
            return vertical ? t * local.Y / z : t / aspect * local.X / z;
        }
        (float min, float max) Extent(Vector3 cam, bool vertical)
        {
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? area.Min.X : area.Max.X, (i & 2) == 0 ? area.Min.Y : area.Max.Y, (i & 4) == 0 ? area.Min.Z : area.Max.Z);
                float n = Ndc(cam, corner, vertical);
                min = MathF.Min(min, n); max = MathF.Max(max, n);
            }
            return (min, max);
        }
        float span = 2f * (area.Size.X + area.Size.Y + MathF.Abs(camZ - c.Z)) + 10f;
        // Lowest and highest camera coordinate on one axis that keep the area's far edges inside (lowLimit, highLimit).
        Vector2 Range(bool vertical, float lowLimit, float highLimit)
        {
            Vector3 At(float v) => vertical ? new Vector3(c.X, v, camZ) : new Vector3(v, c.Y, camZ);
            float centre = vertical ? c.Y : c.X;
            // Moving the camera up (right) moves the area down (left) on screen.
            float a = centre - span, b = centre + span;
            for (int i = 0; i < 30; i++) { float m = (a + b) / 2; if (Extent(At(m), vertical).max > highLimit) a = m; else b = m; }
            float first = b;
            a = centre - span; b = centre + span;
            for (int i = 0; i < 30; i++) { float m = (a + b) / 2; if (Extent(At(m), vertical).min < lowLimit) b = m; else a = m; }
            return new Vector2(first, a);
        }
        xs = Range(false, -1f, 1f);
        ys = Range(true, bottom, top);
        return xs.X <= xs.Y && ys.X <= ys.Y;
    }
}
