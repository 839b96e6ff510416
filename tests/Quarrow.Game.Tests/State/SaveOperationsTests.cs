/*
 * Exercises saving, loading and resetting through the control that Start returns, with real files
 * in each runner's own data folder. Progress and settings live in two files, and many tests run
 * once for each, picking the file, the calls and the expected field names from one flag. The usual
 * pattern is to snapshot the fields, act, and then check both what changed and what did not.
 * Damaged files and blocked writes must leave the fields as they were and be reported in the log.
 * The last class repeats the damage check over a large set of mutated files.
 */
using Quarrow.Engine.Headless;
using Quarrow.Game.State;
using static Quarrow.Game.Tests.State.StateFixture;

namespace Quarrow.Game.Tests.State;

public class SaveOperationsTests
{
    /// <summary>
    /// Reads a public field by name from either the control or a stored record, which works because
    /// both use the same field names.
    /// </summary>
    private static string Field(object o, string name) => name + "=" + Records.Describe(o.GetType().GetField(name)!.GetValue(o));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_carries_its_own_members_and_leaves_the_others_at_new_record_values(bool progress)
    {
        using var run = new HeadlessRunner();
        // Sets fields away from their usual values, since a member that matches a new record could
        // end up in the wrong file without the comparison noticing.
        var c = Start(run, Template(t =>
        {
            t.qualityLevel = 1;
            t.graphicsOptimized = t.soundsOff = t.musicOff = t.hardcoreON = t.didDie = t.weaponryOn = t.playerInvincibleOn = t.shieldButtonOn = true;
        }));
        if (progress) c.Save();
        else c.SavePointsAndGameSettings();

        var stored = SaveFiles.Read(Path(run, progress ? SaveFiles.ProgressFileName : SaveFiles.SettingsFileName));
        var carried = progress ? ProgressFields : SettingsFields;
        var blank = new PlayerData();
        foreach (var (name, _) in SaveStream.Members)
        {
            // Members the file carries must equal the control's, and the rest must equal a new
            // record's, so a member leaking into the other file fails here.
            Assert.Equal(Field(carried.Contains(name) ? c : blank, name), Field(stored, name));
        }
    }

    [Fact]
    public void Save_copies_the_lists_so_later_changes_do_not_reach_the_file()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        c.Save();
        c.Load();
        // The entry is changed after a load, so the test also fails if the control shares its list
        // with a record kept from that load. The second load must bring back false.
        c.gunsAvailable[5] = true;
        Assert.False(SaveFiles.Read(Path(run, SaveFiles.ProgressFileName)).gunsAvailable![5]);
        c.Load();
        Assert.False(c.gunsAvailable[5]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_takes_its_own_members_and_no_others(bool progress)
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        var before = Snapshot(c);
        // This record fills the members of both groups, so a load that takes more than its share
        // shows up as an unexpected change.
        var file = SaveStream.Everything();
        SaveFiles.Write(Path(run, progress ? SaveFiles.ProgressFileName : SaveFiles.SettingsFileName), file);

        if (progress) c.Load();
        else c.LoadPointsAndGameSettings();

        var taken = progress ? ProgressFields : SettingsFields;
        foreach (var name in before.Keys)
        {
            Assert.Equal(taken.Contains(name) ? Field(file, name) : name + "=" + before[name], Field(c, name));
        }
    }

