using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Quarrow.Engine;

/// <summary>
/// Clones an object with its children and components. Component data is copied; references to objects, transforms
/// and components inside the cloned hierarchy point into the clone; references outside it and assets stay as they are;
/// lists, arrays and plain data classes are copied, so a clone never shares mutable data with its template.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject source)
    {
        // Shots are cloned many times a second: the maps of one clone are kept for the next on the same thread (a clone
        // runs no game code, so one never starts inside another).
        var map = spare ?? new Map();
        spare = null;
        try
        {
            var root = CloneHierarchy(source, null, map.Objects, map.Components);
            foreach (var (from, to) in map.Components) CopierFor(from.GetType())(from, to, map);
            return root;
        }
        finally
        {
            map.Objects.Clear();
            map.Components.Clear();
            spare = map;
        }
    }

    [ThreadStatic]
    private static Map? spare;

    private static readonly ConcurrentDictionary<Type, Action<object, object, Map>> Copiers = new();

    /// <summary>
    /// One compiled copy of a component type's data, member by member in declaration order: values that cannot point
    /// into the hierarchy are assigned directly (no boxing, no reflection per field), the rest go through the remap.
    /// Shots are cloned many times a second, so this is on the hot path of play.
    /// </summary>
    private static Action<object, object, Map> CopierFor(Type type) => Copiers.GetOrAdd(type, static t =>
    {
        var s = Expression.Parameter(typeof(object), "s");
        var d = Expression.Parameter(typeof(object), "d");
        var map = Expression.Parameter(typeof(Map), "map");
        var from = Expression.Variable(t, "from");
        var to = Expression.Variable(t, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(s, t)),
            Expression.Assign(to, Expression.Convert(d, t)),
        };
        var copy = typeof(Map).GetMethod(nameof(Map.Copy))!;
        foreach (var m in DataMembers.For(t))
        {
            Expression value = Expression.MakeMemberAccess(from, m.Info);
            if (!IsPlain(m.Type))
            {
                value = Expression.Convert(
                    Expression.Call(map, copy, Expression.Convert(value, typeof(object)), Expression.Constant(m.Type, typeof(Type)), Expression.Constant(0)),
                    m.Type);
            }
            body.Add(Expression.Assign(Expression.MakeMemberAccess(to, m.Info), value));
        }
        return Expression.Lambda<Action<object, object, Map>>(Expression.Block(new[] { from, to }, body), s, d, map).Compile();
    });

    /// <summary>Values a clone may share with its template: they hold no reference into the hierarchy and nothing mutable.</summary>
    internal static bool IsPlain(Type declared)
    {
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (type.IsValueType) return !HoldsReferences(type);
        return type.IsSealed && typeof(IAsset).IsAssignableFrom(type);
    }

    private static GameObject CloneHierarchy(GameObject source, GameObject? parent, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        var clone = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        clone.SetActiveSilently(source.ActiveSelf);
        var t = clone.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        if (parent != null) t.SetParent(parent.Transform, keepWorldPosition: false);
        objects[source] = clone;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            components[c] = copy;
            // Attached after the data is copied, by the caller's activation; until then the object is a template.
            clone.AddComponent(copy);
        }
        foreach (var child in source.Transform.Children)
        {
            CloneHierarchy(child.GameObject, clone, objects, components);
        }
        return clone;
    }

    private static readonly ConcurrentDictionary<Type, bool> StructsWithReferences = new();

    /// <summary>Whether a struct's data can point at an object, transform or component (a vector's cannot).</summary>
    private static bool HoldsReferences(Type structType) => StructsWithReferences.GetOrAdd(structType, static t =>
    {
        foreach (var m in DataMembers.For(t))
        {
            var type = Nullable.GetUnderlyingType(m.Type) ?? m.Type;
            if (type.IsValueType ? !type.IsPrimitive && !type.IsEnum && type != t && HoldsReferences(type) : type != typeof(string)) return true;
        }
        return false;
    });

    private sealed class Map
    {
        public readonly Dictionary<GameObject, GameObject> Objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);

        public object? Copy(object? value, Type declared, int depth)
        {
            switch (value)
            {
                case null:
                    return null;
                case string or IAsset or Delegate or Type:
                    return value;
                case GameObject g:
                    return Objects.TryGetValue(g, out var go) ? go : g;
                case Transform t:
                    return Objects.TryGetValue(t.GameObject, out var to) ? to.Transform : t;
                case Component c:
                    return Components.TryGetValue(c, out var co) ? co : c;
            }
            var type = value.GetType();
            if (depth > 16) return value;
            if (type.IsValueType)
            {
                // The value is a boxed copy of its own: a struct that holds references is remapped member by member in place.
                if (!HoldsReferences(type)) return value;
                foreach (var m in DataMembers.For(type)) m.Set(value, Copy(m.Get(value), m.Type, depth + 1));
                return value;
            }
            if (value is Array array)
            {
                var element = type.GetElementType()!;
                var copy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Copy(array.GetValue(i), element, depth + 1), i);
                return copy;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = type.GetGenericArguments()[0];
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                for (var i = 0; i < source.Count; i++) copy.Add(Copy(source[i], element, depth + 1));
                return copy;
            }
            if (type.GetConstructor(Type.EmptyTypes) != null && !typeof(IEnumerable).IsAssignableFrom(type))
            {
                var copy = Activator.CreateInstance(type)!;
                foreach (var m in DataMembers.For(type)) m.Set(copy, Copy(m.Get(value), m.Type, depth + 1));
                return copy;
            }
            return value;
        }
    }
}
