using BenchmarkDotNet.Attributes;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Enemies;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Player;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Bench;

/// <summary>
/// One 1/30 s frame of a level from its map ("Level1" unless QUARROW_BENCH_LEVEL names another) with every enemy
/// awake: each one's watch radius is kept over the whole map, so they all hunt the player at once. The player waits in the
/// lift behind the locked door 2 (its level end switched off), where nobody can reach him, so every frame has the same
/// load. Unarmed, the enemies' guns are switched off and nothing is made during a frame; armed, they fire whenever
/// they see him and their shots come and go.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelFrameBenchmark
{
    private const float Frame = 1f / 30f;

    private const float WatchAll = 1000f;

    private HeadlessRunner run = null!;
    private Enemy[] enemies = Array.Empty<Enemy>();

    [Params(false, true)]
    public bool Armed { get; set; }

    public static string Level => Environment.GetEnvironmentVariable("QUARROW_BENCH_LEVEL") ?? "Level1";

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(seed: 1, framesPerSecond: 30);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load(Level);
        run.Step(2);
        var sim = run.Simulation;
        // The first level's tutorial would freeze the level two seconds in; the measured frames are frames of play.
        if (sim.FindObjectOfType<Tutorial>() is { } tutorial) tutorial.timeLeft = float.PositiveInfinity;
        var end = sim.FindByName("LevelEnd") ?? throw new InvalidOperationException($"{Level} has no object 'LevelEnd'.");
        end.SetActive(false);
        sim.FindObjectOfType<PlayerController>()!.Transform.Position = end.Transform.Position;
        GlobalControl.control.healthPoints = int.MaxValue / 2;
        GlobalControl.control.maxHealthPoints = int.MaxValue / 2;
        enemies = sim.FindObjectsOfType<Enemy>().ToArray();
        if (!Armed)
        {
            // The gun holders stay: they pick the player as the target the enemies hunt. Their guns go.
            foreach (var holder in enemies.SelectMany(e => e.GameObject.GetComponentsInChildren<EnemyAttackController>(includeInactive: true)))
            {
                for (var i = 0; i < holder.Transform.ChildCount; i++) holder.Transform.GetChild(i).GameObject.SetActive(false);
            }
        }
        // Let them wake, find their ways and crowd the walls round the lift before anything is measured.
        for (var i = 0; i < 150; i++) OneFrame();
        var awake = enemies.Count(e => !e.isDead && e.IsPlayerAround);
        Console.WriteLine($"// {Level}: {awake} of {enemies.Length} enemies awake, armed {Armed}");
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void OneFrame()
    {
        // A noticed enemy watches 20 units round; these keep watching the whole map.
        foreach (var e in enemies) e.detectPlayerRadius = WatchAll;
        run.Simulation.Step(Frame);
    }
}