    [Fact]
    public void Stored_lists_replace_the_scene_lists_with_their_own_lengths()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        // The lengths 5, 7 and 2 differ from the 22, 4 and 4 entries of a new game, so copying
        // entries into the existing lists would not pass.
        SaveFiles.Write(Path(run, SaveFiles.ProgressFileName), new PlayerData
        {
            gunsAvailable = [true, true, false, true, true],
            companionsAvailable = [true, false, false, false, false, false, true],
            compHealthPoints = [77, 88],
        });
        c.Load();
        Assert.Equal([true, true, false, true, true], c.gunsAvailable);
        Assert.Equal([true, false, false, false, false, false, true], c.companionsAvailable);
        Assert.Equal([77, 88], c.compHealthPoints);
    }

    [Fact]
    public void A_progress_file_without_lists_keeps_the_current_lists()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        // Keeps the arrays held before the load, to compare with those held after it. The missing
        // lists must not stop healthPoints from being taken, and the gap must be logged.
        var lists = (c.gunsAvailable, c.companionsAvailable, c.compHealthPoints);
        // The settings record carries no lists; put one where the progress belongs.
        SaveFiles.Write(Path(run, SaveFiles.ProgressFileName), new PlayerData { healthPoints = 12 });
        c.Load();
        Assert.Equal(12, c.healthPoints);
        Assert.Equal(lists, (c.gunsAvailable, c.companionsAvailable, c.compHealthPoints));
        Assert.True(run.Log.Contains("holds no gunsAvailable"));
    }

    [Fact]
    public void The_two_files_do_not_reach_each_others_fields()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        c.Save();
        c.xPoints = 5000;
        c.sounds = 0f;
        c.LoadPointsAndGameSettings(); // there is no settings file yet
        Assert.Equal(5000, c.xPoints);
        Assert.Equal(0f, c.sounds);

        // Stores 5000 points. The next load brings them back over 1 but leaves healthPoints at 3,
        // whereas the progress load afterwards restores 180 and leaves xPoints at 2.
        c.SavePointsAndGameSettings();
        c.healthPoints = 3;
        c.xPoints = 1;
        c.LoadPointsAndGameSettings();
        Assert.Equal(3, c.healthPoints);
        Assert.Equal(5000, c.xPoints);

        c.xPoints = 2;
        c.Load();
        Assert.Equal(180, c.healthPoints);
        Assert.Equal(2, c.xPoints);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void ResetSaved_starts_a_new_game_with_or_without_a_progress_file(bool fileExists, bool ownsBasicGun)
    {
        using var run = new HeadlessRunner();
        // Starts from a state that is not a new game. Gun 21 must be lost in the reset, while gun
        // 0 must stay as it was, owned or not.
        var c = Start(run, Template(t =>
        {
            t.gunsAvailable[0] = ownsBasicGun;
            t.gunsAvailable[21] = true;
            t.didDie = t.weaponryOn = t.playerInvincibleOn = t.shieldButtonOn = true;
        }));
        c.SavePointsAndGameSettings();
        if (fileExists) c.Save();
        // Taken before the reset so that the settings file can be shown to be byte for byte the
        // same afterwards.
        var settingsBytes = File.ReadAllBytes(Path(run, SaveFiles.SettingsFileName));

        c.ResetSaved();

        Assert.False(File.Exists(Path(run, SaveFiles.ProgressFileName)));
        Assert.Equal(settingsBytes, File.ReadAllBytes(Path(run, SaveFiles.SettingsFileName)));
        Assert.Equal((0, false, 0, false, false, false, 200, 6.0f, 200, true),
            (c.activatedGun, c.didDie, c.killedEnemies, c.weaponryOn, c.playerInvincibleOn, c.shieldButtonOn, c.maxHealthPoints, c.moveSpeed, c.healthPoints, c.firstGameEver));
        Assert.Equal([ownsBasicGun, .. new bool[21]], c.gunsAvailable);
        Assert.Equal(new bool[4], c.companionsAvailable);
        Assert.Equal([1500, 1500, 1500, 1500], c.compHealthPoints);
        // The reset leaves the points, sound settings and savedLevel in memory as they were.
        Assert.Equal((40, "Level3", 1f, true), (c.xPoints, c.savedLevel, c.sounds, c.music));
    }

    [Fact]
    public void ResetSavedPointsAndGameSettings_clears_the_points_and_pins_the_joystick()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        // Starts from false so that the reset to true counts as a change in the comparison below.
        c.joystickStaysInFixedPosition = false;
        c.Save();
        c.SavePointsAndGameSettings();
        var before = Snapshot(c);

        c.ResetSavedPointsAndGameSettings();

        Assert.False(File.Exists(Path(run, SaveFiles.SettingsFileName)));
        Assert.True(File.Exists(Path(run, SaveFiles.ProgressFileName)));
        Assert.Equal(["joystickStaysInFixedPosition", "xPoints"], Changed(before, Snapshot(c)));
        Assert.Equal((0, true), (c.xPoints, c.joystickStaysInFixedPosition));
    }

    public static TheoryData<string, bool> DamagedFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in new[] { "empty", "garbage", "truncated", "oversized", "foreign class", "trailing bytes", "flipped member type" })
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    /// <summary>
    /// Every kind must be refused as a whole. "Oversized" appends MaxFileBytes zeros to a good
    /// file, which always exceeds the limit, and a kind without its own arm gets the flipped member
    /// type.
    /// </summary>
    private static byte[] Damage(string kind, byte[] good) => kind switch
    {
        "empty" => [],
        "garbage" => "this is not a save file"u8.ToArray(),
        "truncated" => good[..(good.Length / 2)],
        "oversized" => [.. good, .. new byte[SaveFiles.MaxFileBytes]],
        "foreign class" => new SaveStream { ClassName = "System.Object" }.Build(SaveStream.Everything()).ToArray(),
        "trailing bytes" => [.. good, 0x0B],
        _ => FlipFirstMemberType(good),
    };

    /// <summary>
    /// Finds the run of member types by its hex text and halves the character position to get a
    /// byte index. The eight bytes are the types of the first eight members: five primitives (0), a
    /// primitive array (7), a string (1) and another primitive (0). The byte overwritten is
    /// therefore healthPoints's type. Reordering the first members would change the pattern.
    /// </summary>
    private static byte[] FlipFirstMemberType(byte[] good)
    {
        var copy = (byte[])good.Clone();
        var at = Convert.ToHexString(copy).IndexOf("0000000000070100", StringComparison.Ordinal) / 2;
        copy[at] = 2;
        return copy;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_changes_no_field_and_is_reported(string kind, bool progress)
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        var before = Snapshot(c);
        var path = Path(run, progress ? SaveFiles.ProgressFileName : SaveFiles.SettingsFileName);
        File.WriteAllBytes(path, Damage(kind, SaveFiles.Serialize(SaveStream.Everything())));
        run.Log.Expect(path);

        if (progress) c.Load();
        else c.LoadPointsAndGameSettings();

        Assert.Empty(Changed(before, Snapshot(c)));
        Assert.Contains(run.Log.Errors, e => e.Contains(path, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_write_leaves_the_previous_file_whole(bool progress)
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        var path = Path(run, progress ? SaveFiles.ProgressFileName : SaveFiles.SettingsFileName);
        if (progress) c.Save();
        else c.SavePointsAndGameSettings();
        var previous = File.ReadAllBytes(path);

        // Something in the way of the temporary file makes the next write fail before the target is touched.
        Directory.CreateDirectory(path + ".tmp");
        run.Log.Expect(path);
        // Changes one member of each file, so the retry at the end must produce different bytes
        // whichever file is tested.
        c.healthPoints = 1;
        c.xPoints = 1;
        var before = Snapshot(c);
        if (progress) c.Save();
        else c.SavePointsAndGameSettings();

        Assert.Equal(previous, File.ReadAllBytes(path));
        Assert.Empty(Changed(before, Snapshot(c)));
        Assert.Contains(run.Log.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));

        Directory.Delete(path + ".tmp");
        if (progress) c.Save();
        else c.SavePointsAndGameSettings();
        Assert.NotEqual(previous, File.ReadAllBytes(path));
        // Matches every file whose name starts with the target's, so a leftover temporary file
        // would fail the test.
        Assert.Equal([path], Directory.GetFiles(run.Folders.Persistent, System.IO.Path.GetFileName(path) + "*"));
    }

    [Fact]
    public void A_restart_puts_the_progress_back_to_the_level_start_and_keeps_the_latest_points()
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        // A level starts.
        c.savedLevel = "Level6";
        c.Save();
        c.SavePointsAndGameSettings();
        // Play: points earned, health lost, a gun broken, a companion lost; then a point pack is granted.
        c.xPoints += 260;
        c.healthPoints = 0;
        c.gunsAvailable[2] = false;
        c.companionsAvailable[1] = false;
        c.didDie = true;
        c.SavePointsAndGameSettings();
        c.xPoints += 90; // not yet written
        // Game over, restart.
        c.SavePointsAndGameSettings();
        c.Load();
        c.LoadPointsAndGameSettings();

        Assert.Equal(("Level6", 180, true, true, false, 390), (c.savedLevel, c.healthPoints, c.gunsAvailable[2], c.companionsAvailable[1], c.didDie, c.xPoints));

        // The next run continues from the main menu.
        using var next = new HeadlessRunner(dataFolder: run.Folders.Persistent);
        // The static reference outlives the first runner within the process, so it is cleared to
        // start as a fresh launch would. The template's healthPoints of 1 shows that the later 180
        // comes from the file.
        GlobalControl.control = null!;
        var later = Start(next, Template(t => t.healthPoints = 1));
        Assert.False(later.firstGameEver);
        later.Load();
        later.LoadPointsAndGameSettings();
        Assert.Equal(("Level6", 180, 390), (later.savedLevel, later.healthPoints, later.xPoints));
    }
}

