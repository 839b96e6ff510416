/*
 * Plays Level11 headless, with a route bot feeding the input through the runner's BeforeFrame
 * hook, and expects the run to end in Level12. While the frames go by, the StepUntil predicate
 * samples the boss, her health bar and the story zones into locals. The assertions read those
 * locals afterwards, when the active scene is no longer the labs.
 */
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Enemies;
using Quarrow.Game.Enemies.Bosses;
using Quarrow.Game.Setup;
using Quarrow.Tools.LevelBot;

namespace Quarrow.Game.Tests.Levels;

/// <summary>The chemistry labs played from the airlock to the lift through the input alone, the chemist fought on the way.</summary>
public sealed class ChemistryLabsPlaythroughTests
{
    [Fact]
    public void The_labs_played_along_their_route_tell_every_story_line_show_the_chemists_bar_and_end_in_the_observatory_with_her_down()
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level11.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        run.BeforeFrame = bot.BeforeFrame;
        run.Load("Level11");
        run.Step(2);
        var chemist = run.Simulation.FindObjectsOfType<Enemy>().Single(e => e.GetComponent<Boss>() != null);
        // Listed once before the walk, so a zone that switches itself off later is still in the
        // list and is counted through ActiveSelf.
        var zones = run.Simulation.FindObjectsOfType<ScriptTrigger>().ToList();
        Assert.Equal(8, zones.Count);
        var bar = run.Find<EnemyBossHealthBar>();
        // Starts at a full bar: if the bar is never seen filled while she lives, this stays 1 and
        // the check for under 0.5 fails.
        var lowestFill = 1f;
        var chemistDown = false;
        var zonesLeft = zones.Count;
        var arrived = run.StepUntil(() =>
        {
            // Checked first, so the samples below keep their last values from Level11 once the
            // scene has changed.
            if (run.Simulation.Scenes.ActiveSceneName != "Level11") return true;
            // The bar fills from the boss's health only while it is shown, near the living boss.
            if (!chemist.isDead && bar.fillAmount > 0f) lowestFill = Math.Min(lowestFill, bar.fillAmount);
            chemistDown = chemist.isDead;
            zonesLeft = zones.Count(z => z.GameObject.ActiveSelf);
            return false;
        }, maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through the labs: {bot.CurrentStep} after {run.FramesRun} frames");
        Assert.Equal("Level12", run.Simulation.Scenes.ActiveSceneName);
        Assert.True(chemistDown, "the lift was reached with the chemist still standing");
        Assert.True(lowestFill < 0.5f, $"the chemist's bar never showed her losing health (lowest {lowestFill:0.00})");
        Assert.Equal(0, zonesLeft);
    }
}
