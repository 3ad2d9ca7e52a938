/*
 * Carries components from creation through enable, start and disable to destruction, and keeps the
 * lists of components whose hooks the frame loop calls. Activation walks a tree parents first,
 * registers each component once and queues it for its start hook, which RunPendingStarts delivers
 * later, at the frame loop's and fixed step's start points. Queued destruction collects in
 * destroyQueue until late in the frame, while DestroyNow acts at once. Destroyed components stay
 * in the hook lists until CompactLists runs, because the frame loop walks those lists by index.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine;

public sealed partial class GameEngine
{
    [Flags]
    private enum Hooks { None = 0, Update = 1, Fixed = 2, Late = 4 }

    /// <summary>
    /// Shared by all engines in the process: which hooks a type overrides depends on the type
    /// alone, so the reflection result can be reused.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Hooks> hookCache = new();

    private readonly List<Component> allComponents = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> pendingStart = new();
    private int creationCounter;
    /// <summary>
    /// A count rather than a flag, so suspensions can nest; activation works again only when it is
    /// back at zero.
    /// </summary>
    private int suspendActivation;
    private bool listsDirty;

    /// <summary>While suspended, new components wait for <see cref="ActivateTree"/> (scene building).</summary>
    internal void SuspendActivation() => suspendActivation++;
    /// <summary>
    /// Only lowers the count. Activations skipped meanwhile are not remembered, so ActivateTree has
    /// to be called afterwards.
    /// </summary>
    internal void ResumeActivation() => suspendActivation--;

    private static Hooks HooksOf(Type t) => hookCache.GetOrAdd(t, type =>
    {
        Hooks h = Hooks.None;
        // A hook counts as overridden when the lookup finds a declaration outside Component
        // itself, so types that leave the base method alone never enter that hook's list.
        bool Overrides(string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        if (Overrides("OnUpdate")) h |= Hooks.Update;
        if (Overrides("OnFixedUpdate")) h |= Hooks.Fixed;
        if (Overrides("OnLateUpdate")) h |= Hooks.Late;
        return h;
    });

    /// <summary>Creation and enable hooks for every component of an active tree, parents first.</summary>
    internal void ActivateTree(SceneObject root)
    {
        if (suspendActivation > 0 || !root.ActiveInHierarchy) return;
        // Walks a snapshot because create and enable hooks may add or remove components on this
        // object.
        var components = ListSnapshot.Take(root.Components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                // Checked again for each component, since an earlier one's hook may have destroyed
                // this one or deactivated the object.
                if (c.IsDestroyed || !root.ActiveInHierarchy) continue;
                ActivateComponent(c);
            }
        }
        finally { ListSnapshot.Return(components, n); }
        var children = ListSnapshot.Take(root.Transform.Children, out int m);
        try
        {
            for (int i = 0; i < m; i++) ActivateTree(children[i].SceneObject);
        }
        finally { ListSnapshot.Return(children, m); }
    }

    internal void ActivateComponent(Component c)
    {
        if (suspendActivation > 0 || c.IsDestroyed) return;
        if (!c.Created)
        {
            // Set before the create hook runs, so a nested activation from inside that hook cannot
            // register the component twice.
            c.Created = true;
            c.CreationOrder = creationCounter++;
            allComponents.Add(c);
            var hooks = HooksOf(c.GetType());
            if ((hooks & Hooks.Update) != 0) updateList.Add(c);
            if ((hooks & Hooks.Fixed) != 0) fixedList.Add(c);
            if ((hooks & Hooks.Late) != 0) lateList.Add(c);
            Guard(c, c.InvokeCreate);
        }
        // Tested after the create hook, which may have disabled or destroyed the component.
        // Reactivating an existing component skips the block above and comes straight here.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.EnabledHookDelivered)
            DeliverEnable(c);
    }

    internal void DeliverEnable(Component c)
    {
        if (c.EnabledHookDelivered) return;
        c.EnabledHookDelivered = true;
        StructureVersion++;
        // A component disabled and enabled again before its start is still in the list, hence the
        // duplicate check.
        if (!c.Started && !pendingStart.Contains(c)) pendingStart.Add(c);
        Guard(c, c.InvokeEnable);
    }

    internal void DeliverDisable(Component c)
    {
        if (!c.EnabledHookDelivered) return;
        c.EnabledHookDelivered = false;
        StructureVersion++;
        Guard(c, c.InvokeDisable);
    }

    /// <summary>Disable hooks for a tree that became inactive; its routines stop.</summary>
    internal void DeactivateTree(SceneObject root)
    {
        var components = ListSnapshot.Take(root.Components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                // A component never created has had no enable hook, so it gets no disable hook
                // either.
                if (!c.Created) continue;
                c.StopAllRoutines();
                DeliverDisable(c);
            }
        }
        finally { ListSnapshot.Return(components, n); }
        var children = ListSnapshot.Take(root.Transform.Children, out int m);
        try
        {
            for (int i = 0; i < m; i++) DeactivateTree(children[i].SceneObject);
        }
        finally { ListSnapshot.Return(children, m); }
    }

    private void RunPendingStarts()
    {
        // A start may enable more components; they start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Started || c.IsDestroyed) continue;
            // Stays in the list, unstarted, until a later pass finds it active and enabled.
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, c.InvokeStart);
        }
        pendingStart.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    // ---- Destruction ----

    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject target, double timeLeft)> delayedDestroys = new();

    internal void QueueDestroy(EngineObject target, float delay)
    {
        // IsDestroying stays unset while the delay runs, so an undelayed request can still destroy
        // the target sooner; the delayed one then has no effect.
        if (delay > 0f) { delayedDestroys.Add((target, Time.ExactSeconds(delay))); return; }
        if (target.IsDestroying) return;
        target.IsDestroying = true;
        destroyQueue.Add(target);
    }

    private void AdvanceDelayedDestroys(double dt)
    {
        // Runs backwards so RemoveAt does not skip an entry. With a delay of 0.05 and dt 0.02, the
        // time left goes 0.03, 0.01, −0.01, so the target is queued by the third frame.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, left) = delayedDestroys[i];
            left -= dt;
            if (Time.IsDue(left)) { delayedDestroys.RemoveAt(i); QueueDestroy(target, 0f); }
            else delayedDestroys[i] = (target, left);
        }
    }

    private void RunDeferredDestruction()
    {
        // Destroy hooks may destroy more; those go in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        target.IsDestroying = true;
        switch (target)
        {
            case SceneObject obj:
                // The tree goes first, so destroy hooks run while the object is still attached to
                // its parent and scene.
                DestroyTree(obj);
                obj.Transform.DetachForDestroy();
                obj.Scene?.RemoveRoot(obj);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        var children = ListSnapshot.Take(obj.Transform.Children, out int m);
        try
        {
            // Children go before this object's own components, the reverse of activation order.
            for (int i = 0; i < m; i++) DestroyTree(children[i].SceneObject);
        }
        finally { ListSnapshot.Return(children, m); }
        var components = ListSnapshot.Take(obj.Components, out int n);
        try
        {
            for (int i = 0; i < n; i++) DestroyComponent(components[i]);
        }
        finally { ListSnapshot.Return(components, n); }
        obj.IsDestroyed = true;
        StructureVersion++;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        c.CancelAllScheduledCalls();
        if (c.Created)
        {
            // Disable comes before destroy, and only if an enable was delivered. IsDestroyed is
            // still false during both hooks.
            DeliverDisable(c);
            Guard(c, c.InvokeDestroy);
        }
        c.IsDestroying = true;
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentRaw(c);
        // Only marks the lists: removing entries here would shift them under a frame loop that
        // took its count beforehand.
        listsDirty = true;
        StructureVersion++;
    }

    private void CompactLists()
    {
        if (!listsDirty) return;
        listsDirty = false;
        allComponents.RemoveAll(c => c.IsDestroyed);
        updateList.RemoveAll(c => c.IsDestroyed);
        fixedList.RemoveAll(c => c.IsDestroyed);
        lateList.RemoveAll(c => c.IsDestroyed);
    }

    /// <summary>Number of live components that have been created (for tests and benchmarks).</summary>
    public int LiveComponentCount => allComponents.Count(c => !c.IsDestroyed);
}