/// <summary>
/// Feeds truncated and byte-flipped files to the same load calls the game uses, with Deserialize as
/// the judge of whether each one still reads. A flip inside a number can leave a valid record with
/// another value, so not every mutation has to be refused.
/// </summary>
public class DamagedSaveFileTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_truncated_or_flipped_file_changes_a_field_unless_it_reads_whole(bool progress)
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        var path = Path(run, progress ? SaveFiles.ProgressFileName : SaveFiles.SettingsFileName);
        run.Log.Expect(path);
        var good = SaveFiles.Serialize(progress ? SaveStream.Progress() : SaveStream.Settings());
        var taken = progress ? ProgressFields : SettingsFields;
        var tried = 0;
        foreach (var m in Mutations.Truncations(good).Concat(Mutations.ByteFlips(good).Where(m => m.What.EndsWith("xor FF", StringComparison.Ordinal))))
        {
            tried++;
            File.WriteAllBytes(path, m.Bytes);
            // Taken anew for each mutation, because an earlier file that still read whole may have
            // changed the fields.
            var before = Snapshot(c);
            var errors = run.Log.Errors.Count();
            PlayerData? parsed;
            try
            {
                parsed = SaveFiles.Deserialize(m.Bytes);
            }
            catch (InvalidDataException)
            {
                parsed = null;
            }

            if (progress) c.Load();
            else c.LoadPointsAndGameSettings();

            var changed = Changed(before, Snapshot(c));
            if (parsed == null)
            {
                Assert.True(changed.Length == 0, $"{m.What} changed {string.Join(", ", changed)}");
                // A refused file must add exactly one error, neither passing silently nor being
                // reported twice.
                Assert.Equal(errors + 1, run.Log.Errors.Count());
            }
            else
            {
                // A file that reads whole may change only its own group of fields, and each of
                // those must then hold the parsed value.
                Assert.All(changed, f => Assert.Contains(f, taken));
                foreach (var f in taken) Assert.Equal(Records.Describe(typeof(PlayerData).GetField(f)!.GetValue(parsed)), Snapshot(c)[f]);
            }
        }
        // Guards against the name filter or a generator yielding too few cases, which would let
        // the loop pass without testing much. A file of n bytes must give 2n mutations.
        Assert.Equal(good.Length * 2, tried);
    }
}
