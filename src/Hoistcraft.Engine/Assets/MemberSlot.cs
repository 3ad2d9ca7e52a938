/*
 * Lets JSON keys write members of components and plain values through reflection. Callers ask Find
 * for a slot by type and name, read Type to learn what the JSON value must be converted into, then
 * call Set. Lookup results, misses included, stay in one static cache.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>A field or settable property a file can write, found by name.</summary>
internal sealed class MemberSlot
{
    private static readonly ConcurrentDictionary<(Type, string), MemberSlot?> cache = new();
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private MemberSlot(FieldInfo f) { field = f; Type = f.FieldType; }
    private MemberSlot(PropertyInfo p) { property = p; Type = p.PropertyType; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>Exact name first (fields, then properties, walking up the class chain), then ignoring case.</summary>
    public static MemberSlot? Find(Type type, string name) => cache.GetOrAdd((type, name), key => Lookup(key.Item1, key.Item2));

    private static MemberSlot? Lookup(Type type, string name)
    {
        // DeclaredOnly makes each step see one class's own members. Walking the chain this way
        // also reaches private fields of base classes, which reflection on the derived type leaves
        // out.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The whole class chain is tried with exact case before case is ignored, so an exact
        // 'speed' in a base class beats 'Speed' in the derived one.
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            for (var k = type; k != null && k != typeof(object) && k != typeof(EngineObject); k = k.BaseType)
            {
                var f = k.GetFields(flags).FirstOrDefault(f => string.Equals(f.Name, name, comparison) && !f.IsInitOnly
                    && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute)));
                if (f != null) return new MemberSlot(f);
                var p = k.GetProperties(flags).FirstOrDefault(p => string.Equals(p.Name, name, comparison)
                    && p.GetIndexParameters().Length == 0 && p.SetMethod != null);
                if (p != null) return new MemberSlot(p);
            }
        }
        return null;
    }
}
