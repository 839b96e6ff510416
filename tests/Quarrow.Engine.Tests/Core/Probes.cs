/*
 * Provides the components that the engine tests attach to objects to see what the simulation does
 * with them. Recorder sends its handler calls to a Journal that several recorders can share, so
 * the order of calls across objects can be read from one list. The others count frames, carry
 * plain data or references to be cloned, throw on purpose, or start a routine given by the test.
 */
using Quarrow.Engine.Timing;

namespace Quarrow.Engine.Tests.Core;

/// <summary>Writes every handler call into a shared journal as "name:handler".</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    /// <summary>
    /// Keeps the order of the calls and cuts off the prefix: "child:destroyed" comes back as
    /// "destroyed". The colon in the prefix stops "child" from matching a label such as "child2".
    /// </summary>
    public List<string> For(string name) => Lines.Where(l => l.StartsWith(name + ":", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..]).ToList();
}

public class Recorder : Component
{
    public Journal? Journal;
    public string Label = "";

    /// <summary>
    /// Does nothing while Journal is null, so handlers that run before the test sets it leave no
    /// line.
    /// </summary>
    private void W(string what) => Journal?.Add($"{Label}:{what}");

    protected internal override void OnCreated() => W("created");
    protected internal override void OnFirstFrame() => W("first");
    protected internal override void OnEnabled() => W("enabled");
    protected internal override void OnDisabled() => W("disabled");
    protected internal override void OnFrame() => W("frame");
    protected internal override void OnPhysicsStep() => W("step");
    protected internal override void OnLateFrame() => W("late");
    protected internal override void OnDestroyed() => W("destroyed");
    protected internal override void OnApplicationPause(bool paused) => W(paused ? "pause" : "resume");
    protected internal override void OnApplicationQuit() => W("quit");
}

/// <summary>Overrides only the frame handler.</summary>
public sealed class FrameOnly : Component
{
    public int Frames;
    protected internal override void OnFrame() => Frames++;
}

public sealed class Plain : Component
{
    public int Value;
    public string Text = "";
}

public sealed class Linker : Component
{
    public GameObject? Target;
    public Transform? TargetTransform;
    public Plain? TargetComponent;
    public List<GameObject> Many = new();
    public int[] Numbers = Array.Empty<int>();
    public Settings Nested = new();
    public List<int> RuntimeOnlyCopy = new();

    [NotData]
    public int Runtime;

    public sealed class Settings
    {
        public float Speed;
        public GameObject? Marker;
    }
}

public sealed class Thrower : Component
{
    public int Frames;
    protected internal override void OnFrame()
    {
        // Counted before the throw, so Frames shows how often the handler was called although no
        // call completes.
        Frames++;
        throw new InvalidOperationException("boom");
    }
}

public sealed class RoutineHost : Component
{
    public readonly List<string> Events = new();
    public Func<RoutineHost, IEnumerator<Wait>>? Body;
    public Routine? Running;

    protected internal override void OnFirstFrame()
    {
        // The body runs up to its first yield inside StartRoutine, so Running is not set until
        // then. A body that reads it must yield first.
        if (Body != null) Running = StartRoutine(Body(this));
    }

    public void Ping() => Events.Add($"ping@{Time.FrameCount}");
}
