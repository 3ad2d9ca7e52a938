namespace Hoistcraft.Engine;

/// <summary>Runs once per fixed step, after the components' fixed-step hooks (the physics world).</summary>
public interface IFixedStepSystem { void FixedStep(float dt); }

/// <summary>Runs at the start of each fixed step, before the components' fixed-step hooks.</summary>
public interface IBeforeFixedStepSystem { void BeforeFixedStep(); }

/// <summary>Runs once per frame after the per-frame hooks (tweens, particles, animation).</summary>
public interface IFrameSystem { void Frame(); }

/// <summary>Runs once per frame after the late-frame hooks.</summary>
public interface ILateFrameSystem { void LateFrame(); }

/// <summary>Receives the frame's pointer events (the UI layer).</summary>
public interface IPointerRouter { void Route(Platform.PointerEvent e); }

public sealed partial class Engine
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
        if (system is IFixedStepSystem f) fixedSystems.Add(f);
        if (system is IBeforeFixedStepSystem b) beforeFixedSystems.Add(b);
        if (system is IFrameSystem fr) frameSystems.Add(fr);
        if (system is ILateFrameSystem l) lateSystems.Add(l);
    }
}
