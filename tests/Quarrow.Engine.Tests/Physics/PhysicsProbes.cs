using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>Writes trigger callbacks as "label:enter:other" (other is the touching collider's object name) into a shared list.</summary>
public sealed class TriggerLog : Component
{
    public List<string>? Lines;
    public string Label = "";
    /// <summary>Called from the enter handler, after the line is written.</summary>
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Lines?.Add($"{Label}:enter:{other.GameObject.Name}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Lines?.Add($"{Label}:stay:{other.GameObject.Name}");
    /// <summary>Called from the exit handler, after the line is written.</summary>
    public Action<Collider>? OnExit;

    protected internal override void OnTriggerExit(Collider other)
    {
        Lines?.Add($"{Label}:exit:{other.GameObject.Name}");
        OnExit?.Invoke(other);
    }
}

/// <summary>Adds a force on every physics step while <see cref="Steps"/> is above zero.</summary>
public sealed class Pusher : Component
{
    public Vector2 Force;
    public int Steps;
    protected internal override void OnPhysicsStep()
    {
        if (Steps <= 0) return;
        Steps--;
        GetComponent<RigidBody>()!.AddForce(Force);
    }
}

/// <summary>Adds a force every frame, as an enemy walking toward its target does, frozen game or not.</summary>
public sealed class FramePusher : Component
{
    public Vector2 Force;
    protected internal override void OnFrame() => GetComponent<RigidBody>()!.AddForce(Force);
}

internal static class Build
{
    /// <summary>A scene made by <paramref name="build"/> at 30 frames a second, one frame in.</summary>
    public static HeadlessRunner Scene(Action<Simulation> build)
    {
        var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", build);
        run.Step(1);
        return run;
    }

    public static GameObject Object(Simulation sim, string name, float x, float y, Transform? parent = null, int layer = 0, string tag = GameObject.Untagged)
    {
        var o = sim.CreateObject(name, parent);
        o.Layer = layer;
        o.Tag = tag;
        if (parent == null) o.Transform.Position = new Vector3(x, y, 0f);
        else o.Transform.LocalPosition = new Vector3(x, y, 0f);
        return o;
    }

    public static RigidBody Body(GameObject o, BodyKind kind = BodyKind.Dynamic, float mass = 1f)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.Kind = kind;
        rb.Mass = mass;
        return rb;
    }

    public static CircleCollider Circle(GameObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(GameObject o, float w, float h, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector2(w, h);
        c.IsTrigger = trigger;
        return c;
    }

    public static TriggerLog Log(GameObject o, List<string> lines, string label)
    {
        var l = o.AddComponent<TriggerLog>();
        l.Lines = lines;
        l.Label = label;
        return l;
    }
}
