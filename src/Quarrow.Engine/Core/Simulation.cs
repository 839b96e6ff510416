using System.Numerics;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Timing;

namespace Quarrow.Engine;

/// <summary>
/// One running game: its objects, clock, random generator, log, scenes and engine systems, advanced one frame at a
/// time by <see cref="Step"/>. The window and the headless runner drive the same simulation.
/// </summary>
public sealed class Simulation
{
    private readonly List<ISimulationModule> modules = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(GameObject Obj, int Incarnation, double Due)> delayedDestroys = new();
    private readonly Dictionary<Type, object> services = new();

    public Simulation(ulong seed = 1, Log? log = null)
    {
        Log = log ?? new Log();
        Random = new Rng(seed);
        Time = new GameTime();
        var time = Time;
        Log.AttachFrameSource(() => time.FrameCount);
        Registry = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Pool = new ObjectPool(this);
    }

    public GameTime Time { get; }
    public Rng Random { get; }
    public Log Log { get; }
    public SceneManager Scenes { get; }

    /// <summary>The templates whose destroyed copies are kept and handed out again by <see cref="Spawn(GameObject)"/>.</summary>
    public ObjectPool Pool { get; }

    internal ObjectRegistry Registry { get; }

    /// <summary>Counts changes of any live object's layer, so systems that file objects by layer know when to look again.</summary>
    internal int LayerChanges;
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Number of running timed sequences.</summary>
    public int RunningRoutines => Routines.Count;

    public int ObjectCount => Registry.Count;

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    // Engine systems and services.

    /// <summary>Adds an engine system. Safe during a frame (a component may add the system it needs on first use); it joins
    /// the frame's remaining hooks.</summary>
    public void AddModule(ISimulationModule module) => modules.Add(module);

    public T? Module<T>() where T : class, ISimulationModule
    {
        foreach (var m in modules)
        {
            if (m is T t) return t;
        }
        return null;
    }

    /// <summary>Registers a service (settings store, content, folders, audio output) the components can look up.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Service<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class => Service<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the simulation.");

    // Objects.

