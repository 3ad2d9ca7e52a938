/*
 * Answers ray, sphere-cast and sphere-overlap queries over the world's colliders, and ends
 * existing contacts when two layers stop colliding. A query checks its input, calls Flush so that
 * pending shape rebuilds are applied, asks the solver's tree for solid colliders and then, if
 * triggers count, tests the trigger list one by one. Raycast and SphereCast pass the layer mask
 * and the best hit to their cached filters through fields, so such queries must run one at a time
 * and a filter must not start another. Ties are settled by shape or collider id, which keeps
 * results independent of the tree's visiting order.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hoistcraft.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Stands in for unlimited or larger distances, so the solver is given a finite length.
    /// </summary>
    private const float FarAway = 1e6f;

    /// <summary>
    /// Set before each cast, because the filters below are created once and cannot capture a mask
    /// per call.
    /// </summary>
    private int queryMask;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;

    // The nearest hit so far. The solver's tree changes shape with the order its threads finished in, so ties go
    // to the lowest shape id rather than to whichever the tree visits first.
    private float nearestLambda;
    /// <summary>
    /// ulong.MaxValue while nothing is taken, so a shape found exactly at the limit still wins the
    /// tie.
    /// </summary>
    private ulong nearestShape;
    private IDynamicTreeProxy? nearestProxy;
    private JVector nearestNormal;
    private DynamicTree.RayCastFilterPost? rayTie;

    /// <summary>
    /// Must run before each search that uses TakeNearest, or the previous search's hit would shut
    /// out new ones. The normal is left as it was: it means something only after TakeNearest has
    /// returned true.
    /// </summary>
    private void ResetNearest(float limit)
    {
        nearestLambda = limit;
        nearestShape = ulong.MaxValue;
        nearestProxy = null;
    }

    /// <summary>Whether a hit at <paramref name="lambda"/> beats the nearest so far (closer, or as close with a lower shape id); it becomes the nearest.</summary>
    private bool TakeNearest(IDynamicTreeProxy? proxy, float lambda, in JVector normal)
    {
        // A proxy that is not a body shape gets the highest id and loses ties. With a hit held at
        // 2.0 and id 9, a hit at 2.0 with id 4 replaces it; 2.0 with id 9 or 2.5 with id 1 does
        // not.
        ulong id = proxy is RigidBodyShape shape ? shape.ShapeId : ulong.MaxValue;
        if (lambda > nearestLambda || (lambda == nearestLambda && id >= nearestShape)) return false;
        nearestLambda = lambda;
        nearestShape = id;
        nearestProxy = proxy;
        nearestNormal = normal;
        return true;
    }

    /// <summary>
    /// A layer is one bit of the mask: layer 3 passes when the mask contains 8. A collider without
    /// a record belongs to no body and is skipped.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape cs && cs.Collider.Record != null && (queryMask & (1 << (cs.Collider.SceneObject.Layer & 31))) != 0;

    private static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && ScenePhysics.QueriesHitTriggers);

    /// <summary>
    /// Normalises the caller's vector in place, so that the lambda of a cast is a distance in world
    /// units. Vectors shorter than about 1e-10 are refused, as they give no reliable direction.
    /// </summary>
    private static bool ValidDirection(ref Vector3 direction)
    {
        if (!PhysicsMath.IsFinite(direction) || direction.LengthSquared() < 1e-20f) return false;
        direction = Vector3.Normalize(direction);
        return true;
    }

    /// <summary>
    /// Infinity and NaN both become FarAway; NaN does get this far, since the callers' maxDistance
    /// &lt; 0 test is false for it.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? Math.Min(maxDistance, FarAway) : FarAway;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (disposed || !ValidDirection(ref direction) || !PhysicsMath.IsFinite(origin) || maxDistance < 0) return false;
        Flush();
        queryMask = layerMask;
        rayPre ??= Accept;
        // A ray that starts inside a collider does not report it.
        rayPost ??= r => r.Normal.LengthSquared() > 0f;
        float limit = Limit(maxDistance);
        bool found = world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), limit, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        if (found && proxy != null)
        {
            // The tree takes the first of equally near hits: look again for the lowest shape id among them.
            ResetNearest(lambda);
            // The first hit is entered as the one to beat, so the second cast replaces it only
            // with a lower shape id at the same distance.
            TakeNearest(proxy, lambda, normal);
            // Returning false accepts nothing, so the tree goes on to the other hits; the answer
            // is left in the nearest fields instead.
            rayTie ??= r => { if (r.Normal.LengthSquared() > 0f && r.Lambda == nearestLambda) TakeNearest(r.Entity, r.Lambda, r.Normal); return false; };
            // The limit is the next float above lambda, which keeps hits at exactly lambda in
            // range even if the tree treats its limit as exclusive.
            world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), MathF.BitIncrement(lambda), rayPre, rayTie, out _, out _, out _);
            proxy = nearestProxy;
            normal = nearestNormal;
        }
        if (found && proxy is IColliderShape cs)
            hit = new RaycastHit { Collider = cs.Collider, Distance = lambda, Normal = Vector3.Normalize(normal.ToV()), Point = origin + direction * lambda };
        else found = false;

        if (HitsTriggers(q))
        {
            RefreshTriggerList();
            foreach (var t in triggers)
            {
                if (!TriggerAccepted(t, layerMask)) continue;
                // RayTrigger knows no limit, so the distance is checked here. The strict
                // comparison lets a solid collider win a tie with a trigger, and the trigger with
                // the lower id win between two, as the list is sorted by id.
                if (RayTrigger(t, origin, direction, out var tl, out var tn) && tl <= limit && (!found || tl < hit.Distance))
                {
                    hit = new RaycastHit { Collider = t, Distance = tl, Normal = tn, Point = origin + direction * tl };
                    found = true;
                }
            }
        }
        return found;
    }

    private static bool TriggerAccepted(Collider t, int mask) =>
        t.TriggerShape != null && t.Record != null && (mask & (1 << (t.SceneObject.Layer & 31))) != 0;

    /// <summary>
    /// Call only after TriggerAccepted, which ensures there is a TriggerShape. A zero normal means
    /// the ray starts inside and counts as a miss, as it does for solid colliders.
    /// </summary>
    private static bool RayTrigger(Collider t, Vector3 origin, Vector3 direction, out float lambda, out Vector3 normal)
    {
        var (pos, rot) = TriggerPose(t);
        var shape = t.TriggerShape!;
        var jp = pos.ToJ(); var jr = rot.ToJ(); var o = origin.ToJ(); var d = direction.ToJ();
        bool ok = NarrowPhase.RayCast(in shape, in jr, in jp, in o, in d, out lambda, out var n);
        normal = n.ToV();
        if (!ok || normal.LengthSquared() == 0f) return false;
        normal = Vector3.Normalize(normal);
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (disposed || !ValidDirection(ref direction) || !PhysicsMath.IsFinite(origin) || maxDistance < 0) return [];
        Flush();
        float limit = Limit(maxDistance);
        // One entry per collider, although a collider may own several shapes.
        var best = new Dictionary<Collider, RaycastHit>();
        candidates.Clear();
        var o = origin.ToJ(); var d = direction.ToJ();
        // The tree only gathers candidates along the ray, without a distance limit; the exact test
        // and the limit follow for each shape.
        world.DynamicTree.Query(candidates, in o, in d);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs) continue;
            var c = cs.Collider;
            if (c.Record == null || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (!shape.RayCast(in o, in d, out var n, out var lambda) || lambda > limit || n.LengthSquared() == 0f) continue;
            // Keeps the closest shape of a collider: hits at 4 and then 3 leave 3.
            if (best.TryGetValue(c, out var prior) && prior.Distance <= lambda) continue;
            best[c] = new RaycastHit { Collider = c, Distance = lambda, Normal = Vector3.Normalize(n.ToV()), Point = origin + direction * lambda };
        }
        if (HitsTriggers(q))
        {
            RefreshTriggerList();
            foreach (var t in triggers)
                if (TriggerAccepted(t, layerMask) && RayTrigger(t, origin, direction, out var tl, out var tn) && tl <= limit)
                    best[t] = new RaycastHit { Collider = t, Distance = tl, Normal = tn, Point = origin + direction * tl };
        }
        var result = best.Values.ToArray();
        // Neither the dictionary nor the tree gives a dependable order, so equal distances are
        // ordered by collider id.
        Array.Sort(result, (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return result;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // Written as !(radius > 0) so that NaN is refused along with zero and negative radii.
        if (disposed || !ValidDirection(ref direction) || !PhysicsMath.IsFinite(origin) || maxDistance < 0 || !(radius > 0)) return false;
        Flush();
        queryMask = layerMask;
        sweepPre ??= Accept;
        // Colliders the sphere already overlaps at the start are not reported; the tree hands over ties too.
        sweepPost ??= r => r.Lambda > 0f && TakeNearest(r.Entity, r.Lambda, r.Normal);
        float limit = Limit(maxDistance);
        // The post filter accepts only hits that beat the nearest fields, so these must start at
        // this cast's limit.
        ResetNearest(limit);
        var o = origin.ToJ(); var d = direction.ToJ();
        bool found = world.DynamicTree.SweepCastSphere(radius, in o, in d, limit, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda);
        if (found && proxy is IColliderShape cs)
        {
            // The sweep's normal is negated to face back against the motion; when it is zero, the
            // reversed direction takes its place.
            var n = -normal.ToV();
            // Distance is how far the sphere's centre travels, not how far away Point is: radius
            // 0.5 moving straight at a wall 3 away gives Distance 2.5.
            hit = new RaycastHit { Collider = cs.Collider, Distance = lambda, Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -direction, Point = pointB.ToV() };
        }
        else found = false;

        if (HitsTriggers(q))
        {
            RefreshTriggerList();
            var sphere = SupportPrimitives.CreateSphere(radius);
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            foreach (var t in triggers)
            {
                if (!TriggerAccepted(t, layerMask)) continue;
                var (pos, rot) = TriggerPose(t);
                var shape = t.TriggerShape!;
                var jp = pos.ToJ(); var jr = rot.ToJ();
                // The two vectors after the positions are the motions: the sphere moves along d
                // while the trigger stays still.
                if (!NarrowPhase.Sweep(in sphere, in shape, in identity, in jr, in o, in jp, in d, in zero, out _, out var pb, out var tn, out var tl)) continue;
                // Triggers overlapped at the start are skipped like solid colliders, and a tie
                // keeps the earlier hit.
                if (tl <= 0f || tl > limit || (found && tl >= hit.Distance)) continue;
                var n = -tn.ToV();
                hit = new RaycastHit { Collider = t, Distance = tl, Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -direction, Point = pb.ToV() };
                found = true;
            }
        }
        return found;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        if (disposed || !PhysicsMath.IsFinite(center) || !(radius >= 0)) return [];
        Flush();
        var result = new List<Collider>();
        var seen = new HashSet<Collider>();
        // A zero radius is allowed and works as a point query; the small minimum keeps the test
        // shape from having no size.
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        var jc = center.ToJ();
        var box = new JBoundingBox(jc - new JVector(radius), jc + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs) continue;
            var c = cs.Collider;
            // The seen set keeps a collider with several overlapping shapes from being listed
            // twice.
            if (c.Record == null || seen.Contains(c) || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            var body = shape.RigidBody;
            var bp = body.Position; var br = body.Orientation;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in br, in jc, in bp)) { seen.Add(c); result.Add(c); }
        }
        // In collider order, not the tree's.
        result.Sort((a, b) => a.Id.CompareTo(b.Id));
        // Triggers are appended after the sorted solid colliders, so the array is in id order
        // within each group, not as a whole.
        if (HitsTriggers(q))
        {
            RefreshTriggerList();
            foreach (var t in triggers)
            {
                if (!TriggerAccepted(t, layerMask) || seen.Contains(t)) continue;
                var (pos, rot) = TriggerPose(t);
                var shape = t.TriggerShape!;
                var jp = pos.ToJ(); var jr = rot.ToJ();
                if (NarrowPhase.Overlap(in sphere, in shape, in identity, in jr, in jc, in jp)) { seen.Add(t); result.Add(t); }
            }
        }
        return result.ToArray();
    }
}

public sealed partial class PhysicsWorld
{
    /// <summary>After a layer pair stops colliding, contacts between such colliders end at once.</summary>
    internal void DropContactsBetweenLayers(int l1, int l2, bool ignore)
    {
        if (disposed) return;
        foreach (var rec in bodies)
        {
            // Every body is woken whichever way the setting changed, so that resting bodies
            // respond to the new rule; contacts are removed only when the pair is now ignored.
            rec.Body.SetActivationState(true);
            if (!ignore) continue;
            // Walks a copy, because world.Remove changes the body's contact set.
            foreach (var arbiter in rec.Body.Contacts.ToArray())
            {
                ref var cd = ref arbiter.Handle.Data;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
                int la = a.SceneObject.Layer, lb = b.SceneObject.Layer;
                // The two shapes of a contact may come in either layer order, so both are
                // compared.
                if ((la == l1 && lb == l2) || (la == l2 && lb == l1)) world.Remove(arbiter);
            }
        }
    }
}
