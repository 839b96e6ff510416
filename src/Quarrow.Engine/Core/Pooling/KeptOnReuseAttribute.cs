namespace Quarrow.Engine;

/// <summary>
/// Marks a field that a pooled object keeps when it is handed out again: the engine's identity and links (a transform,
/// a component list, children) and counters that must keep counting, and a component's helper objects that it starts
/// afresh itself whenever it uses them (a timed sequence and the routine object it runs in). Every other field is set
/// back to its template's value on reuse, so only what is marked here can carry over from one use to the next.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
