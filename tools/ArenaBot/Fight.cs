using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Arena;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Tools.ArenaBot;

/// <summary>What one fight came to.</summary>
internal readonly record struct Outcome(bool Won, float Seconds, int HealthLeft, int KitsUsed, string Ending);

/// <summary>
/// One wave of the arena played on its own, the way a player meets it in a level: full health, the guns he owns by
/// then (the best one in hand), a few first-aid kits. The fight is won when nothing of the wave is left standing.
/// </summary>
internal static class Fight
{
    /// <summary>A fight still going after this long counts as lost: no new player keeps at one wave for so long.</summary>
    public const float GiveUpSeconds = 300f;

    public static Outcome Play(ContentStore content, int wave, IReadOnlyList<int> guns, int kits, int kitWorth, ulong seed, bool trace = false)
    {
        using var run = new HeadlessRunner(seed, framesPerSecond: 30);
        GameContent.Install(run.Simulation, content);
        run.Load("Arena");
        var state = GlobalControl.control;
        state.healthPoints = state.maxHealthPoints;
        foreach (var g in guns)
        {
            if (g < state.gunsAvailable.Length) state.gunsAvailable[g] = true;
        }
        state.activatedGun = guns.Count > 0 ? guns.Max() : 0;
        var director = run.Find<WaveDirector>();
        // The fight starts at this wave, and a fall ends the fight instead of starting the arena over.
        director.currentWave = wave - 1;
        director.restartDelay = 0f;
        var pilot = new Pilot(run, seed, kits, kitWorth) { Trace = trace };
        var player = run.Find<PlayerController>();

        var started = -1;
        for (var frame = 0; frame < (int)(GiveUpSeconds * 30f) + 30 * 10; frame++)
        {
            pilot.Steer();
            run.Step();
            if (director.currentWave == wave && started < 0)
            {
                started = frame;
                // No later wave comes; the fight is this wave and whatever its bosses call in.
                director.finished = true;
            }
            var seconds = started < 0 ? 0f : (frame - started) / 30f;
            if (trace && frame % 150 == 0) Trace(run, seconds, state);
            if (player.isDead) return new Outcome(false, seconds, 0, pilot.KitsUsed, "fell");
            if (started >= 0 && frame > started + 2 && Standing(run) - pilot.OutOfReach == 0)
            {
                return new Outcome(true, seconds, state.healthPoints, pilot.KitsUsed, pilot.OutOfReach == 0 ? "cleared" : "cleared all in reach");
            }
            if (seconds > GiveUpSeconds) return new Outcome(false, seconds, state.healthPoints, pilot.KitsUsed, "gave up");
        }
        return new Outcome(false, GiveUpSeconds, state.healthPoints, pilot.KitsUsed, "never came");
    }

    private static int Standing(HeadlessRunner run) =>
        run.Simulation.FindObjectsOfType<Enemy>().Count(e => !e.isDead && e.GameObject.ActiveInHierarchy);

    private static void Trace(HeadlessRunner run, float seconds, GlobalControl state)
    {
        var standing = run.Simulation.FindObjectsOfType<Enemy>().Where(e => !e.isDead && e.GameObject.ActiveInHierarchy)
            .Select(e => $"{e.GameObject.Name}:{e.healthPoints}");
        Console.WriteLine($"  {seconds,5:0} s  player {state.healthPoints,3}  gun {state.activatedGun}  {string.Join(" ", standing)}");
    }

    /// <summary>What the wave is called in the report: its boss, or the kinds it brings.</summary>
    public static string Describe(ContentStore content, int wave)
    {
        using var run = new HeadlessRunner(1, framesPerSecond: 30);
        GameContent.Install(run.Simulation, content);
        run.Load("Arena");
        var w = run.Find<WaveDirector>().waves[wave];
        var names = w.groups.Select(g => (g.count > 1 ? g.count + "x" : "") + g.template!.Name).ToList();
        return string.Join(" ", names);
    }
}
