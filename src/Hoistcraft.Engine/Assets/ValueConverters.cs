using System.Text.Json;

namespace Hoistcraft.Engine.Assets;

/// <summary>
/// Extra ways to write a value of a given type in a scene file (for example a mesh given by name).
/// A converter returns the value, or throws <see cref="FormatException"/> with a short reason.
/// </summary>
public static class ValueConverters
{
    private static readonly Dictionary<Type, Func<JsonElement, object?>> converters = new();

    public static void Register<T>(Func<JsonElement, T?> convert) => converters[typeof(T)] = e => convert(e);

    internal static bool TryGet(Type type, out Func<JsonElement, object?> convert) =>
        converters.TryGetValue(type, out convert!);
}
