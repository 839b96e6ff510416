using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quarrow.Engine;

/// <summary>
/// A component's operations looked up by name, for scheduled calls, animation events and buttons wired in data.
/// Each (type, name) is compiled once into a delegate, so a call by name costs no reflection.
/// </summary>
public static class Operations
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArgument = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Action<Component, object?>?> OneArgument = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>The parameterless operation <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Action<Component>? Find(Type type, string name) => NoArgument.GetOrAdd((type, name), static key =>
    {
        var method = FindMethod(key.Item1, key.Item2, m => m.GetParameters().Length == 0);
        if (method == null) return null;
        var p = Expression.Parameter(typeof(Component));
        var body = Expression.Call(Expression.Convert(p, key.Item1), method);
        return Expression.Lambda<Action<Component>>(body, p).Compile();
    });

    /// <summary>The operation <paramref name="name"/> taking one argument of <paramref name="argumentType"/>, or null.</summary>
    public static Action<Component, object?>? Find(Type type, string name, Type argumentType) => OneArgument.GetOrAdd((type, name, argumentType), static key =>
    {
        var method = FindMethod(key.Item1, key.Item2, m =>
        {
            var ps = m.GetParameters();
            return ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(key.Item3);
        });
        if (method == null) return null;
        var c = Expression.Parameter(typeof(Component));
        var a = Expression.Parameter(typeof(object));
        var argType = method.GetParameters()[0].ParameterType;
        var body = Expression.Call(Expression.Convert(c, key.Item1), method, Expression.Convert(a, argType));
        return Expression.Lambda<Action<Component, object?>>(body, c, a).Compile();
    });

    private static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> accept)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && accept(m)) return m;
            }
        }
        return null;
    }
}
