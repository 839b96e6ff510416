namespace Quarrow.Engine.Tests.Core;

/// <summary>A component whose handlers run whatever a test hands it, to provoke one handler acting during another.</summary>
public sealed class Hooks : Component
{
    public Action<Hooks>? WhenCreated, WhenFirstFrame, WhenEnabled, WhenDisabled, WhenFrame, WhenDestroyed;

    protected internal override void OnCreated() => WhenCreated?.Invoke(this);
    protected internal override void OnFirstFrame() => WhenFirstFrame?.Invoke(this);
    protected internal override void OnEnabled() => WhenEnabled?.Invoke(this);
    protected internal override void OnDisabled() => WhenDisabled?.Invoke(this);
    protected internal override void OnFrame() => WhenFrame?.Invoke(this);
    protected internal override void OnDestroyed() => WhenDestroyed?.Invoke(this);
}
