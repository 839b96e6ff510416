/*
 * Follows the one kept GlobalControl through scene loads, start-up, pause, resume, quit and single
 * frames. Each test owns a HeadlessRunner, spawns controls from templates, drives the simulation,
 * and then compares field snapshots or reads the files back. GlobalControl.control is static and
 * shared, so a test must start its own control before using it. The second class adds a music
 * source and checks what reaches the display and the audio after a step.
 */
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;
using Quarrow.Game.State;
using static Quarrow.Game.Tests.State.StateFixture;

namespace Quarrow.Game.Tests.State;

public class GlobalControlTests
{
    [Fact]
    public void A_later_copy_is_destroyed_and_the_first_keeps_its_fields()
    {
        using var run = new HeadlessRunner();
        var first = Start(run);
        first.xPoints = 999;
        first.healthPoints = 17;
        first.compHealthPoints[1] = 5;
        // Taken after the three edits, so a value copied over from the Level2 template, such as
        // xPoints 1 in place of 999, would show up as a change.
        var before = Snapshot(first);

        run.Simulation.Scenes.Register("Level2", sim => sim.Spawn(Template(c =>
        {
            c.xPoints = 1;
            c.healthPoints = 200;
            c.compHealthPoints = [1, 1];
        })));
        run.Simulation.Scenes.LoadScene("Level2");
        // Frames must run before the asserts, because a surplus copy is destroyed only at the end
        // of a frame.
        run.Step(3);

        Assert.Same(first, GlobalControl.control);
        Assert.False(first.IsDestroyed);
        Assert.Equal("Level2", run.Simulation.Scenes.ActiveSceneName);
        Assert.Equal([first], run.Simulation.FindObjectsOfType<GlobalControl>());
        Assert.Empty(Changed(before, Snapshot(first)));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void The_first_game_is_one_without_both_files(bool progress, bool settings, bool firstGameEver)
    {
        using var run = new HeadlessRunner();
        // Both the file and the template carry the opposite of the expected flag, so the right
        // answer can only come from which files exist. In the row (true, false, true) both say
        // false and the result must still be true.
        if (progress) SaveFiles.Write(Path(run, SaveFiles.ProgressFileName), new PlayerData { firstGameEver = !firstGameEver });
        if (settings) SaveFiles.Write(Path(run, SaveFiles.SettingsFileName), new PlayerData());
        var c = Start(run, Template(t => t.firstGameEver = !firstGameEver));
        Assert.Equal(firstGameEver, c.firstGameEver);
    }

    [Fact]
    public void A_first_run_keeps_the_scene_values()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        var before = Snapshot(c);
        c.Load();
        c.LoadPointsAndGameSettings();
        run.Step(2);

        Assert.True(c.firstGameEver);
        Assert.Empty(Changed(before, Snapshot(c)));
        // Pins a real number, since two equal snapshots alone would not show that the template's
        // values were there.
        Assert.Equal("40", before["xPoints"]);
        // Loading with no file present must not create one.
        Assert.False(File.Exists(Path(run, SaveFiles.ProgressFileName)));
        Assert.False(File.Exists(Path(run, SaveFiles.SettingsFileName)));
    }

    [Fact]
    public void Start_up_reads_the_points_and_settings_but_not_the_progress()
    {
        using var run = new HeadlessRunner();
        // One record goes into both files, so progress values would appear in the control if
        // start-up read that file as well.
        var file = SaveStream.Everything();
        SaveFiles.Write(Path(run, SaveFiles.SettingsFileName), file);
        SaveFiles.Write(Path(run, SaveFiles.ProgressFileName), file);
        var scene = Template().GetComponent<GlobalControl>()!;

        var c = Start(run);
        foreach (var f in SettingsFields) Assert.Equal(Field(file, f), Field(c, f));
        // firstGameEver is left out because it is worked out from the presence of both files, not
        // taken from the scene.
        foreach (var f in ProgressFields.Where(f => f != "firstGameEver")) Assert.Equal(Field(scene, f), Field(c, f));
        Assert.Equal(int.MinValue, c.xPoints);
    }

    /// <summary>
    /// Puts the name before the value so that a failed comparison says which field differs. It
    /// finds public fields only, on a PlayerData or a GlobalControl alike.
    /// </summary>
    private static string Field(object o, string name) => name + "=" + Records.Describe(o.GetType().GetField(name)!.GetValue(o));

    [Fact]
    public void Going_to_the_background_keeps_what_was_earned_since_the_last_write()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        // Puts 40 points on disk first, so the 740 read later can only come from a write made by
        // the pause.
        c.SavePointsAndGameSettings();
        c.xPoints += 700; // enemies killed in the running level
        c.musicOff = true;
        c.music = false;

