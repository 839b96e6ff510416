using System.Collections.Concurrent;
using System.Reflection;

namespace Quarrow.Engine;

/// <summary>
/// The data of a component or a plain data class: its public instance fields and its public properties with a public
/// getter and setter. Scene documents set these by name and cloning copies them; everything else is runtime state that a
/// clone starts afresh.
/// </summary>
public static class DataMembers
{
    public sealed class Member
    {
        internal Member(string name, Type type, Func<object, object?> get, Action<object, object?> set, MemberInfo info)
        {
            Name = name;
            Type = type;
            Get = get;
            Set = set;
            Info = info;
        }

        public string Name { get; }
        public Type Type { get; }
        public Func<object, object?> Get { get; }
        public Action<object, object?> Set { get; }
        public MemberInfo Info { get; }
    }

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Member>> Cache = new();

    public static IReadOnlyList<Member> For(Type type) => Cache.GetOrAdd(type, Compute);

    public static Member? Find(Type type, string name)
    {
        foreach (var m in For(type))
        {
            if (m.Name == name) return m;
        }
        return null;
    }

    private static IReadOnlyList<Member> Compute(Type type)
    {
        var list = new List<Member>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Base class members first, so documents and clones set them in declaration order.
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotDataAttribute)) || !seen.Add(f.Name)) continue;
                list.Add(new Member(f.Name, f.FieldType, f.GetValue, f.SetValue, f));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                if (p.IsDefined(typeof(NotDataAttribute)) || !seen.Add(p.Name)) continue;
                list.Add(new Member(p.Name, p.PropertyType, p.GetValue, p.SetValue, p));
            }
        }
        return list;
    }
}

/// <summary>Marks a public field or property as runtime state: documents cannot set it and clones do not copy it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotDataAttribute : Attribute
{
}

/// <summary>An asset shared by every object that refers to it (a sprite, a clip, a font); clones never copy it.</summary>
public interface IAsset
{
    string Name { get; }
}
