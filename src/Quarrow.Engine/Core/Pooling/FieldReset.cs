using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quarrow.Engine;

/// <summary>
/// Sets every field of a pooled object, transform or component back to its template's, as if it had just been cloned:
/// data members are copied by the cloner's own rule (<see cref="DataCopy"/>; references into the hierarchy point into
/// the pooled copy), and
/// every other field takes the template's value, which is the value a fresh instance starts with, since a template
/// never runs. The copy's own collections and arrays are emptied or refilled rather than replaced, so handing a pooled
/// object out again allocates nothing. Only fields marked <see cref="KeptOnReuseAttribute"/> are left as they are.
/// </summary>
/// <remarks>
/// A field the template holds an object of its own in (a helper made by a field initializer, other than a collection
/// or an array) cannot be set back without sharing the template's object or allocating a new one; such a type is
/// refused by <see cref="WhyNot"/> and its templates are cloned as before.
/// </remarks>
internal static class FieldReset
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, Action<object, object, PooledCopy>> Resets = new();

    private static readonly HashSet<Type> Collections = new()
    {
        typeof(List<>), typeof(Queue<>), typeof(Stack<>), typeof(HashSet<>), typeof(Dictionary<,>), typeof(LinkedList<>),
        typeof(SortedDictionary<,>), typeof(SortedList<,>), typeof(SortedSet<>),
    };

    /// <summary>Sets <paramref name="target"/> back to <paramref name="template"/> (both of one type).</summary>
    public static void Reset(object target, object template, PooledCopy copy) => Resets.GetOrAdd(target.GetType(), Build)(target, template, copy);

    /// <summary>Why the fields of <paramref name="template"/> cannot be set back on a pooled copy; null when they can.</summary>
    public static string? WhyNot(object template)
    {
        var type = template.GetType();
        foreach (var f in StateFields(type))
        {
            var value = f.GetValue(template);
            if (value == null) continue;
            var t = f.FieldType;
            var where = $"{f.DeclaringType!.Name}.{Name(f)}";
            switch (KindOf(t))
            {
                case Kind.Plain:
                    break;
                case Kind.Collection:
                    if (value is ICollection { Count: > 0 } || (value is IEnumerable e && e.GetEnumerator().MoveNext() && value is not ICollection))
                    {
                        return $"{where} starts with items in it; a pooled copy could not get them back without allocating";
                    }
                    break;
                case Kind.PlainArray:
                    break;
                case Kind.Delegate:
                    if (!f.IsInitOnly && ((Delegate)value).Target == template) return $"{where} holds a delegate bound to its template";
                    break;
                case Kind.StructWithReferences:
                    foreach (var inner in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    {
                        if (!inner.FieldType.IsValueType && inner.GetValue(value) is { } held && !Shareable(held)) return $"{where} holds a {held.GetType().Name} inside a struct";
                    }
                    break;
                default:
                    if (!Shareable(value)) return $"{where} holds a {value.GetType().Name} of its own";
                    if (f.IsInitOnly) return $"{where} is read-only and holds a {value.GetType().Name}";
                    break;
            }
        }
        return null;
    }

    private static bool Shareable(object value) => value is string or IAsset or Type;

    private static string Name(FieldInfo f) => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    private enum Kind
    {
        Plain,
        Collection,
        PlainArray,
        Delegate,
        StructWithReferences,
        Reference,
    }

    private static Kind KindOf(Type t)
    {
        if (DataCopy.IsPlain(t)) return Kind.Plain;
        if (t.IsValueType) return Kind.StructWithReferences;
        if (typeof(Delegate).IsAssignableFrom(t)) return Kind.Delegate;
        if (t.IsGenericType && Collections.Contains(t.GetGenericTypeDefinition())) return Kind.Collection;
        if (t.IsArray && t.GetArrayRank() == 1 && DataCopy.IsPlain(t.GetElementType()!)) return Kind.PlainArray;
        return Kind.Reference;
    }

    /// <summary>Fields that are not data members and not kept on reuse, base class first.</summary>
    private static IEnumerable<FieldInfo> StateFields(Type type)
    {
        var data = new HashSet<MemberInfo>(DataMembers.For(type).Select(m => m.Info));
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Fields))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute)) || data.Contains(f)) continue;
                yield return f;
            }
        }
    }

    private static Action<object, object, PooledCopy> Build(Type type)
    {
        var d = Expression.Parameter(typeof(object), "target");
        var s = Expression.Parameter(typeof(object), "template");
        var copy = Expression.Parameter(typeof(PooledCopy), "copy");
        var to = Expression.Variable(type, "to");
        var from = Expression.Variable(type, "from");
        var body = new List<Expression>
        {
            Expression.Assign(to, Expression.Convert(d, type)),
            Expression.Assign(from, Expression.Convert(s, type)),
        };
        foreach (var f in StateFields(type))
        {
            var own = Expression.Field(to, f);
            var kept = Expression.Field(from, f);
            var t = f.FieldType;
            switch (KindOf(t))
            {
                case Kind.Collection:
                {
                    var clear = Expression.Call(own, t.GetMethod("Clear", Type.EmptyTypes)!);
                    if (f.IsInitOnly)
                    {
                        body.Add(Expression.IfThen(Expression.NotEqual(own, Expression.Constant(null, t)), clear));
                        break;
                    }
                    // Its own collection, emptied; a fresh one only where play dropped it or it shares the template's.
                    var fresh = t.GetConstructor(Type.EmptyTypes) is { } ctor ? (Expression)Expression.New(ctor) : kept;
                    body.Add(Expression.Assign(own, Expression.Condition(
                        Expression.Equal(kept, Expression.Constant(null, t)),
                        Expression.Constant(null, t),
                        Expression.Condition(
                            Expression.OrElse(Expression.Equal(own, Expression.Constant(null, t)), Expression.ReferenceEqual(own, kept)),
                            fresh,
                            Expression.Block(clear, own)))));
                    break;
                }
                case Kind.PlainArray:
                {
                    var refill = typeof(FieldReset).GetMethod(nameof(Refill), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetElementType()!);
                    var call = Expression.Call(refill, own, kept);
                    body.Add(f.IsInitOnly ? call : Expression.Assign(own, call));
                    break;
                }
                default:
                    // Read-only values and delegates were set by the copy's own constructor, as a fresh one's would be.
                    if (!f.IsInitOnly) body.Add(Expression.Assign(own, kept));
                    break;
            }
        }
        // Data members last, by the rule the cloner copies them by, into the copy's own lists and arrays.
        var members = typeof(DataCopy).GetMethod(nameof(DataCopy.Members))!;
        body.Add(Expression.Call(members, s, d, copy, Expression.Constant(true)));
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, PooledCopy>>(Expression.Block(new[] { to, from }, body), d, s, copy).Compile();
    }

    /// <summary>The copy's own array with the template's items, or a copy of the template's where the lengths differ.</summary>
    private static T[]? Refill<T>(T[]? own, T[]? template)
    {
        // An empty array holds nothing to change: a fresh instance shares the same one.
        if (template == null || template.Length == 0) return template;
        if (own == null || ReferenceEquals(own, template) || own.Length != template.Length) return (T[])template.Clone();
        Array.Copy(template, own, template.Length);
        return own;
    }
}
