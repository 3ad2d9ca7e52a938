using System.Buffers;

namespace Hoistcraft.Engine.Scenes;

/// <summary>
/// A copy of a list that hooks may change while it is walked (components, children, routines), taken into a
/// pooled array so activating, deactivating and destroying objects allocate nothing once the pool is warm.
/// </summary>
internal static class ListSnapshot
{
    public static T[] Take<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    public static void Return<T>(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }
}
