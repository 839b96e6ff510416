namespace Quarrow.Engine.Platform;

/// <summary>A class of the platform's native side, reached by its name (on a phone, a class of the app's own code).</summary>
public interface INativeClass
{
    /// <summary>The class's static field <paramref name="field"/>, or null when it has none or it is empty.</summary>
    INativeObject? GetStatic(string field);
}

/// <summary>An object of the native side whose methods are called by name with text or proxy arguments.</summary>
public interface INativeObject
{
    /// <summary>Calls <paramref name="method"/>; a method the object does not have is the object's to report.</summary>
    void Call(string method, params object?[] args);
}

/// <summary>
/// The native classes the platform offers the game, by name. The program registers what its platform has; a run
/// without them (a test, a platform without a native side) finds none, and the game's native features stay closed.
/// </summary>
public sealed class NativeClasses
{
    /// <summary>The engine's own player class; its static "currentActivity" is the object the game's commands go to.</summary>
    public const string PlayerClass = "org.quarrow.engine.QuarrowPlayer";

    private readonly Dictionary<string, INativeClass> classes = new(StringComparer.Ordinal);

    public void Register(string name, INativeClass nativeClass) => classes[name] = nativeClass;

    public INativeClass? Find(string name) => classes.TryGetValue(name, out var c) ? c : null;
}
