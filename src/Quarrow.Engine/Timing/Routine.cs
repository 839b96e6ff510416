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
    internal IEnumerator<Wait> Body { get; }
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal Routine? WaitingFor;
    internal Func<bool>? Condition;
    /// <summary>The routine waiting for this one to end; it goes on in the same phase.</summary>
    internal Routine? Waiter;

    public bool IsRunning { get; internal set; } = true;
}
