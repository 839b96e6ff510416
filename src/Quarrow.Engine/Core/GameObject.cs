namespace Quarrow.Engine;

/// <summary>
/// A scene object: a transform, a name, a tag, a layer, an active flag and components.
/// An object made with <c>new GameObject(name)</c> is a template: it belongs to no simulation and never runs.
/// Live objects are made by <see cref="Simulation.CreateObject"/> or by cloning a template with <see cref="Simulation.Spawn(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    [KeptOnReuse] internal readonly List<Component> ComponentList = new();
    private string tag = Untagged;
    private bool activeSelf = true;
    private int layer;

    public GameObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value;
            Simulation?.Registry.TagChanged(this, old);
        }
    }

    /// <summary>Layer number 0..31; layer names map to numbers through <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            if (Simulation != null) Simulation.LayerChanges++;
        }
    }

    [field: KeptOnReuse]
    public Transform Transform { get; }

    /// <summary>The simulation this object lives in; null for a template.</summary>
    public Simulation? Simulation { get; internal set; }

    public bool IsTemplate => Simulation == null;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set once the object is scheduled for destruction at the end of this frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Creation order among live objects: scene order, then creation.</summary>
    public long CreationIndex { get; internal set; }

    /// <summary>Kept across scene loads (only meaningful on a top-level object).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The scene the object was loaded into or created in.</summary>
    public string SceneName { get; internal set; } = "";

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent is active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>"Root/Child/Grandchild", for messages.</summary>
    public string Path
    {
        get
        {
            var p = Transform.Parent;
            return p == null ? Name : p.GameObject.Path + "/" + Name;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Simulation != null) Simulation.Lifecycle.RefreshActivity(this);
        else ActiveInHierarchy = false;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Sets the active flag without any handler; used by loaders before the object goes live.</summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (loaders set its fields first).</summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Path}'.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Path}' is destroyed.");
        component.GameObject = this;
        component.Handlers = HandlerTable.For(component.GetType());
        ComponentList.Add(component);
        Simulation?.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Simulation != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: an enumerator over the read-only view would be boxed on every call.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The first component of the type on this object or a descendant, depth first, that <paramref name="match"/>
    /// accepts: what <see cref="GetComponentsInChildren{T}(List{T}, bool)"/> followed by a search of the list finds, with
    /// no list to fill and no walk past the match, for a holder that looks for its first ready part every frame.
    /// </summary>
    public T? GetComponentInChildren<T>(Func<T, bool> match, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Simulation != null) return null;
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed && match(t)) return t;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren(match, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Simulation != null) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of the type on this object or its nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        if (Simulation == null) return;
        Simulation.Lifecycle.RefreshActivity(this);
        Simulation.NotifyParentChanged(this);
    }

    /// <summary>How a pooled object was made and what it is made of; null for an object that is not pooled.</summary>
    [KeptOnReuse] internal PooledCopy? Pooled;

    /// <summary>Counts the uses of a pooled object, so what was queued for one use is not applied to the next.</summary>
    [KeptOnReuse] internal int Incarnation;

    /// <summary>
    /// Which use of the object this is: it counts up each time the pool hands the object out again. Code that holds on
    /// to a pooled object compares it with the use it took hold of: a destroyed copy may come back alive in another use.
    /// </summary>
    public int Use => Incarnation;

    public override string ToString() => Path;
}