    /// <summary>Makes a live, active object in the current scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        Attach(obj, parent);
        return obj;
    }

    /// <summary>Clones <paramref name="template"/> (a template or a live object) into the current scene.</summary>
    public GameObject Spawn(GameObject template) => Spawn(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null);

    public GameObject Spawn(GameObject template, Vector3 position, float rotation, Transform? parent = null)
    {
        var clone = Pool.Take(template);
        if (clone == null)
        {
            clone = Cloner.Clone(template);
            Pool.Adopt(clone, template);
        }
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        Attach(clone, parent, worldPlacement: true);
        return clone;
    }

    /// <summary>Clones the object of a template component and returns the clone's matching component.</summary>
    public T Spawn<T>(T templateComponent, Vector3 position, float rotation, Transform? parent = null) where T : Component
    {
        var source = templateComponent.GameObject;
        var index = source.ComponentList.IndexOf(templateComponent);
        var clone = Spawn(source, position, rotation, parent);
        return (T)clone.ComponentList[index];
    }

    /// <summary>Makes a detached hierarchy (built by a loader or the cloner) live under <paramref name="parent"/>.</summary>
    public void Attach(GameObject root, Transform? parent = null, bool worldPlacement = false)
    {
        if (root.Simulation != null) throw new InvalidOperationException($"'{root.Path}' is already live.");
        // Checked before anything is registered, so a refused parent leaves no half-made object behind.
        if (parent != null && parent.GameObject.Simulation != this) throw new InvalidOperationException($"'{parent.GameObject.Path}' is a template or lives elsewhere; '{root.Path}' cannot be placed under it.");
        if (parent != null && parent.GameObject.IsDestroyed) throw new InvalidOperationException($"'{parent.GameObject.Path}' is destroyed; '{root.Path}' cannot be placed under it.");
        SetSimulation(root);
        Register(root);
        var t = root.Transform;
        if (parent == null)
        {
            Lifecycle.RefreshActivity(root);
            return;
        }
        // Placed before it goes live, so its first handlers already see where it is.
        var pos = t.LocalPosition;
        var rot = t.LocalRotation;
        t.LinkUnderForAttach(parent);
        if (worldPlacement)
        {
            t.Position = pos;
            t.Rotation = rot;
        }
        var placedPosition = t.LocalPosition;
        var placedRotation = t.LocalRotation;
        Lifecycle.RefreshActivity(root);
        // A handler that placed the object from its own data (an interface rectangle from its anchors) yields to the
        // placement asked for: the object ends where it was put.
        if (worldPlacement && t.Parent == parent)
        {
            if (t.LocalPosition != placedPosition) t.LocalPosition = placedPosition;
            if (t.LocalRotation != placedRotation) t.LocalRotation = placedRotation;
        }
    }

    /// <summary>
    /// Makes several detached top-level hierarchies live together, as a scene loader does: every object is registered, in
    /// order, and every object that is to be active is active before the first "when created" handler runs, so those
    /// handlers can find the whole scene by type, tag or name.
    /// </summary>
    public void Attach(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.Simulation != null) throw new InvalidOperationException($"'{root.Path}' is already live.");
            if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Path}' is not a top-level object.");
        }
        foreach (var root in roots)
        {
            SetSimulation(root);
            Register(root);
        }
        Lifecycle.ActivateTogether(roots);
    }

    private void SetSimulation(GameObject obj)
    {
        obj.Simulation = this;
        obj.SceneName = Scenes.ActiveSceneName;
        for (var i = 0; i < obj.Transform.ChildCount; i++) SetSimulation(obj.Transform.GetChild(i).GameObject);
    }

    private void Register(GameObject obj)
    {
        Registry.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++) Register(obj.Transform.GetChild(i).GameObject);
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroying) return;
        if (obj.Simulation != this)
        {
            Log.Error($"'{obj.Path}' is a template or lives elsewhere; it cannot be destroyed here.");
            return;
        }
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, obj.Incarnation, Time.Time + delay));
            return;
        }
        obj.IsDestroying = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (component.GameObject?.Simulation != this)
        {
            Log.Error($"{component.GetType().Name} on '{component.GameObject?.Path}' belongs to a template or lives elsewhere; it cannot be destroyed here.");
            return;
        }
        componentDestroyQueue.Add(component);
    }

    /// <summary>Keeps the top-level object of <paramref name="obj"/> across scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj) => obj.Transform.Root.GameObject.KeptAcrossLoads = true;

    // Finding. Active objects only, in creation order.

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in Registry.All)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var o in Registry.All)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            o.GetComponents(results);
        }
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in Registry.WithTag(tag))
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> without allocating, for callers that search every frame.</summary>
    public void FindObjectsWithTag(string tag, List<GameObject> results)
    {
        foreach (var o in Registry.WithTag(tag))
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy) results.Add(o);
        }
    }

    /// <summary>An active object by name, or by a path of names from a top-level object ("Canvas/Panel").</summary>
    public GameObject? FindByName(string name)
    {
        var slash = name.IndexOf('/');
        var first = slash < 0 ? name : name[..slash];
        foreach (var o in Registry.All)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Name != first) continue;
            if (slash < 0) return o;
            if (o.Transform.Parent != null) continue;
            var t = o.Transform.Find(name[(slash + 1)..]);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var o in Registry.All)
        {
            if (!o.IsDestroyed) yield return o;
        }
    }

    // The frame.

    /// <summary>Advances one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void Step(float frameSeconds)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already being stepped.");
        InFrame = true;
        try
        {
            var steps = Time.BeginFrame(frameSeconds);
            EachModule(static x => x.BeginFrame(), "start of frame");
            for (var i = 0; i < steps; i++)
            {
                Time.InPhysicsStep = true;
                Lifecycle.FlushStarts();
                Lifecycle.RunPhysicsHandlers();
                var dt = Time.FixedDeltaTime;
                EachModule(dt, static (x, seconds) => x.PhysicsStep(seconds), "a physics step");
                Time.AdvanceStep();
                Time.InPhysicsStep = false;
            }
            Time.AdvanceFrameTime();
            Lifecycle.FlushStarts();
            Lifecycle.RunFrameHandlers();
            EachModule(static x => x.AfterFrameHandlers(), "after frame handlers");
            Routines.RunDue();
            Scheduler.RunDue();
            RunDelayedDestroys();
            Lifecycle.RunLateHandlers();
            ProcessDestruction();
            EachModule(static x => x.Draw(), "drawing");
            Routines.RunEndOfFrame();
            ProcessDestruction();
            Scenes.ProcessPending();
            EachModule(static x => x.EndFrame(), "end of frame");
        }
        finally
        {
            Time.InPhysicsStep = false;
            InFrame = false;
        }
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void ApplicationPause(bool paused)
    {
        EachModule(paused, static (x, p) => x.ApplicationPause(p), paused ? "application pause" : "application resume");
        Broadcast(ComponentHandlers.ApplicationPause, c => c.OnApplicationPause(paused), "when the application pauses");
    }

    /// <summary>The game asked to end the program (a menu's quit button); the program closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the program to close; the quit handlers run when it does.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The application quits: the quit handlers run (and write their files) before this returns.</summary>
    public void ApplicationQuit() => Broadcast(ComponentHandlers.ApplicationQuit, static c => c.OnApplicationQuit(), "when the application quits");

    private void Broadcast(ComponentHandlers handler, Action<Component> call, string moment)
    {
        var targets = new List<Component>();
        foreach (var o in Registry.All)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
            {
                if ((c.Handlers & handler) != 0 && c.IsActiveAndEnabled) targets.Add(c);
            }
        }
        foreach (var c in targets) Invoke(c, call, moment);
    }

    // Destruction.

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        var now = Time.Time;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, incarnation, due) = delayedDestroys[i];
            // An entry for an earlier use of a pooled object goes with that use.
            if (obj.IsDestroyed || obj.Incarnation != incarnation)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (now + RoutineRunner.TimeTolerance >= due)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
    }

    internal void ProcessDestruction()
    {
        if (componentDestroyQueue.Count > 0)
        {
            // By index rather than over a copy, so that a frame's destruction allocates nothing. A component that a
            // destroyed handler queues waits for the next pass.
            var queued = componentDestroyQueue.Count;
            for (var i = 0; i < queued; i++)
            {
                var c = componentDestroyQueue[i];
                if (c.IsDestroyed) continue;
                Lifecycle.Destroyed(c);
                Routines.StopAll(c);
                Scheduler.CancelAll(c);
                c.GameObject.ComponentList.Remove(c);
            }
            componentDestroyQueue.RemoveRange(0, queued);
        }
        // Handlers run by a destruction may destroy more objects: they join the end of the queue and go in this pass,
        // in the order they were queued.
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroying = true;
        var parent = obj.Transform.Parent;
        DestroyTree(obj);
        parent?.DetachChildForDestroy(obj.Transform);
        if (obj.Pooled != null) Pool.Return(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        // Children first see their parent still in place, as they would in play.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(obj.Transform.GetChild(i).GameObject);
        Routines.StopAllOn(obj);
        obj.ActiveInHierarchy = false;
        // By index: a destroyed handler may add a component; it was never created and is destroyed with the rest.
        for (var i = 0; i < obj.ComponentList.Count; i++)
        {
            var c = obj.ComponentList[i];
            if (c.IsDestroyed) continue;
            Lifecycle.Destroyed(c);
            Scheduler.CancelAll(c);
        }
        obj.IsDestroyed = true;
        Registry.Remove(obj);
    }

    internal void DestroyAllNotKept()
    {
        // What a destroyed handler spawns while the scene goes belongs to the scene that goes: sweep until none is left.
        const int maxSweeps = 16;
        var roots = new List<GameObject>();
        for (var sweep = 0; ; sweep++)
        {
            roots.Clear();
            foreach (var o in Registry.All)
            {
                if (!o.IsDestroyed && o.Transform.Parent == null && !o.KeptAcrossLoads) roots.Add(o);
            }
            if (roots.Count == 0) break;
            if (sweep == maxSweeps)
            {
                Log.Error($"Objects were still being spawned after {maxSweeps} sweeps of the unloading scene; '{roots[0].Path}' and {roots.Count - 1} more stay.");
                break;
            }
            foreach (var o in roots) DestroyNow(o);
        }
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }

    internal void NotifyParentChanged(GameObject obj)
    {
        EachModule(obj, static (x, o) => x.ParentChanged(o), "a change of parent");
    }

    internal void NotifySceneLoaded(string name)
    {
        EachModule(name, static (x, n) => x.SceneLoaded(n), "scene loaded");
    }

    // Fault isolation: one faulty component must not stop the frame.

    internal void Invoke(Component c, Action<Component> call, string moment)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportFault(c, e, moment);
        }
    }

    internal void ReportFault(Component c, Exception e, string moment)
    {
        Log.Error($"{c.GetType().Name} on '{c.GameObject?.Path}' failed {moment}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // By index: a module may add another during a hook; it joins the remaining hooks of the frame.
    private void EachModule(Action<ISimulationModule> call, string moment)
    {
        for (var i = 0; i < modules.Count; i++)
        {
            try
            {
                call(modules[i]);
            }
            catch (Exception e)
            {
                ReportFault(modules[i], e, moment);
            }
        }
    }

    private void EachModule<T>(T argument, Action<ISimulationModule, T> call, string moment)
    {
        for (var i = 0; i < modules.Count; i++)
        {
            try
            {
                call(modules[i], argument);
            }
            catch (Exception e)
            {
                ReportFault(modules[i], e, moment);
            }
        }
    }

    private void ReportFault(ISimulationModule m, Exception e, string moment) =>
        Log.Error($"{m.GetType().Name} failed at {moment}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
