using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Game.Arena;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Bench;

/// <summary>
/// One 1/30 s frame of the combat arena at its busiest: the player in the hall with 100 armed enemies of the shooting,
/// hopping, hunting and patrolling kinds, and enemy shots kept at 500 in flight (100 of them homing rockets) besides
/// what the enemies fire themselves. Shots that ended are replaced at the start of the measured frame, as a crowd of
/// guns would make them. The waves are switched off and the player cannot die, so every frame has the same load.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ArenaFrameBenchmark
{
    private const float Frame = 1f / 30f;

    private const int SettleFrames = 3000;

    private static readonly string[] ArenaEnemies =
    {
        "templates/arena/crewGuard", "templates/arena/securityDrone", "templates/arena/sparkBot", "templates/arena/hunterBot",
        "templates/arena/crewGuardShielded", "templates/enemies/patrolBot", "templates/enemies/crewPatrol",
    };

    private static readonly string[] ShotTemplates =
    {
        "templates/enemyguns/shots/rocket", "templates/enemyguns/shots/bolt", "templates/enemyguns/shots/needle",
        "templates/enemyguns/shots/pellet", "templates/enemyguns/shots/slug",
    };

    /// <summary>How many enemies stand in the hall.</summary>
    protected virtual int Enemies => 100;

    /// <summary>How many enemy shots are kept in flight.</summary>
    protected virtual int Shots => 500;

    /// <summary>How many of those shots are homing rockets.</summary>
    protected virtual int Rockets => 100;

    /// <summary>The enemy kinds, spawned in turn.</summary>
    protected virtual IReadOnlyList<string> EnemyTemplates => ArenaEnemies;

    /// <summary>What the setup says it made, before the figures.</summary>
    protected virtual string Name => "arena";

    private HeadlessRunner run = null!;
    private readonly List<GameObject> shots = new();
    private readonly List<GameObject> rockets = new();
    private GameObject[] shotTemplates = null!;
    private readonly List<Vector3> open = new();
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(seed: 1, framesPerSecond: 30);
        var loader = GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load("Arena");
        run.Simulation.FindObjectOfType<WaveDirector>()!.GameObject.SetActive(false);
        run.Step(5);
        GlobalControl.control.maxHealthPoints = PlayerHealth;

        var room = run.Simulation.FindObjectOfType<TileRoom>()!;
        var player = run.Find("Player").Transform.Position;
        for (var r = 0; r < room.rows.Count; r++)
        {
            for (var x = 0; x < room.rows[r].Length; x++)
            {
                var at = new Vector3(x + 0.5f, room.rows.Count - 1 - r + 0.5f, 0f);
                if (room.rows[r][x] is '.' or '-' or 'o' && Vector3.Distance(at, player) > 4f) open.Add(at);
            }
        }
        var enemyTemplates = EnemyTemplates.Select(loader.Template).ToArray();
        for (var i = 0; i < Enemies; i++)
        {
            run.Simulation.Spawn(enemyTemplates[i % enemyTemplates.Length], open[(i * 37) % open.Count], 0f);
        }
        shotTemplates = ShotTemplates.Select(loader.Template).ToArray();
        TopUp();
        // The fight is played for 100 s of game time before anything is measured, so the frames measured are the fight
        // under way: while it builds up, its pools, the physics library's buffers and the lists that follow the crowd
        // grow to the crowd's size (the first 500 frames allocate about a kilobyte each), and then stop.
        for (var i = 0; i < SettleFrames; i++) Step();
        var armed = run.Simulation.FindObjectsOfType<Enemy>().Count(e => !e.isDead);
        var flying = run.Simulation.FindObjectsOfType<Bullet>().Count;
        Console.WriteLine($"// {Name} bench: {armed} enemies standing, {flying} shots in flight");
    }

    public void Census()
    {
        var byLayer = run.Simulation.FindObjectsOfType<Quarrow.Engine.Physics.Collider>().Where(c => c.Enabled && c.GameObject.ActiveInHierarchy)
            .GroupBy(c => (Layers.LayerToName(c.GameObject.Layer), c.IsTrigger)).OrderBy(g => g.Key);
        foreach (var g in byLayer) Console.WriteLine($"// {g.Key}: {g.Count()}");
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    /// <summary>The arena's simulation, for a benchmark that draws what it holds.</summary>
    public Simulation Simulation => run.Simulation;

    [Benchmark]
    public void OneFrame() => Step();

    // The player is healed to full before every frame, so nobody dies and the health bar shows what a fight shows:
    // a few hits below full, never the same new number after every hit.
    private const int PlayerHealth = 2000;

    private void Step()
    {
        GlobalControl.control.healthPoints = PlayerHealth;
        TopUp();
        run.Simulation.Step(Frame);
    }

    private void TopUp()
    {
        TopUp(rockets, Rockets, rocket: true);
        TopUp(shots, Shots - Rockets, rocket: false);
    }

    private void TopUp(List<GameObject> flying, int count, bool rocket)
    {
        // One pass over the list: removing the ended shots one by one moved the rest of it for each.
        flying.RemoveAll(static o => o.IsDestroyed);
        var sim = run.Simulation;
        while (flying.Count < count)
        {
            next++;
            var template = shotTemplates[rocket ? 0 : 1 + next % (shotTemplates.Length - 1)];
            flying.Add(sim.Spawn(template, open[(next * 53) % open.Count], (next * 47) % 360));
        }
    }
}
