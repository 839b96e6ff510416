namespace Quarrow.Engine;

/// <summary>
/// Marks an engine field that a pooled object keeps when it is handed out again: its identity and links (its
/// transform, its component list, its children) and counters that must keep counting. Every other field is set back
/// to its template's value on reuse, so only what is marked here can carry over from one use to the next.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute
{
}
