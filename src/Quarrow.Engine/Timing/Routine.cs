namespace Quarrow.Engine.Timing;

/// <summary>A running timed sequence; stops when it ends, when stopped, or when its object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Body { get; private set; }
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal Routine? WaitingFor;
    internal Func<bool>? Condition;
    /// <summary>The routine waiting for this one to end; it goes on in the same phase.</summary>
    internal Routine? Waiter;
    /// <summary>Set while its body runs; such a routine cannot be started over in place.</summary>
    internal bool Advancing;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Makes this routine object a new run of <paramref name="body"/>, as the constructor leaves one.</summary>
    internal void Begin(IEnumerator<Wait> body)
    {
        Body = body;
        Waiting = default;
        ResumeAt = 0;
        WaitingFor = null;
        Condition = null;
        Waiter = null;
        IsRunning = true;
    }
}
