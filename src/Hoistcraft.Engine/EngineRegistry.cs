namespace Hoistcraft.Engine;

/// <summary>
/// The values an engine owns (see <see cref="EngineLocal{T}"/>), by slot. Values for the whole run live until
/// the engine shuts down; values for one scene are dropped when a scene load replaces the loaded scenes.
/// </summary>
public sealed class EngineRegistry
{
    private static int slotCount;

    internal sealed class Box<T>(T value, EngineLifetime lifetime) : IBox
    {
        public T Value = value;
        public EngineLifetime Lifetime { get; } = lifetime;
    }

    internal interface IBox { EngineLifetime Lifetime { get; } }

    private IBox?[] boxes = new IBox?[Math.Max(16, Volatile.Read(ref slotCount))];

    private readonly object gate = new();

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal Box<T> Holder<T>(EngineLocal<T> key)
    {
        var all = boxes;
        if (key.Slot < all.Length && all[key.Slot] is Box<T> box) return box;
        return Create(key);
    }

    private Box<T> Create<T>(EngineLocal<T> key)
    {
        lock (gate) return CreateLocked(key);
    }

    private Box<T> CreateLocked<T>(EngineLocal<T> key)
    {
        if (key.Slot < boxes.Length && boxes[key.Slot] is Box<T> made) return made;
        if (key.Slot >= boxes.Length) Array.Resize(ref boxes, Math.Max(key.Slot + 1, boxes.Length * 2));
        var box = new Box<T>(key.Initial(), key.Lifetime);
        boxes[key.Slot] = box;
        return box;
    }

    /// <summary>Values of <see cref="EngineLifetime.Scene"/> start again from their initial value.</summary>
    internal void EndScene()
    {
        lock (gate)
            for (int i = 0; i < boxes.Length; i++)
            if (boxes[i] is { Lifetime: EngineLifetime.Scene }) boxes[i] = null;
    }

    /// <summary>Every value is dropped (the engine shut down).</summary>
    internal void Clear() { lock (gate) Array.Clear(boxes); }
}