        run.Simulation.ApplicationPause(true);
        Assert.Equal(740, SaveFiles.Read(Path(run, SaveFiles.SettingsFileName)).xPoints);
        run.Simulation.ApplicationPause(false);
        run.Step();

        // Resuming reads the file again. Without the write on pause, the points would fall back to
        // 40 and the music switches would be lost.
        Assert.Equal(740, c.xPoints);
        Assert.True(c.musicOff);
        Assert.False(c.music);
    }

    [Fact]
    public void Coming_back_reads_the_settings_file()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        run.Simulation.ApplicationPause(true);
        // Replaces what the pause has just written, so the values seen after resuming must come
        // from the file and not from memory.
        SaveFiles.Write(Path(run, SaveFiles.SettingsFileName), SaveStream.Settings());
        var before = Snapshot(c);
        run.Simulation.ApplicationPause(false);

        Assert.Equal(12345, c.xPoints);
        Assert.True(c.hardcoreON);
        // Resuming may touch only settings fields. A changed progress field would mean the running
        // level was overwritten.
        Assert.All(Changed(before, Snapshot(c)), f => Assert.Contains(f, SettingsFields));
    }

    [Fact]
    public void Quitting_writes_the_points_and_settings_of_the_kept_object_only()
    {
        using var run = new HeadlessRunner();
        // Two copies in one scene: the second is destroyed at the end of the frame, but both are alive when the game quits.
        run.Load("Start", sim =>
        {
            // The first spawned copy is the one kept, so 321 must reach the file. A write by the
            // second copy would leave 5.
            sim.Spawn(Template(t => t.xPoints = 321));
            sim.Spawn(Template(t => t.xPoints = 5));
        });
        GlobalControl.control.qualityLevel = 1;
        // No step runs before this, so the second copy is still alive and gets its chance to
        // write.
        run.Simulation.ApplicationQuit();

        var stored = SaveFiles.Read(Path(run, SaveFiles.SettingsFileName));
        Assert.Equal(321, stored.xPoints);
        Assert.Equal(1, stored.qualityLevel);
        Assert.False(File.Exists(Path(run, SaveFiles.ProgressFileName)));
        run.Step();
        Assert.Single(run.Simulation.FindObjectsOfType<GlobalControl>());
    }
}

public class GlobalControlFrameTests
{
    /// <summary>
    /// The audio source sits on a child of the template, and levelMusic must be set because the
    /// tests below read its Enabled flag.
    /// </summary>
    private static GameObject WithMusic(Action<GlobalControl>? set = null)
    {
        var t = Template(set);
        var music = new GameObject("Music");
        music.Transform.SetParent(t.Transform);
        t.GetComponent<GlobalControl>()!.levelMusic = music.AddComponent<AudioSource>();
        return t;
    }

    [Theory]
    [InlineData(1f, true, 1)]
    [InlineData(0f, true, 0)]
    [InlineData(1f, false, 0)]
    [InlineData(0f, false, 1)]
    public void Quality_sound_and_music_switches_take_effect_in_the_next_frame(float sounds, bool music, int quality)
    {
        using var run = new HeadlessRunner();
        var c = Start(run, WithMusic());
        // Lets one frame pass with the template's settings, so the test covers a change made
        // during play and not just the first frame.
        run.Step();

        // The options change the quality and switch sound or music off (or on again).
        c.sounds = sounds;
        // The on/off flags are kept in step with the values they mirror, as sounds 0 goes with
        // soundsOff true.
        c.soundsOff = sounds == 0f;
        c.music = music;
        c.musicOff = !music;
        c.qualityLevel = quality;
        c.graphicsOptimized = quality == 0;
        run.Step();

        Assert.Equal(quality, Display.Of(run.Simulation).QualityLevel);
        Assert.Equal(sounds, run.Audio.MasterVolume);
        Assert.Equal(music, c.levelMusic!.Enabled);
    }

    [Fact]
    public void A_copy_waiting_for_its_destruction_does_not_apply_its_settings()
    {
        using var run = new HeadlessRunner();
        run.Load("Start", sim =>
        {
            sim.Spawn(WithMusic(t => t.sounds = 1f));
            // The opposite of the kept copy in all three settings. If this copy applied them in
            // its last frame, the volume and quality would be 0 and the music off.
            sim.Spawn(WithMusic(t => (t.sounds, t.music, t.qualityLevel) = (0f, false, 0)));
        });
        GlobalControl.control.qualityLevel = 1;
        run.Step();
        Assert.Equal(1, Display.Of(run.Simulation).QualityLevel);
        Assert.Equal(1f, run.Audio.MasterVolume);
        Assert.True(GlobalControl.control.levelMusic!.Enabled);
    }
}
