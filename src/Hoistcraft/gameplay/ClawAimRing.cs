using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// An aiming ring straight below the claw, on whatever lies under it: the player sees where a grab or a
/// drop will land. Over a piece within the claw's reach the ring takes its "grab now" colour.
/// </summary>
public class ClawAimRing : Component
{
    public Player? player;
    /// <summary>Outer diameter of the ring (world units); about the claw's open span.</summary>
    public float size = 0.9f;
    /// <summary>How far down the ring looks for a surface (world units).</summary>
    public float reach = 30f;
    /// <summary>Ring colour over open ground.</summary>
    public Color idleColor = new(0.16f, 0.24f, 0.5f, 0.6f);
    /// <summary>Ring colour when a grab now would take the piece below.</summary>
    public Color readyColor = new(1f, 0.62f, 0.2f, 0.95f);

    [NonCloned] private SceneObject? ring;
    [NonCloned] private MeshRenderer? renderer;

    /// <summary>Where the ring lies now, and whether a grab would reach the piece below.</summary>
    public Vector3 RingPoint { get; private set; }
    public bool OverReachablePiece { get; private set; }

    protected override void OnStart()
    {
        player ??= GetComponentInParent<Player>();
        // A scene root of its own: under the drone or the claw it would join their shadow and their bounds.
        ring = new SceneObject("ClawAimRing");
        ring.Transform.LocalScale = new Vector3(size, 1f, size);
        renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Ring(0.62f);
        renderer.Transparent = true;
        renderer.Material = new Material(idleColor, "ClawAimRing") { Unlit = true };
    }

    // A hidden claw (the vacuum hose takes its place) leaves no ring behind on the ground.
    protected override void OnDisable()
    {
        if (ring.IsAlive()) ring!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ring.IsAlive()) Destroy(ring!);
    }

    protected override void OnLateUpdate()
    {
        if (ring == null || renderer == null) return;
        var from = Transform.Position;
        var held = player?.lastPickableHighlighted is { isGrabbed: true } h ? h : null;
        if (!Below(from, reach, held, out var hit))
        {
            ring.SetActive(false);
            return;
        }
        ring.SetActive(true);
        RingPoint = hit.Point;
        // Just above the surface, so it never flickers into it.
        ring.Transform.Position = hit.Point + new Vector3(0f, 0.03f, 0f);
        ring.Transform.Rotation = Quaternion.Identity;
        var strategy = player?.grappleStrategy;
        var piece = (hit.Collider?.AttachedRigidBody?.SceneObject ?? hit.Collider?.SceneObject)?.GetComponent<Pickable>();
        // Ready only when a grab now would take it: not while holding, nor in the second after a release.
        OverReachablePiece = held == null && player is { canGrab: true } && piece != null && !piece.IsSnapped && strategy != null
            && from.Y - hit.Point.Y <= strategy.distance + strategy.searchRadius;
        float fade = Math.Clamp(1f - (from.Y - hit.Point.Y) / 14f, 0.35f, 1f);
        var colour = OverReachablePiece ? readyColor : idleColor;
        renderer.Material.Color = colour.WithAlpha(colour.A * fade);
    }

    /// <summary>The nearest solid surface straight below, skipping the drone, the claw and the held piece.</summary>
    private static bool Below(Vector3 from, float reach, Pickable? held, out RaycastHit nearest)
    {
        nearest = default;
        int skip = LayerBit("Grapple") | LayerBit("Player") | LayerBit("UI") | LayerBit("Ignore Raycast");
        bool found = false;
        foreach (var hit in ScenePhysics.RaycastAll(from, -Vector3.UnitY, reach, ScenePhysics.AllLayers & ~skip, QueryTriggerInteraction.Ignore))
        {
            var body = hit.Collider?.AttachedRigidBody?.SceneObject ?? hit.Collider?.SceneObject;
            if (held != null && body == held.SceneObject) continue;
            if (!found || hit.Distance < nearest.Distance) { nearest = hit; found = true; }
        }
        return found;
    }

    private static int LayerBit(string name)
    {
        int layer = Layers.NameToLayer(name);
        return layer < 0 ? 0 : 1 << layer;
    }
}
