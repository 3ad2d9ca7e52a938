/*
 * Keeps the engine's systems in the order they were added and sorts each into a further list for
 * every step interface it implements. Lookups scan the main list by type, and GetSystem adds what
 * it cannot find through AddSystem.
 */
namespace Hoistcraft.Engine;

public sealed partial class GameEngine
{
    private readonly List<object> systems = new();
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly List<IBeforeFixedStepSystem> beforeFixedSystems = new();
    private readonly List<IFrameSystem> frameSystems = new();
    private readonly List<ILateFrameSystem> lateSystems = new();

    /// <summary>Receives pointer events; null until the UI layer installs itself.</summary>
    public IPointerRouter? PointerRouter { get; set; }

    public IReadOnlyList<object> Systems => systems;

    /// <summary>The system of this type, created and registered on first use.</summary>
    public T GetSystem<T>() where T : class, new()
    {
        // The test also matches subclasses and interfaces, and the earliest added match wins.
        foreach (var s in systems) if (s is T t) return t;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public void AddSystem(object system)
    {
        systems.Add(system);
        // One object can join several lists; one with no step interface is still found by type.
        if (system is IFixedStepSystem f) fixedSystems.Add(f);
        if (system is IBeforeFixedStepSystem b) beforeFixedSystems.Add(b);
        if (system is IFrameSystem fr) frameSystems.Add(fr);
        if (system is ILateFrameSystem l) lateSystems.Add(l);
    }
}
