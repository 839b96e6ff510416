using System.Numerics;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Timing;

namespace Quarrow.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls a handler only where a subclass overrides it.
/// Order within a frame: input is sampled; the physics steps that are due run (each: <see cref="OnPhysicsStep"/>,
/// the physics step, trigger callbacks); <see cref="OnFrame"/>; timed sequences and scheduled calls that are due;
/// <see cref="OnLateFrame"/>; destruction; drawing; end-of-frame waits; a requested scene load.
/// <see cref="OnCreated"/> runs when the object is first active; <see cref="OnFirstFrame"/> once, before any
/// physics-step or frame handler of this component.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component belongs to; set before any handler runs.</summary>
    [field: KeptOnReuse]
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>A disabled component gets no frame, step or trigger handlers; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Simulation?.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject != null && GameObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool WasLive;
    internal bool PendingStart;
    internal ComponentHandlers Handlers;
    internal long Order;
    /// <summary>Counts the uses of a pooled component; handler lists remember the use they listed.</summary>
    [KeptOnReuse] internal int Incarnation;
    /// <summary>The handler lists (by phase flag) this use of the component is listed in.</summary>
    internal ComponentHandlers ListedFor;
    /// <summary>The phases whose handler this component asked not to get until it next goes live.</summary>
    internal ComponentHandlers Stopped;

    /// <summary>The simulation the object lives in. Only valid on live objects, not on templates.</summary>
    public Simulation Simulation => GameObject.Simulation ?? throw new InvalidOperationException($"'{GameObject.Path}' is a template, not a live object.");

    public GameTime Time => Simulation.Time;
    public Rng Random => Simulation.Random;
    public Diagnostics.Log Log => Simulation.Log;

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Handlers. Each is called only when a subclass overrides it.
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// No more <see cref="OnPhysicsStep"/> for this component until it next goes live (enabled or activated again, or
    /// handed out again by the pool), from the next step on: for a handler whose work in this use is done, such as a
    /// shot after its launch push, so that thousands of shots in flight cost the step nothing.
    /// </summary>
    protected void StopPhysicsSteps() => Stopped |= ComponentHandlers.PhysicsStep;

    // Timed sequences and scheduled calls.

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Simulation.Routines.Start(this, routine);
    /// <summary>
    /// Stops <paramref name="last"/> (an earlier sequence of this component) and starts <paramref name="routine"/> in
    /// its place, as <see cref="StartRoutine"/> would but without a new routine object, for a sequence started over
    /// many times a second. The enumerator is run from where it stands: give a new or a reset one.
    /// </summary>
    public Routine RestartRoutine(Routine? last, IEnumerator<Wait> routine) => Simulation.Routines.Restart(last, this, routine);
    public void StopRoutine(Routine? routine) => Simulation.Routines.Stop(routine);
    public void StopAllRoutines() => Simulation.Routines.StopAll(this);

    /// <summary>Calls the parameterless operation <paramref name="operation"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void Schedule(string operation, float delay) => Simulation.Scheduler.Schedule(this, operation, delay, -1f);
    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/>, then every <paramref name="interval"/> game seconds.</summary>
    public void ScheduleRepeating(string operation, float delay, float interval) => Simulation.Scheduler.Schedule(this, operation, delay, interval);
    public void CancelScheduled() => Simulation.Scheduler.CancelAll(this);
    public void CancelScheduled(string operation) => Simulation.Scheduler.Cancel(this, operation);
    public bool IsScheduled(string operation) => Simulation.Scheduler.IsScheduled(this, operation);

    // Object creation and destruction.

    public GameObject Spawn(GameObject template) => Simulation.Spawn(template);
    public GameObject Spawn(GameObject template, Vector3 position, float rotation, Transform? parent = null) => Simulation.Spawn(template, position, rotation, parent);
    public T Spawn<T>(T templateComponent, Vector3 position, float rotation, Transform? parent = null) where T : Component => Simulation.Spawn(templateComponent, position, rotation, parent);
    public void Destroy(GameObject obj, float delay = 0f) => Simulation.Destroy(obj, delay);
    public void Destroy(Component component) => Simulation.Destroy(component);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Path}'";
}
