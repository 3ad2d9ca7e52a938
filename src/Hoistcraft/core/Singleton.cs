using System.Reflection;

namespace Hoistcraft;

/// <summary>
/// Plain-class base with one lazily created shared instance. T must declare exactly one instance
/// constructor, parameterless and private or protected; the first access to <see cref="Instance"/>
/// runs it once, also under concurrent first access.
/// </summary>
public abstract class Singleton<T> where T : class
{
    private static readonly Lazy<T> _instance = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    protected Singleton() { }

    public static T Instance => _instance.Value;

    private static T Create()
    {
        var ctors = typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (ctors.Length != 1 || ctors[0].GetParameters().Length != 0 || !(ctors[0].IsPrivate || ctors[0].IsFamily))
            throw new TypeInitializationException(typeof(T).FullName,
                new MemberAccessException("Type must contain a single (non-public) constructor if derived from Singleton<T>."));
        return ctors[0].Invoke(null) as T
            ?? throw new TypeInitializationException(typeof(T).FullName, new InvalidOperationException($"The constructor of {typeof(T).Name} made no {typeof(T).Name}."));
    }
}
