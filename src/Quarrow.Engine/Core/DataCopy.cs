using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quarrow.Engine;

/// <summary>Where a copy's references into its own hierarchy go.</summary>
internal interface IHierarchyLinks
{
    /// <summary>The copy's counterpart of an object, transform or component of the template; the part itself when it lies outside.</summary>
    object Link(object part);
}

/// <summary>
/// The one rule by which a copy takes the data of its template, read by the cloner for a new copy and by the pool to set
/// a reused copy back. References to objects, transforms and components inside the hierarchy point into the copy;
/// references outside it, strings, assets, delegates and types stay as they are; values that hold no reference are
/// copied as they are; arrays, lists, plain data classes and structs that hold references are copied member by member,
/// so a copy never shares mutable data with its template. A copy's own array, list or data object of the right kind is
/// refilled rather than replaced, so setting a pooled copy back allocates nothing.
/// </summary>
internal static class DataCopy
{
    // Beyond this a data class is shared: only a cycle goes so deep.
    private const int MostDepth = 16;

    private static readonly ConcurrentDictionary<Type, Action<object, object, IHierarchyLinks, bool>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, bool> StructsWithReferences = new();
    private static readonly ConcurrentDictionary<Type, Func<object>?> Makers = new();

    /// <summary>
    /// Copies every data member of <paramref name="from"/> into <paramref name="to"/> (both of one type). With
    /// <paramref name="intoOwn"/>, the lists, arrays and data objects <paramref name="to"/> holds are refilled (a pooled
    /// copy made them itself); without, new ones are made (a new copy's constructor may have put shared ones there).
    /// </summary>
    public static void Members(object from, object to, IHierarchyLinks links, bool intoOwn) => Copiers.GetOrAdd(from.GetType(), Build)(from, to, links, intoOwn);

    /// <summary>Values a copy may share with its template: they hold no reference into the hierarchy and nothing mutable.</summary>
    public static bool IsPlain(Type declared)
    {
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (type.IsValueType) return !HoldsReferences(type);
        return type.IsSealed && typeof(IAsset).IsAssignableFrom(type);
    }

    /// <summary>
    /// One compiled copy of a type's data, member by member in declaration order: plain values are assigned, lists of
    /// plain values or of links and arrays of plain values are refilled without boxing, the rest go through
    /// <see cref="Value"/>. Shots are copied and set back many times a second, so this is on the hot path of play.
    /// </summary>
    private static Action<object, object, IHierarchyLinks, bool> Build(Type type)
    {
        var s = Expression.Parameter(typeof(object), "from");
        var d = Expression.Parameter(typeof(object), "to");
        var links = Expression.Parameter(typeof(IHierarchyLinks), "links");
        var intoOwn = Expression.Parameter(typeof(bool), "intoOwn");
        var from = Expression.Variable(type, "source");
        var to = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(s, type)),
            Expression.Assign(to, Expression.Convert(d, type)),
        };
        var value = typeof(DataCopy).GetMethod(nameof(Value), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var m in DataMembers.For(type))
        {
            var member = Expression.MakeMemberAccess(to, m.Info);
            Expression kept = Expression.MakeMemberAccess(from, m.Info);
            if (!IsPlain(m.Type))
            {
                var own = Expression.Condition(intoOwn, member, Expression.Default(m.Type));
                kept = Refill(m.Type, own, kept, links) ?? Expression.Convert(
                    Expression.Call(value, Expression.Convert(own, typeof(object)), Expression.Convert(kept, typeof(object)), links, intoOwn, Expression.Constant(0)),
                    m.Type);
            }
            body.Add(Expression.Assign(member, kept));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, IHierarchyLinks, bool>>(Expression.Block(new[] { from, to }, body), s, d, links, intoOwn).Compile();
    }

    /// <summary>A list or an array refilled in place without boxing, where its items allow it; null for the general rule.</summary>
    private static Expression? Refill(Type type, Expression own, Expression template, ParameterExpression links)
    {
        string method;
        Type item;
        if (type.IsArray && type.GetArrayRank() == 1 && IsPlain(type.GetElementType()!))
        {
            method = nameof(RefillArray);
            item = type.GetElementType()!;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            item = type.GetGenericArguments()[0];
            if (IsPlain(item)) method = nameof(RefillPlain);
            else if (item == typeof(GameObject) || item == typeof(Transform) || typeof(Component).IsAssignableFrom(item)) method = nameof(RefillLinks);
            else return null;
        }
        else
        {
            return null;
        }
        var refill = typeof(DataCopy).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item);
        return method == nameof(RefillLinks) ? Expression.Call(refill, own, template, links) : Expression.Call(refill, own, template);
    }

    private static T[]? RefillArray<T>(T[]? own, T[]? template)
    {
        if (template == null) return null;
        if (own == null || ReferenceEquals(own, template) || own.Length != template.Length) return (T[])template.Clone();
        Array.Copy(template, own, template.Length);
        return own;
    }

    private static List<T>? RefillPlain<T>(List<T>? own, List<T>? template)
    {
        if (template == null) return null;
        if (own == null || ReferenceEquals(own, template)) return new List<T>(template);
        own.Clear();
        own.AddRange(template);
        return own;
    }

    private static List<T>? RefillLinks<T>(List<T>? own, List<T>? template, IHierarchyLinks links) where T : class
    {
        if (template == null) return null;
        if (own == null || ReferenceEquals(own, template)) own = new List<T>(template.Count);
        else own.Clear();
        for (var i = 0; i < template.Count; i++) own.Add(template[i] is { } part ? (T)links.Link(part) : null!);
        return own;
    }

    /// <summary>The value a data member of a copy takes from its template's <paramref name="value"/>; <paramref name="own"/> is what the copy holds now.</summary>
    private static object? Value(object? own, object? value, IHierarchyLinks links, bool intoOwn, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string or IAsset or Delegate or Type:
                return value;
            case GameObject or Transform or Component:
                return links.Link(value);
        }
        var type = value.GetType();
        if (depth > MostDepth) return value;
        if (type.IsValueType)
        {
            // A boxed copy of its own: a struct that holds references is remapped member by member in place.
            if (!HoldsReferences(type)) return value;
            foreach (var m in DataMembers.For(type)) m.Set(value, Value(null, m.Get(value), links, intoOwn, depth + 1));
            return value;
        }
        if (value is Array array)
        {
            var target = own is Array mine && mine.GetType() == type && mine.Length == array.Length && !ReferenceEquals(mine, value)
                ? mine
                : Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) target.SetValue(Value(null, array.GetValue(i), links, intoOwn, depth + 1), i);
            return target;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var target = own is IList mine && mine.GetType() == type && !ReferenceEquals(mine, value) ? mine : (IList)MakerOf(type)!();
            target.Clear();
            for (var i = 0; i < source.Count; i++) target.Add(Value(null, source[i], links, intoOwn, depth + 1));
            return target;
        }
        if (value is not IEnumerable && MakerOf(type) is { } make)
        {
            var target = own != null && own.GetType() == type && !ReferenceEquals(own, value) ? own : make();
            foreach (var m in DataMembers.For(type)) m.Set(target, Value(intoOwn ? m.Get(target) : null, m.Get(value), links, intoOwn, depth + 1));
            return target;
        }
        return value;
    }

    /// <summary>A compiled parameterless constructor of <paramref name="type"/>, or null when it has none: found once, not by reflection at every copy.</summary>
    private static Func<object>? MakerOf(Type type) => Makers.GetOrAdd(type, static t =>
        t.GetConstructor(Type.EmptyTypes) is { } ctor ? Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile() : null);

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
}
