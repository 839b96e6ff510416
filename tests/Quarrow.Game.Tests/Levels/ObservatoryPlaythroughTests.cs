/*
 * Plays Level12 headless through a route bot hooked into BeforeFrame and expects to end in Level13
 * with the story zones all switched off. The zones are listed once at the start and recounted by
 * the StepUntil predicate, so the last count taken inside the level is what the assertions see.
 */
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Setup;
using Quarrow.Tools.LevelBot;

namespace Quarrow.Game.Tests.Levels;

/// <summary>The observatory played from the lift up to the lift down to the brig through the input alone.</summary>
public sealed class ObservatoryPlaythroughTests
{
    [Fact]
    public void The_observatory_played_along_its_route_tells_every_story_line_and_ends_at_the_brig()
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level12.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        run.BeforeFrame = bot.BeforeFrame;
        run.Load("Level12");
        run.Step(2);
        var zones = run.Simulation.FindObjectsOfType<ScriptTrigger>().ToList();
        Assert.Equal(9, zones.Count);
        // Starts at the full count, so a run that left before any sample was taken would fail the
        // final check for zero.
        var zonesLeft = zones.Count;
        var arrived = run.StepUntil(() =>
        {
            if (run.Simulation.Scenes.ActiveSceneName != "Level12") return true;
            zonesLeft = zones.Count(z => z.GameObject.ActiveSelf);
            return false;
        }, maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through the observatory: {bot.CurrentStep} after {run.FramesRun} frames");
        Assert.Equal("Level13", run.Simulation.Scenes.ActiveSceneName);
        // More than 30 * 20 = 600 frames, twenty seconds of shooting, so a route that slipped past
        // the enemies does not pass.
        Assert.True(bot.FightingFrames > 30 * 20, $"the observatory was crossed with only {bot.FightingFrames} frames of shooting");
        Assert.Equal(0, zonesLeft);
    }
}
