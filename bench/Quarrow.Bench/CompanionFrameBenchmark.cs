using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Game.Arena;
using Quarrow.Game.Companions;
using Quarrow.Game.Enemies;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Bench;

/// <summary>
/// One 1/30 s frame of the companions' hall with all four companions called and fighting 40 of the arena's guards round
/// the player. Nobody can die (every health is kept far out of reach), so every frame has the same crowd: the
/// companions keep their distances, pick their targets and fire, the guards hunt and fire back, the shots come and go.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CompanionFrameBenchmark
{
    private const float Frame = 1f / 30f;
    private const int Enemies = 40;
    private const int Sturdy = int.MaxValue / 4;

    private HeadlessRunner run = null!;
    private Companion[] party = Array.Empty<Companion>();
    private Enemy[] enemies = Array.Empty<Enemy>();

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(seed: 1, framesPerSecond: 30);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load("Companions");
        run.Step(2);
        var sim = run.Simulation;
        sim.FindObjectOfType<WaveDirector>()!.GameObject.SetActive(false);
        GlobalControl.control.healthPoints = GlobalControl.control.maxHealthPoints = Sturdy;
        party = sim.FindObjectsOfType<Companion>().ToArray();
        foreach (var c in party) c.readyToGo = true;
        var guard = sim.Service<DocumentLoader>()!.Template("templates/arena/crewGuard");
        var centre = new Vector3(14.5f, 8.5f, 0f);
        for (var i = 0; i < Enemies; i++)
        {
            // Two rings round the middle of the hall, inside its walls.
            var angle = i * (MathF.Tau / 20f);
            var radius = i < 20 ? 6f : 9f;
            sim.Spawn(guard, centre + new Vector3(MathF.Cos(angle) * radius * 1.2f, MathF.Sin(angle) * radius * 0.6f, 0f), 0f);
        }
        run.Step(1);
        enemies = sim.FindObjectsOfType<Enemy>().ToArray();
        // Let the fight settle in before anything is measured.
        for (var i = 0; i < 150; i++) OneFrame();
        Console.WriteLine($"// {enemies.Count(e => !e.isDead)} of {enemies.Length} enemies standing, {party.Count(c => c.companionAttackController!.IsEnemyAround)} of {party.Length} companions fighting");
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void OneFrame()
    {
        foreach (var c in party) c.healthPoints = Sturdy;
        foreach (var e in enemies) e.healthPoints = Sturdy;
        run.Simulation.Step(Frame);
    }
}
