/*
 * Plays whole levels headless with a route bot at the controls and checks where each run ends,
 * what happened on the way and what the save files then hold. Each test reads a route file, hooks
 * the bot into the runner's BeforeFrame and steps until the active scene changes or a frame limit
 * runs out. What can be seen only inside the level is gathered by the StepUntil predicate while it
 * runs. Progress is read from the static GlobalControl state in memory and, through Read, from the
 * files on disk.
 */
using System.Formats.Nrbf;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Companions;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Level;
using Quarrow.Game.Localization;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Setup;
using Quarrow.Tools.LevelBot;

namespace Quarrow.Game.Tests.Levels;

/// <summary>Levels played from their start to their end through the input alone, as a new player would play them.</summary>
public sealed class LevelPlaythroughTests
{
    [Fact]
    public void The_medical_bay_played_along_its_route_ends_in_the_habitation_ring_whose_checkpoint_names_it_and_keeps_the_points()
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level1.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        // Hooked up before the level loads, so the bot has the controls from the level's first
        // frame.
        run.BeforeFrame = bot.BeforeFrame;
        run.Load("Level1");
        var pointsInTheBay = 0;
        // The limit is 30 * 60 * 6 = 10800 frames, six minutes at 30 frames a second. StepUntil
        // gives false when it runs out, and the message then names the step the bot was stuck on.
        var arrived = run.StepUntil(() =>
        {
            if (run.Simulation.Scenes.ActiveSceneName != "Level1") return true;
            // The state object may not exist yet in the first frames, hence the null check. The
            // value is overwritten on each check, so what remains is the last count seen inside
            // Level1.
            if (GlobalControl.control != null) pointsInTheBay = GlobalControl.control.xPoints;
            return false;
        }, maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through the medical bay: {bot.CurrentStep} after {run.FramesRun} frames");
        // 30 * 5 is 150 frames, five seconds of shooting; exactly 150 would still fail.
        Assert.True(bot.FightingFrames > 30 * 5, $"the bay was crossed with only {bot.FightingFrames} frames of shooting");
        Assert.True(pointsInTheBay > 0, "the kills in the bay paid no points");

        // The scene's name changes before its start has run its course; these frames let the new
        // level write the checkpoint read below.
        run.Step(5);
        Assert.Equal("Level2", run.Simulation.Scenes.ActiveSceneName);
        // The checkpoint: the progress file names the habitation ring, the settings file keeps the bay's points.
        Assert.Equal("Level2", Read(run, SaveFiles.ProgressFileName).GetString("savedLevel"));
        // Compares the file with the last count seen before the change of scene, so points lost or
        // added on the way out would fail here.
        Assert.Equal(pointsInTheBay, Read(run, SaveFiles.SettingsFileName).GetInt32("xPoints"));
    }

