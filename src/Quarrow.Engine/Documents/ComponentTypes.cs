using System.Reflection;

namespace Quarrow.Engine.Documents;

/// <summary>
/// Component types by the names documents give them: the class name ("Bullet") or, where two assemblies share a
/// class name, the full name ("Quarrow.Game.Projectiles.Bullet"). The engine's assembly is always registered; the game
/// adds its own.
/// </summary>
public sealed class ComponentTypes
{
    private readonly HashSet<Assembly> assemblies = new();
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public ComponentTypes() => Add(typeof(Component).Assembly);

    /// <summary>Makes every concrete component type of <paramref name="assembly"/> with a parameterless constructor known by name.</summary>
    public void Add(Assembly assembly)
    {
        if (!assemblies.Add(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var t in types)
        {
            if (t != null) Add(t);
        }
    }

    /// <summary>Makes one component type known by name (a test's own, without the rest of its assembly); others are ignored.</summary>
    public void Add(Type t)
    {
        if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) return;
        if (t.GetConstructor(Type.EmptyTypes) == null) return;
        AddName(t.Name, t);
        if (t.FullName != null) AddName(t.FullName, t);
    }

    /// <summary>The component type named <paramref name="name"/>, or null with <paramref name="problem"/> saying why.</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (!byName.TryGetValue(name, out var list))
        {
            problem = $"there is no component type '{name}'";
            return null;
        }
        if (list.Count > 1)
        {
            problem = $"the component type name '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); write the full name";
            return null;
        }
        return list[0];
    }

    private void AddName(string name, Type t)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            list = new List<Type>(1);
            byName[name] = list;
        }
        if (!list.Contains(t)) list.Add(t);
    }
}
