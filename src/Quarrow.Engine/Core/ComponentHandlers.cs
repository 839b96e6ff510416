/*
 * Works out by reflection which of Component's virtual handlers a type overrides and gives the
 * answer as a set of flags. HandlerTable.For looks in the cache first, and Compute fills it for a
 * type not seen before by testing each handler name along the type's base classes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quarrow.Engine;

/// <summary>
/// Each handler has a bit of its own, so one value can hold a whole set of them.
/// </summary>
[Flags]
internal enum ComponentHandlers
{
    None = 0,
    Created = 1 << 0,
    FirstFrame = 1 << 1,
    Enabled = 1 << 2,
    Disabled = 1 << 3,
    Frame = 1 << 4,
    PhysicsStep = 1 << 5,
    LateFrame = 1 << 6,
    Destroyed = 1 << 7,
    ApplicationPause = 1 << 8,
    ApplicationQuit = 1 << 9,
    TriggerEnter = 1 << 10,
    TriggerStay = 1 << 11,
    TriggerExit = 1 << 12,
    /// <summary>A <see cref="Timing.Countdown"/>: its frame is a count kept by the frame's pass.</summary>
    Countdown = 1 << 13,
}

/// <summary>Finds out once per type which handlers a component type overrides.</summary>
internal static class HandlerTable
{
    /// <summary>
    /// Threads that ask for a new type at the same moment may each compute it, but they get the
    /// same flags and one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentHandlers> Cache = new();

    private static readonly (string Name, ComponentHandlers Flag)[] Names =
    {
        (nameof(Component.OnCreated), ComponentHandlers.Created),
        (nameof(Component.OnFirstFrame), ComponentHandlers.FirstFrame),
        (nameof(Component.OnEnabled), ComponentHandlers.Enabled),
        (nameof(Component.OnDisabled), ComponentHandlers.Disabled),
        (nameof(Component.OnFrame), ComponentHandlers.Frame),
        (nameof(Component.OnPhysicsStep), ComponentHandlers.PhysicsStep),
        (nameof(Component.OnLateFrame), ComponentHandlers.LateFrame),
        (nameof(Component.OnDestroyed), ComponentHandlers.Destroyed),
        (nameof(Component.OnApplicationPause), ComponentHandlers.ApplicationPause),
        (nameof(Component.OnApplicationQuit), ComponentHandlers.ApplicationQuit),
        (nameof(Component.OnTriggerEnter), ComponentHandlers.TriggerEnter),
        (nameof(Component.OnTriggerStay), ComponentHandlers.TriggerStay),
        (nameof(Component.OnTriggerExit), ComponentHandlers.TriggerExit),
    };

    public static ComponentHandlers For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentHandlers Compute(Type type)
    {
        // Countdown has no handler method to look for, so it is recognised by its type.
        var result = typeof(Timing.Countdown).IsAssignableFrom(type) ? ComponentHandlers.Countdown : ComponentHandlers.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, flag) in Names)
        {
            // Walks up so that an override inherited from a class in between counts too, and stops
            // short of Component, whose own empty handlers would otherwise match for every type.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly);
                // An override leads back to Component's declaration; a method that merely has the
                // same name, such as one declared 'new', does not, and the search goes on upwards.
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    result |= flag;
                    break;
                }
            }
        }
        return result;
    }
}
