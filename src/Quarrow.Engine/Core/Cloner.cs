namespace Quarrow.Engine;

/// <summary>
/// Clones an object with its children and components. Component data is copied by the rule of <see cref="DataCopy"/>:
/// references to objects, transforms and components inside the cloned hierarchy point into the clone; references outside
/// it and assets stay as they are; lists, arrays and plain data classes are copied, so a clone never shares mutable data
/// with its template.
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
            foreach (var (from, to) in map.Components) DataCopy.Members(from, to, map, intoOwn: false);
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
        var from = source.Transform;
        for (var i = 0; i < from.ChildCount; i++) CloneHierarchy(from.GetChild(i).GameObject, clone, objects, components);
        return clone;
    }

    private sealed class Map : IHierarchyLinks
    {
        public readonly Dictionary<GameObject, GameObject> Objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);

        public object Link(object part) => part switch
        {
            GameObject g => Objects.TryGetValue(g, out var go) ? go : g,
            Transform t => Objects.TryGetValue(t.GameObject, out var to) ? to.Transform : t,
            Component c => Components.TryGetValue(c, out var co) ? co : c,
            _ => part,
        };
    }
}
