namespace Quarrow.Engine.Platform;

/// <summary>
/// An object of the game that the native side holds as an implementation of one of its interfaces and calls back by
/// method name. The native side may call it on any of its threads, so an implementation must hand what it receives to
/// the main thread (see <see cref="MainThreadInbox{T}"/>) rather than touch the game.
/// </summary>
public abstract class NativeProxy
{
    protected NativeProxy(string interfaceName) => InterfaceName = interfaceName;

    /// <summary>The full name of the native interface this object implements.</summary>
    public string InterfaceName { get; }

    /// <summary>Called by the native side, possibly on another thread. False when the interface has no such method.</summary>
    public abstract bool Invoke(string method, object?[] args);
}
