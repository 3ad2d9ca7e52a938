/*
 * Finds component classes by name in two static indexes, filled by scanning each loaded assembly
 * once. Resolve looks the name up and, if it is unknown, loads the referenced assemblies, scans
 * again and retries. The indexes and the set of scanned assemblies are shared and not thread-safe,
 * so the private methods must run under the lock that Resolve takes.
 */
using System.Reflection;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>Component classes by simple or full name, over every loaded assembly.</summary>
public static class ComponentTypes
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scanned = new();

    /// <summary>Resolves <paramref name="name"/>; null with <paramref name="error"/> set when unknown or ambiguous.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        lock (gate)
        {
            if (!TryFind(name, out var type, out error))
            {
                // Game assemblies load lazily; look again once everything referenced is loaded.
                LoadReferencedAssemblies();
                ScanLoaded();
                TryFind(name, out type, out error);
            }
            return type;
        }
    }

    /// <summary>
    /// Returns true when the search is over, not when a type was found: an ambiguous name gives
    /// true with a null type and an error, since loading more assemblies could not settle it.
    /// </summary>
    private static bool TryFind(string name, out Type? type, out string? error)
    {
        ScanLoaded();
        error = null;
        // Full names go first, so a class without a namespace is found even when others share its
        // simple name.
        if (byFullName.TryGetValue(name, out type)) return true;
        if (bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) { type = list[0]; return true; }
            error = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            type = null;
            return true;
        }
        error = $"unknown component type '{name}'";
        return false;
    }

    private static void ScanLoaded()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Add also marks dynamic assemblies, so they are passed over once and not looked at
            // again.
            if (!scanned.Add(asm) || asm.IsDynamic) continue;
            Type?[] types;
            // If some types cannot be loaded, the exception still carries the others, with null in
            // the gaps; the loop skips those.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                byFullName[t.FullName ?? t.Name] = t;
                if (!bySimpleName.TryGetValue(t.Name, out var list)) bySimpleName[t.Name] = list = new();
                if (!list.Contains(t)) list.Add(t);
            }
        }
    }

    private static void LoadReferencedAssemblies()
    {
        // Walks references breadth-first. The names already seen stop cycles and repeated loads,
        // and the prefix keeps the walk out of framework libraries.
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (queue.Count > 0)
        {
            foreach (var r in queue.Dequeue().GetReferencedAssemblies())
            {
                if (r.Name == null || !r.Name.StartsWith("Hoistcraft", StringComparison.Ordinal) || !seen.Add(r.Name)) continue;
                // A missing or unreadable assembly is passed over, so the name simply stays
                // unknown.
                try { queue.Enqueue(Assembly.Load(r)); } catch (IOException) { } catch (BadImageFormatException) { }
            }
        }
    }
}
