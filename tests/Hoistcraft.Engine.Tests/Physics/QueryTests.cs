/*
 * Checks ray casts, sphere casts, overlap spheres and closest points against results worked out by
 * hand. The query tests first call Scene, which builds a fixed layout and runs one step; the pose
 * test builds its own rotated object instead. Hits are identified by object name, with an empty
 * string for no hit.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class QueryTests : PhysicsFixture
{
    private const int Pickable = 8;
    private const int Grapple = 9;

    /// <summary>Ground at y 0 (Default), a pickable box on it at x 0, a trigger box (Grapple) at x 3.</summary>
    private void Scene()
    {
        // Ground ends at y 0, while the piece and the zone both fill y 0 to 1, so a cast from y 5
        // meets them after 4 and the ground after 5.
        Ground();
        var piece = Box(new Vector3(0, 0.5f, 0), name: "Piece");
        piece.SceneObject.Layer = Pickable;
        var zone = new SceneObject("Zone") { Layer = Grapple };
        zone.Transform.Position = new Vector3(3, 0.5f, 0);
        var zc = zone.AddComponent<BoxCollider>();
        zc.IsTrigger = true;
        Steps(1);
    }

    /// <summary>
    /// Each row gives the cast kind, layer mask, trigger handling and expected name. The kind's
    /// prefix picks ray or sphere, and its suffix picks the column: x 3 through the trigger zone,
    /// otherwise x 0 through the piece. The last row's mask leaves out Default, so with triggers
    /// ignored not even the ground is hit.
    /// </summary>
    public static TheoryData<string, int, QueryTriggerInteraction, string> Casts => new()
    {
        { "ray", ScenePhysics.AllLayers, QueryTriggerInteraction.UseGlobal, "Piece" },
        { "ray", 1 << 0, QueryTriggerInteraction.UseGlobal, "Ground" },
        { "ray", 0, QueryTriggerInteraction.UseGlobal, "" },
        { "sphere", ScenePhysics.AllLayers, QueryTriggerInteraction.UseGlobal, "Piece" },
        { "sphere", 1 << 0, QueryTriggerInteraction.UseGlobal, "Ground" },
        { "ray-trigger", ScenePhysics.AllLayers, QueryTriggerInteraction.Collide, "Zone" },
        { "ray-trigger", ScenePhysics.AllLayers, QueryTriggerInteraction.Ignore, "Ground" },
        { "sphere-trigger", 1 << 8 | 1 << 9, QueryTriggerInteraction.Collide, "Zone" },
        { "sphere-trigger", 1 << 8 | 1 << 9, QueryTriggerInteraction.Ignore, "" },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void CastsDownwardsHitTheFirstColliderInTheMask(string kind, int mask, QueryTriggerInteraction q, string expected)
    {
        Scene();
        float x = kind.EndsWith("trigger", StringComparison.Ordinal) ? 3f : 0f;
        var origin = new Vector3(x, 5, 0);
        RaycastHit hit;
        bool found = kind.StartsWith("ray", StringComparison.Ordinal)
            ? ScenePhysics.Raycast(origin, -Vector3.UnitY, out hit, 20f, mask, q)
            : ScenePhysics.SphereCast(origin, 0.05f, -Vector3.UnitY, out hit, 20f, mask, q);
        // The hit is read only when the cast succeeded; a miss becomes the empty string and ends
        // the test on the next line.
        Assert.Equal(expected, found ? hit.Collider.SceneObject.Name : "");
        if (!found) return;
        float top = expected == "Ground" ? 0f : 1f;
        Assert.InRange(hit.Point.Y, top - 0.01f, top + 0.01f);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        float radius = kind.StartsWith("sphere", StringComparison.Ordinal) ? 0.05f : 0f;
        // Distance is how far the sphere's centre travels, so its radius comes off: 5 - 1 - 0.05 =
        // 3.95 to the piece, against 4 for a ray.
        Assert.InRange(hit.Distance, 5 - top - radius - 0.01f, 5 - top - radius + 0.01f);
    }

    [Fact]
    public void CastsTooShortOrStartingInsideMissTheCollider()
    {
        Scene();
        // The piece's top is 4 away, so a reach of 3.9 must fall short.
        Assert.False(ScenePhysics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 3.9f));
        // From inside the piece the ray leaves it unreported and finds the ground.
        Assert.True(ScenePhysics.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        // A zero direction counts as a miss.
        Assert.False(ScenePhysics.Raycast(new Vector3(0, 5, 0), Vector3.Zero, out _));
        // The order matters here: the nearer piece must come before the ground.
        var all = ScenePhysics.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, 10f);
        Assert.Equal(["Piece", "Ground"], all.Select(h => h.Collider.SceneObject.Name));
    }

    [Fact]
    public void OverlapSphereFindsCollidersTouchingItByMask()
    {
        Scene();
        // Sorts the names, so the tests don't depend on the order in which colliders are returned.
        string Names(Collider[] cs) => string.Join(",", cs.Select(c => c.SceneObject.Name).Order());
        // The sphere's lowest point is 0.95, just under the piece's top at 1; in the next check it
        // is 1.05 and misses.
        Assert.Equal("Piece", Names(ScenePhysics.OverlapSphere(new Vector3(0, 1.2f, 0), 0.25f)));
        Assert.Equal("", Names(ScenePhysics.OverlapSphere(new Vector3(0, 1.3f, 0), 0.25f)));
        // The piece's side at x 0.5 is 0.3 away and the ground 0.1, both within the radius of 0.4.
        Assert.Equal("Ground,Piece", Names(ScenePhysics.OverlapSphere(new Vector3(0.8f, 0.1f, 0), 0.4f)));
        Assert.Equal("Piece", Names(ScenePhysics.OverlapSphere(new Vector3(0.8f, 0.1f, 0), 0.4f, LayerMask.GetMask("Pickable"))));
        Assert.Equal("Zone", Names(ScenePhysics.OverlapSphere(new Vector3(3, 1.1f, 0), 0.2f, ScenePhysics.AllLayers, QueryTriggerInteraction.Collide)));
        Assert.Equal("", Names(ScenePhysics.OverlapSphere(new Vector3(3, 1.1f, 0), 0.2f, ScenePhysics.AllLayers, QueryTriggerInteraction.Ignore)));
    }

    [Fact]
    public void ClosestPointAndBoundsFollowTheColliderPose()
    {
        var o = new SceneObject("Rotated");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        // Scaled 2 along local x, which now points along world y.
        var b = box.Bounds;
        Assert.Equal(1f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Y, 3);
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
        // The box spans y 1 to 3, so a point above it is clamped to 3, while a point already
        // inside comes back unchanged.
        var p = box.ClosestPoint(new Vector3(1, 10, 3));
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(new Vector3(1, 2.5f, 3), box.ClosestPoint(new Vector3(1, 2.5f, 3)));

        var s = o.AddComponent<SphereCollider>();
        s.Radius = 0.5f;
        // The radius grows by the largest scale, 0.5 * 2 = 1, although world x lies along a local
        // axis whose scale is 1.
        Assert.Equal(1f, Vector3.Distance(s.ClosestPoint(new Vector3(10, 2, 3)), new Vector3(1, 2, 3)), 3);
    }
}
