namespace Quarrow.Engine;

/// <summary>
/// One pooled copy of a template: its objects and components, listed in the same order as the template's, so a
/// reference into the template finds its counterpart in the copy without a search or an allocation.
/// </summary>
internal sealed class PooledCopy : IHierarchyLinks
{
    public PooledCopy(TemplateShape shape, GameObject root)
    {
        Shape = shape;
        Objects = new GameObject[shape.Objects.Length];
        Components = new Component[shape.Components.Length];
        var objects = 0;
        var components = 0;
        List(root, ref objects, ref components);
    }

    public readonly TemplateShape Shape;
    public readonly GameObject[] Objects;
    public readonly Component[] Components;

    /// <summary>The frame it was returned in; it is handed out again from two frames later.</summary>
    public long ReturnedFrame;

    /// <summary>How many times the object registry had been cleared of destroyed objects when this copy came back.</summary>
    public long RegistrySweepsAtReturn;

    public GameObject Root => Objects[0];

    /// <summary>True while the copy is made as it was cloned: the same objects and components, none added or taken away.</summary>
    public bool IsIntact()
    {
        var objects = 0;
        var components = 0;
        return Matches(Root, ref objects, ref components) && objects == Objects.Length && components == Components.Length;
    }

    /// <summary>Sets every object, transform and component of the copy back to its template's.</summary>
    public void Reset()
    {
        var template = Shape.Objects;
        for (var i = 0; i < Objects.Length; i++)
        {
            FieldReset.Reset(Objects[i], template[i], this);
            FieldReset.Reset(Objects[i].Transform, template[i].Transform, this);
        }
        var parts = Shape.Components;
        for (var i = 0; i < Components.Length; i++) FieldReset.Reset(Components[i], parts[i], this);
    }

    private void List(GameObject obj, ref int objects, ref int components)
    {
        Objects[objects++] = obj;
        foreach (var c in obj.ComponentList) Components[components++] = c;
        foreach (var child in obj.Transform.Children) List(child.GameObject, ref objects, ref components);
    }

    private bool Matches(GameObject obj, ref int objects, ref int components)
    {
        if (objects >= Objects.Length || Objects[objects++] != obj) return false;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (components >= Components.Length || Components[components++] != list[i]) return false;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Matches(children[i].GameObject, ref objects, ref components)) return false;
        }
        return true;
    }

    /// <summary>The copy's counterpart of a part of its template's hierarchy; a part outside it stays as it is.</summary>
    public object Link(object part) => part switch
    {
        GameObject g => Shape.IndexOf(g) is var i and >= 0 ? Objects[i] : g,
        Transform t => Shape.IndexOf(t.GameObject) is var i and >= 0 ? Objects[i].Transform : t,
        Component c => Shape.IndexOf(c) is var i and >= 0 ? Components[i] : c,
        _ => part,
    };
}

/// <summary>A template's objects and components in hierarchy order, and where each one stands in that order.</summary>
internal sealed class TemplateShape
{
    private readonly Dictionary<object, int> index = new(ReferenceEqualityComparer.Instance);

    public TemplateShape(GameObject template)
    {
        var objects = new List<GameObject>();
        var components = new List<Component>();
        List(template, objects, components);
        Objects = objects.ToArray();
        Components = components.ToArray();
        for (var i = 0; i < Objects.Length; i++) index[Objects[i]] = i;
        for (var i = 0; i < Components.Length; i++) index[Components[i]] = i;
    }

    public readonly GameObject[] Objects;
    public readonly Component[] Components;

    public int IndexOf(object part) => index.TryGetValue(part, out var i) ? i : -1;

    private static void List(GameObject obj, List<GameObject> objects, List<Component> components)
    {
        objects.Add(obj);
        foreach (var c in obj.ComponentList)
        {
            // The cloner leaves out components destroyed on the template; so does the shape.
            if (!c.IsDestroyed) components.Add(c);
        }
        foreach (var child in obj.Transform.Children) List(child.GameObject, objects, components);
    }
}