    [Fact]
    public void Engineering_played_along_its_route_calls_Zeve_behind_her_barricade_and_ends_in_the_foundry_with_her_recorded()
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level9.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        run.BeforeFrame = bot.BeforeFrame;
        run.Load("Level9");
        run.Step(5);
        // Without this check the one after the walk would prove nothing, since the flag could have
        // been set from the start.
        Assert.False(GlobalControl.control.companionsAvailable[1], "Zeve counts as called before she is met");
        var arrived = run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName != "Level9", maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through engineering: {bot.CurrentStep} after {run.FramesRun} frames");
        // The mark tells two failures apart: a route that never got to her, and a meeting that did
        // not set the flag.
        Assert.True(bot.Marks.ContainsKey("zeve"), "the route never reached Zeve");
        Assert.True(GlobalControl.control.companionsAvailable[1], "calling Zeve did not record her");
        run.Step(5);
        Assert.Equal("Level10", run.Simulation.Scenes.ActiveSceneName);
        Assert.Equal("Level10", Read(run, SaveFiles.ProgressFileName).GetString("savedLevel"));
    }

    [Fact]
    public void The_hangar_deck_played_along_its_route_calls_Rozure_who_answers_and_is_recorded_as_called_in_the_cargo_holds_checkpoint()
    {
        using var game = new LocalizedRun(seed: 5);
        var run = game.Run;
        // The answer is compared with Locale.Text below, so the language is settled before the
        // level loads.
        game.InLanguage("English");
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level5.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        run.BeforeFrame = bot.BeforeFrame;
        run.Load("Level5");
        var answer = "";
        var arrived = run.StepUntil(() =>
        {
            if (run.Simulation.Scenes.ActiveSceneName != "Level5") return true;
            var rozure = run.Simulation.FindObjectsOfType<CompanionText>().FirstOrDefault(t => t.companionName == CompanionName.Rozure);
            // Taken only while her phrase flag is set and a bubble exists. Later frames overwrite
            // earlier ones, so the last text shown is what gets compared; if she never speaks it
            // stays empty and the comparison fails.
            if (rozure is { compScriptPhrase: true, textComponent: { } bubble }) answer = bubble.Text;
            return false;
        }, maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through the hangar deck: {bot.CurrentStep} after {run.FramesRun} frames");
        Assert.True(bot.FightingFrames > 30 * 10, $"the deck was crossed with only {bot.FightingFrames} frames of shooting");
        // The pilot is met behind the workshop's crates and answers the player's line to her once it has run out.
        Assert.Equal(Locale.Text("comp_f_1"), answer);

        run.Step(5);
        Assert.Equal("Level6", run.Simulation.Scenes.ActiveSceneName);
        var saved = Read(run, SaveFiles.ProgressFileName);
        Assert.Equal("Level6", saved.GetString("savedLevel"));
        Assert.True(GlobalControl.control.companionsAvailable[0], "Rozure is called");
    }

    [Fact]
    public void The_cargo_hold_played_along_its_route_with_Rozure_called_hears_her_answer_each_of_her_lines_and_ends_at_the_reactor_ring()
    {
        using var game = new LocalizedRun(seed: 5);
        var run = game.Run;
        game.InLanguage("English");
        // Called on the hangar deck: the state object carries the call over the load, as it does in play.
        run.Load("Level5");
        run.Step(2);
        GlobalControl.control.companionsAvailable[0] = true;
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level6.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        // Set only now, so that the bot does not play the frames stepped in Level5 to prepare the
        // call.
        run.BeforeFrame = bot.BeforeFrame;
        run.Simulation.Scenes.LoadScene("Level6");
        // This has to be asserted: if Level5 were still active, the predicate below would see a
        // scene other than Level6 and report an arrival at once.
        Assert.True(run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName == "Level6", 60));
        var answers = new List<string>();
        var shots = 0;
        var lastShot = 0f;
        var arrived = run.StepUntil(() =>
        {
            if (run.Simulation.Scenes.ActiveSceneName != "Level6") return true;
            var rozure = run.Simulation.FindObjectsOfType<CompanionText>().FirstOrDefault(t => t.companionName == CompanionName.Rozure);
            // The bubble is polled on each check, so a text equal to the last one kept is skipped:
            // A, A, B is kept as A, B. Only the last entry is compared, so a text that came back
            // after another would be listed again.
            if (rozure is { compScriptPhrase: true, textComponent: { } bubble } && (answers.Count == 0 || answers[^1] != bubble.Text)) answers.Add(bubble.Text);
            // A shot moves the gun's next-shot time on.
            if (run.Simulation.FindObjectOfType<CompanionGun>() is { } gun && gun.timestamp != lastShot)
            {
                // Remembering the new time makes each move count once, however many frames pass
                // until the next. A gun whose time still reads 0 has counted no shot.
                lastShot = gun.timestamp;
                shots++;
            }
            return false;
        }, maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through the cargo hold: {bot.CurrentStep} after {run.FramesRun} frames");
        Assert.True(bot.FightingFrames > 30 * 10, $"the hold was crossed with only {bot.FightingFrames} frames of shooting");
        // Lines 37, 38, 39, 41 and 43 are spoken to her far enough apart for each answer to come before the next line.
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }.Select(n => Locale.Text("comp_f_" + n)), answers);
        // Shows that she took part in the fighting; the bot's own shooting is checked separately
        // through FightingFrames.
        Assert.True(shots > 20, $"Rozure fired {shots} shots across the hold");
        run.Step(5);
        Assert.Equal("Level7", run.Simulation.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_foundry_played_along_its_route_with_the_two_companions_of_engineering_ends_in_the_labs()
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        // Arriving as a player does: the state object of engineering carries Rozure and Zeve over the load.
        run.Load("Level9");
        run.Step(2);
        // Both flags are set while engineering's state object is alive and before the foundry is
        // loaded, the same order in which play would do it.
        GlobalControl.control.companionsAvailable[0] = true;
        GlobalControl.control.companionsAvailable[1] = true;
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level10.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        run.BeforeFrame = bot.BeforeFrame;
        run.Simulation.Scenes.LoadScene("Level10");
        // As in the cargo hold, the wait below ends on any scene other than Level10, so the
        // foundry must be active before it starts.
        Assert.True(run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName == "Level10", 60));
        var arrived = run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName != "Level10", maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through the foundry: {bot.CurrentStep} after {run.FramesRun} frames, health {GlobalControl.control.healthPoints}");
        // 30 * 30 is 900 frames, so more than half a minute of shooting is asked for here, against
        // ten seconds on the hangar deck.
        Assert.True(bot.FightingFrames > 30 * 30, $"the foundry was crossed with only {bot.FightingFrames} frames of shooting");
        run.Step(5);
        Assert.Equal("Level11", run.Simulation.Scenes.ActiveSceneName);
        Assert.Equal("Level11", Read(run, SaveFiles.ProgressFileName).GetString("savedLevel"));
    }

    [Fact]
    public void The_captains_cabin_played_along_its_route_reaches_the_log_and_its_monologue_ends_in_the_credits_with_the_save_erased()
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level17.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        run.BeforeFrame = bot.BeforeFrame;
        run.Load("Level17");
        run.Step(5);
        // Checked before the walk because the test ends by expecting the file to be gone; without
        // a file here, that last check would pass even if nothing had been erased.
        Assert.True(File.Exists(run.Folders.Persistent + SaveFiles.ProgressFileName), "the cabin took its checkpoint");
        // The log is read within half a minute of walking; the monologue then takes a little over a minute.
        var arrived = run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName != "Level17", maxFrames: 30 * 110);
        Assert.True(arrived, $"the route did not end the game from the cabin: {bot.CurrentStep} after {run.FramesRun} frames");
        // A mark's value is compared as a frame count: 30 * 30 = 900, so 899 passes and 900 fails.
        // The message lists the marks that were reached.
        Assert.True(bot.Marks.TryGetValue("log", out var read) && read < 30 * 30, $"the log was not reached in half a minute ({string.Join(", ", bot.Marks)})");
        Assert.Equal("Credits", run.Simulation.Scenes.ActiveSceneName);
        Assert.False(File.Exists(run.Folders.Persistent + SaveFiles.ProgressFileName), "the finished game is still saved");
    }

    [Fact]
    public void The_mess_deck_played_along_its_route_tells_its_story_in_order_and_its_exit_asks_the_rate_us_question_before_the_hangar()
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", "Level4.json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        run.BeforeFrame = bot.BeforeFrame;
        run.Load("Level4");
        run.Step();
        // A zone switches itself off when the player walks in: the order they go off is the order the lines are heard.
        var zones = run.Simulation.FindObjectsOfType<ScriptTrigger>().ToList();
        // Holds each zone's number once, in the order the zones were first seen switched off. Two
        // going off between the same checks would be added in the order of the zones list.
        var heard = new List<int>();
        var asked = false;
        var arrived = run.StepUntil(() =>
        {
            if (run.Simulation.Scenes.ActiveSceneName != "Level4") return true;
            // The filter runs lazily while the loop adds to heard. That is allowed because the
            // loop walks zones and not heard, and it also keeps out a second zone with the same
            // number.
            foreach (var zone in zones.Where(z => !z.GameObject.ActiveSelf && !heard.Contains(z.scriptTriggerNumber)))
                heard.Add(zone.scriptTriggerNumber);
            // Latched with |= because the question may be up for only part of the run. The pattern
            // is simply false when no pause screen is found.
            asked |= run.Simulation.FindObjectOfType<PauseScreen>() is { RateUsShown: true };
            return false;
        }, maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through the mess deck: {bot.CurrentStep} after {run.FramesRun} frames");
        Assert.True(bot.FightingFrames > 30 * 10, $"the mess deck was crossed with only {bot.FightingFrames} frames of shooting");
        Assert.Equal(new[] { 22, 23, 24, 25, 26 }, heard);
        Assert.True(asked, "the exit did not ask the rate-us question");
        // Answered "later": the question stays switched off until a level's start sets it again.
        Assert.Equal(0, run.Settings.GetInt(LevelManager.RateUsKey));
        run.Step(5);
        Assert.Equal("Level5", run.Simulation.Scenes.ActiveSceneName);
        Assert.Equal("Level5", Read(run, SaveFiles.ProgressFileName).GetString("savedLevel"));
    }

    /// <summary>
    /// Covers levels that need no check of their own story. The next level's name is tested twice,
    /// as the active scene and as savedLevel in the progress file.
    /// </summary>
    [Theory]
    [InlineData("Level3", "Level4")]
    [InlineData("Level7", "Level8")]
    [InlineData("Level8", "Level9")]
    public void A_level_played_along_its_route_ends_in_the_next_one_whose_checkpoint_names_it(string level, string next)
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var route = Route.Read(Path.Combine(AppContext.BaseDirectory, "routes", level + ".json"));
        var bot = new RouteBot(run.Simulation, run.Input, route);
        run.BeforeFrame = bot.BeforeFrame;
        run.Load(level);
        var arrived = run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName != level, maxFrames: 30 * 60 * 6);
        Assert.True(arrived, $"the route did not get through {level}: {bot.CurrentStep} after {run.FramesRun} frames");
        Assert.True(bot.FightingFrames > 30 * 10, $"{level} was crossed with only {bot.FightingFrames} frames of shooting");
        run.Step(5);
        Assert.Equal(next, run.Simulation.Scenes.ActiveSceneName);
        Assert.Equal(next, Read(run, SaveFiles.ProgressFileName).GetString("savedLevel"));
    }

    /// <summary>
    /// Decodes a save file into a record whose members are read by name, without building the
    /// game's own save objects. The test fails if the file's root is not a class record. Call it
    /// only once the checkpoint has been written, since a missing file throws.
    /// </summary>
    private static ClassRecord Read(HeadlessRunner run, string name)
    {
        // The name is appended as it stands, with no separator put in between, just as the
        // File.Exists checks above do. The stream is closed on return, while the decoded record
        // stays usable.
        using var stream = File.OpenRead(run.Folders.Persistent + name);
        return Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream));
    }
}
