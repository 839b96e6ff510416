/*
 * Checks what a level's start does to the scene, the save files, the settings and the language.
 * Most tests build a `LevelRig`, whose `more` callback adds enemies or companions while the scene
 * loads, and then run frames, because the start does its work in the first one and not during the
 * load. Anything a test prepares must therefore be in place before the first `Step`. `Crowded`
 * supplies the enemies for the health tests, and the last test uses a bare `LocalizedRun` instead
 * of the rig.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Game.Enemies;
using Quarrow.Game.Level;
using Quarrow.Game.Localization;
using Quarrow.Game.State;
using Quarrow.Game.Enemies.Bosses;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Level;

/// <summary>
/// The start of a level: the enemies' health by the level and the difficulty, the caption, the checkpoint in both save
/// files, the rate-us flag and the language.
/// </summary>
public sealed class LevelSetupTests
{
    /// <summary>
    /// Must stay large enough for random draws to spread: the health test wants more than three
    /// different values from a single crowd.
    /// </summary>
    private const int Crowd = 24;

    /// <summary>
    /// Runs inside the load, so the enemies exist before the level's start looks for them. They
    /// stand in a row from x = 40 to x = 109, three units apart and well away from the player at
    /// the origin. The boss is the same enemy template with a `Boss` component added, so that
    /// component alone sets it apart.
    /// </summary>
    private static List<Enemy> Crowded(LevelRig rig, Simulation sim, List<GameObject> bosses)
    {
        var enemies = new List<Enemy>();
        for (var i = 0; i < Crowd; i++) enemies.Add(rig.Enemy(sim, new Vector3(40f + i * 3f, 40f, 0f)).GetComponent<Enemy>()!);
        var boss = rig.Enemy(sim, new Vector3(40f, 60f, 0f));
        boss.AddComponent<Boss>();
        bosses.Add(boss);
        return enemies;
    }

    /// <summary>
    /// A missing difficulty and the unknown value 7 both give the result of 2. On Level1 the ends
    /// are equal, so the health is fixed; on Level17 difficulty 1 moves the range 70 to 89 down by
    /// 15 and difficulty 3 moves it up by 10.
    /// </summary>
    [Theory]
    [InlineData("Level1", 1, 7, 7)]
    [InlineData("Level1", 3, 22, 22)]
    [InlineData("Level1", 2, 12, 12)]
    [InlineData("Level1", null, 12, 12)]
    [InlineData("Level1", 7, 12, 12)]
    [InlineData("Level17", null, 70, 89)]
    [InlineData("Level17", 1, 55, 74)]
    [InlineData("Level17", 3, 80, 99)]
    public void Ordinary_enemies_get_the_health_of_the_level_and_the_difficulty_and_bosses_keep_theirs(string scene, int? difficulty, int min, int max)
    {
        List<Enemy> enemies = null!;
        var bosses = new List<GameObject>();
        using var rig = new LevelRig(scene, difficulty: difficulty, more: (r, sim) => enemies = Crowded(r, sim, bosses));
        rig.Step();
        Assert.All(enemies, e => Assert.InRange(e.healthPoints, min, max));
        if (max > min) Assert.True(enemies.Select(e => e.healthPoints).Distinct().Count() > 3, "the health is drawn for each enemy");
        // 40 is the health an enemy has when no set-up touches it, as the scenes that are not
        // levels show as well.
        Assert.Equal(40, bosses[0].GetComponent<Enemy>()!.healthPoints);
    }

    [Fact]
    public void A_range_is_drawn_with_both_ends_included()
    {
        var seen = new HashSet<int>();
        // The range 70 to 89 holds 20 values, so the loop ends early once each has been seen.
        // Otherwise it makes up to 6 × 24 = 144 draws with the fixed seeds 11 to 16, which keeps
        // the outcome repeatable.
        for (var seed = 0; seed < 6 && seen.Count < 20; seed++)
        {
            List<Enemy> enemies = null!;
            using var rig = new LevelRig("Level17", seed: (ulong)seed + 11, more: (r, sim) => enemies = Crowded(r, sim, new List<GameObject>()));
            rig.Step();
            foreach (var e in enemies) seen.Add(e.healthPoints);
        }
        Assert.Contains(70, seen);
        Assert.Contains(89, seen);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Level0")]
    [InlineData("Credits")]
    public void Scenes_that_are_not_levels_get_no_set_up(string scene)
    {
        List<Enemy> enemies = null!;
        using var rig = new LevelRig(scene, difficulty: 3, more: (r, sim) => enemies = Crowded(r, sim, new List<GameObject>()));
        rig.Step();
        // Difficulty 3 is set here too, so an unchanged 40 shows that the scene, not a missing
        // setting, keeps the health as it was.
        Assert.All(enemies, e => Assert.Equal(40, e.healthPoints));
        Assert.Equal("", rig.Part("Canvas/LevelName/Text").GetComponent<TextField>()!.Text);
        Assert.False(rig.Part("Canvas/LevelName").ActiveSelf, "no empty caption");
    }

    [Fact]
    public void The_caption_shows_the_level_name_for_seven_seconds()
    {
        using var rig = new LevelRig("Level3");
        rig.Step();
        var caption = rig.Part("Canvas/LevelName");
        Assert.True(caption.ActiveSelf);
        Assert.Equal(Locale.Text("levelname3"), caption.GetComponentInChildren<TextField>()!.Text);
        // Rules out a match in which both sides are merely the untranslated key.
        Assert.NotEqual("levelname3", caption.GetComponentInChildren<TextField>()!.Text);
        rig.Run.StepSeconds(6.8f);
        Assert.True(caption.ActiveSelf);
        rig.Run.StepSeconds(0.4f);
        Assert.False(caption.ActiveSelf);
    }

    [Fact]
    public void Recruited_companions_are_switched_on_and_a_level_without_their_objects_starts_all_the_same()
    {
        GameObject second = null!;
        using (var rig = new LevelRig("Level6", state: s => s.companionsAvailable[1] = true, more: (r, sim) =>
        {
            var first = sim.CreateObject("Rozure");
            first.SetActive(false);
            second = sim.CreateObject("Zeve");
            second.SetActive(false);
            // The position in `companions` answers to the index in `companionsAvailable`: flag 1
            // switches on the second object and leaves the first one off.
            r.Level.companions.AddRange(new[] { first, second });
        }))
        {
            rig.Step();
            Assert.True(second.ActiveSelf);
            Assert.False(rig.Level.companions[0].ActiveSelf);
        }

        // Flag 3 is set but the test adds no companion objects; the caption then shows that the
        // start still did its work.
        using var bare = new LevelRig("Level7", state: s => s.companionsAvailable[3] = true);
        bare.Step();
        Assert.Equal(Locale.Text("levelname7"), bare.Part("Canvas/LevelName/Text").GetComponent<TextField>()!.Text);
    }

    [Fact]
    public void The_start_writes_the_checkpoint_with_the_scene_name_into_both_files()
    {
        using var rig = new LevelRig("Level4", state: s =>
        {
            s.savedLevel = "Level1";
            s.xPoints = 345;
            s.healthPoints = 120;
        });
        rig.Step();
        var state = rig.State;
        Assert.Equal("Level4", state.savedLevel);
        Assert.True(File.Exists(rig.Run.Folders.Persistent + SaveFiles.ProgressFileName));
        Assert.True(File.Exists(rig.Run.Folders.Persistent + SaveFiles.SettingsFileName));

        // What the files hold comes back over later changes.
        state.savedLevel = "elsewhere";
        state.healthPoints = 5;
        state.xPoints = 0;
        state.Load();
        state.LoadPointsAndGameSettings();
        Assert.Equal("Level4", state.savedLevel);
        Assert.Equal(120, state.healthPoints);
        Assert.Equal(345, state.xPoints);
    }

    [Theory]
    [InlineData("Level1", 1)]
    [InlineData("Level4", 0)]
    [InlineData("Level17", 1)]
    public void The_rate_us_flag_is_set_at_every_start_and_changed_by_two_levels(string scene, int expected)
    {
        using var rig = new LevelRig(scene, withPlayer: false);
        // Written after the load but before the first frame. 5 is neither expected result, so
        // finding 0 or 1 proves that the start wrote the flag.
        rig.Run.Settings.SetInt(LevelManager.RateUsKey, 5);
        rig.Step();
        Assert.Equal(expected, rig.Run.Settings.GetInt(LevelManager.RateUsKey));
        // Reading again after a reload shows that the flag was stored and not just held in memory.
        rig.Run.Settings.Reload();
        Assert.Equal(expected, rig.Run.Settings.GetInt(LevelManager.RateUsKey));
    }

    [Fact]
    public void A_level_started_before_any_language_shows_texts_not_their_keys()
    {
        // The level manager alone: nothing else in the scene would apply a language.
        using var game = new LocalizedRun(content: LevelRig.Content);
        var run = game.Run;
        run.Load("Arena", sim => sim.CreateObject("Level").AddComponent<LevelManager>());
        // Loading alone applies no language; the level manager does so in the first frame.
        Assert.False(Locale.CurrentLanguageHasBeenSet);
        run.Step();
        Assert.True(Locale.CurrentLanguageHasBeenSet);
        Assert.NotEqual("gunbroke", Locale.Text("gunbroke"));
    }
}
