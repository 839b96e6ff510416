namespace Quarrow.Engine.Physics;

/// <summary>
/// The world reaches private members of the physics library (pinned to Aether.Physics2D 2.2.0) for speed. A reach to a
/// member that is gone or changed type throws only when it is first made, which may be minutes into a fight and inside
/// a physics step, where the fault is logged every step while the world goes on half stepped. So every one is made
/// once, on scratch objects, when the first world is installed: a library that no longer fits fails there, naming the
/// member.
/// </summary>
internal static class LibraryFields
{
    private static volatile bool fit;

    /// <summary>Touches every private member the world uses, once per process.</summary>
    /// <exception cref="InvalidOperationException">The library lacks one of them.</exception>
    public static void EnsureFit()
    {
        if (fit) return;
        Check(All());
        fit = true;
    }

    /// <summary>Runs each probe; the first that finds its member missing stops the start with the member's name.</summary>
    internal static void Check(IEnumerable<(string Member, Action Touch)> probes)
    {
        foreach (var (member, touch) in probes)
        {
            try
            {
                touch();
            }
            catch (MissingMemberException e)
            {
                var library = typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly.GetName();
                throw new InvalidOperationException(
                    $"The physics library {library.Name} {library.Version} has no {member} as the physics world expects (written for 2.2.0): {e.Message}", e);
            }
        }
    }

    /// <summary>Every private member the world reaches, each with a touch on scratch objects.</summary>
    internal static IEnumerable<(string Member, Action Touch)> All() =>
        PhysicsWorld.LibraryProbes().Concat(LibraryHeadroom.Probes()).Concat(BoxReshape.Probes());
}
