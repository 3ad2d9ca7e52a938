namespace Hoistcraft.Engine;

/// <summary>
/// A value every engine holds for itself: a service, a manager's instance, a flag. Declared once as a static
/// field; <see cref="Value"/> reads and writes the current engine's copy, which starts at the initial value
/// and goes back to it when its lifetime ends. Two engines (two tests) never see each other's value.
/// </summary>
public sealed class EngineLocal<T>
{
    private static readonly Func<T> defaultValue = () => default!;

    internal readonly int Slot;
    internal readonly Func<T> Initial;

    public EngineLocal(EngineLifetime lifetime = EngineLifetime.Run, Func<T>? initial = null)
    {
        Lifetime = lifetime;
        Initial = initial ?? defaultValue;
        Slot = EngineRegistry.NewSlot();
    }

    public EngineLifetime Lifetime { get; }

    /// <summary>The current engine's value.</summary>
    public T Value
    {
        get => GameEngine.Current.Registry.Holder(this).Value;
        set => GameEngine.Current.Registry.Holder(this).Value = value;
    }

    /// <summary>The value <paramref name="engine"/> holds.</summary>
    public T For(GameEngine engine) => engine.Registry.Holder(this).Value;

    /// <summary>Sets the value <paramref name="engine"/> holds.</summary>
    public void Set(GameEngine engine, T value) => engine.Registry.Holder(this).Value = value;
}
