using Quarrow.Engine;

namespace Quarrow.Game.Arena;

/// <summary>One wave of an arena: groups of enemies made from templates, and scene objects switched on with it.</summary>
public sealed class ArenaWave
{
    /// <summary>Seconds the arena waits after the previous wave is gone (after the start, for the first wave).</summary>
    public float delayBefore = 3f;

    /// <summary>The enemies the wave brings, each group at its own spawn point.</summary>
    public List<WaveGroup> groups = new();

    /// <summary>
    /// Objects of the scene waiting inactive that the wave switches on: a boss whose spawners are wired in the scene,
    /// its health bar. Those carrying the enemy tag count as members of the wave.
    /// </summary>
    public List<GameObject> activate = new();
}

/// <summary>Copies of one template around one spawn point.</summary>
public sealed class WaveGroup
{
    /// <summary>The enemy template.</summary>
    public GameObject? template;

    /// <summary>Where the group appears; a point with children is a set of hatches (<see cref="WaveDirector.safeDistance"/>).</summary>
    public Transform? spawnPoint;

    /// <summary>How many copies.</summary>
    public int count = 1;

    /// <summary>Copies stand on a circle of this radius around the point, in units, so they do not start inside each other.</summary>
    public float spread = 1.2f;
}
