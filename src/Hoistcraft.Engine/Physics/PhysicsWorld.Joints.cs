namespace Hoistcraft.Engine.Physics;

/// <summary>Something in the world that builds solver constraints over bodies (joints, ropes).</summary>
internal interface IPhysicsLink
{
    /// <summary>Before each step: (re)build constraints when needed and apply settings changed by code.</summary>
    void PrepareStep(float dt);
    /// <summary>After each step: break checks, drawing points.</summary>
    void AfterStep(float dt);
    /// <summary>A body came or went: constraints must be rebuilt.</summary>
    void BodiesChanged();
    /// <summary>The world is gone: forget every solver object without touching it.</summary>
    void WorldDisposed();
    /// <summary>A body's centre of mass moved (its solver origin): points held on it must be set again.</summary>
    void CentreMoved(BodyRecord rec);
}

public sealed partial class PhysicsWorld
{
    private readonly List<IPhysicsLink> links = new();

    internal void AddLink(IPhysicsLink link) { if (!links.Contains(link)) links.Add(link); }
    internal void RemoveLink(IPhysicsLink link) => links.Remove(link);

    internal void CentreMoved(BodyRecord rec)
    {
        foreach (var l in links.ToArray())
        {
            try { l.CentreMoved(rec); } catch (Exception e) { Engine.Report(e); }
        }
    }

    private void NotifyJoints()
    {
        foreach (var l in links.ToArray()) l.BodiesChanged();
    }

    // A link may add or remove links while it is stepped: each pass walks a copy, kept from step to step.
    private readonly List<IPhysicsLink> stepLinks = new();

    private void PrepareJoints(float dt)
    {
        stepLinks.Clear();
        stepLinks.AddRange(links);
        foreach (var l in stepLinks)
        {
            try { l.PrepareStep(dt); } catch (Exception e) { Engine.Report(e); }
        }
    }

    private void AfterJoints()
    {
        float dt = Timing.Time.FixedDeltaTime;
        stepLinks.Clear();
        stepLinks.AddRange(links);
        foreach (var l in stepLinks)
        {
            try { l.AfterStep(dt); } catch (Exception e) { Engine.Report(e); }
        }
    }
}
