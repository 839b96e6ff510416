using System.Collections;
using System.Reflection;
using Quarrow.Engine;

namespace Quarrow.Game.Tests.Projectiles;

/// <summary>
/// Lists where two live copies of one template differ, field by field through every object, transform and component
/// and what they hold: references into their own hierarchies are compared by place, anything else by value. The
/// engine's counters of identity and order, the caches a copy keeps of its own hierarchy, and the physics library's own objects, are left out.
/// </summary>
internal static class SameAsFresh
{
    private static readonly HashSet<string> Identity = new(StringComparer.Ordinal)
    {
        // Which object, which use, which place in a list: every copy has its own.
        "<CreationIndex>k__BackingField", "Incarnation", "Pooled", "<Version>k__BackingField", "Id", "ListIndex", "ProxyId",
        "DisplaySlot", "MemberSlot", "SeenVersion", "BuiltVersion", "Order", "Key",
        // How many uses a renderer has gone live in: a reused copy has had one more than a fresh one.
        "<TimesLive>k__BackingField",
        // What an animator's clips found in its own hierarchy, kept across uses since the hierarchy is the same.
        "bindings", "boundClipsOf",
    };

    public static List<string> Differences(GameObject a, GameObject b)
    {
        var inA = Places(a);
        var inB = Places(b);
        var found = new List<string>();
        var partsA = inA.OrderBy(p => p.Value).Select(p => p.Key).ToList();
        var partsB = inB.OrderBy(p => p.Value).Select(p => p.Key).ToList();
        if (partsA.Count != partsB.Count) return [$"{a.Name}: {partsA.Count} parts / {partsB.Count} parts"];
        for (var i = 0; i < partsA.Count; i++)
        {
            var name = partsA[i] switch { GameObject o => o.Path, Transform t => t.GameObject.Path + "#transform", Component c => $"{c.GameObject.Path}#{c.GetType().Name}", _ => "?" };
            if (partsA[i].GetType() != partsB[i].GetType()) found.Add($"{name}: a {partsB[i].GetType().Name} in its place");
            else Compare(partsA[i], partsB[i], name, inA, inB, found, 0);
        }
        return found;
    }

    private static Dictionary<object, int> Places(GameObject root)
    {
        var places = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        void Walk(GameObject o)
        {
            places[o] = places.Count;
            places[o.Transform] = places.Count;
            foreach (var c in o.Components) places[c] = places.Count;
            for (var i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).GameObject);
        }
        Walk(root);
        return places;
    }

    private static void Compare(object a, object b, string path, Dictionary<object, int> inA, Dictionary<object, int> inB, List<string> found, int depth)
    {
        if (depth > 6) return;
        for (var t = a.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Identity.Contains(f.Name) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                Value(f.GetValue(a), f.GetValue(b), $"{path}.{f.Name}", inA, inB, found, depth);
            }
        }
    }

    private static void Value(object? x, object? y, string path, Dictionary<object, int> inA, Dictionary<object, int> inB, List<string> found, int depth)
    {
        if (x == null || y == null)
        {
            if (x != null || y != null) found.Add($"{path}: {x ?? "null"} / {y ?? "null"}");
            return;
        }
        if (x.GetType() != y.GetType())
        {
            found.Add($"{path}: a {x.GetType().Name} / a {y.GetType().Name}");
            return;
        }
        var type = x.GetType();
        if (type.Assembly.GetName().Name!.StartsWith("Aether", StringComparison.Ordinal) || type.Namespace?.StartsWith("nkast", StringComparison.Ordinal) == true) return;
        if (inA.TryGetValue(x, out var px) | inB.TryGetValue(y, out var py))
        {
            if (px != py || !inA.ContainsKey(x) || !inB.ContainsKey(y)) found.Add($"{path}: points elsewhere in its copy");
            return;
        }
        if (ReferenceEquals(x, y) || x is string || type.IsPrimitive || type.IsEnum)
        {
            if (!Equals(x, y)) found.Add($"{path}: {x} / {y}");
            return;
        }
        if (x is GameObject or Transform or Component || x is Simulation || x is IAsset)
        {
            found.Add($"{path}: two different outside objects");
            return;
        }
        if (x is IList lx && y is IList ly)
        {
            if (lx.Count != ly.Count) found.Add($"{path}: {lx.Count} items / {ly.Count} items");
            else for (var i = 0; i < lx.Count; i++) Value(lx[i], ly[i], $"{path}[{i}]", inA, inB, found, depth + 1);
            return;
        }
        if (x is ICollection cx && y is ICollection cy)
        {
            if (cx.Count != cy.Count) found.Add($"{path}: {cx.Count} items / {cy.Count} items");
            return;
        }
        Compare(x, y, path, inA, inB, found, depth + 1);
    }
}
