/*
 * Checks two promises about save files: an unreadable one is moved to a numbered name, and a float
 * that is not finite is never stored. The first class damages a file, loads and saves through a
 * started GlobalControl, does so twice, then compares the kept copies and the log. The second
 * class plants a bad number, saves, and compares both the file and the live object. Its last test
 * calls the writer directly.
 */
using Quarrow.Engine.Headless;
using Quarrow.Engine.Storage;
using Quarrow.Game.State;
using static Quarrow.Game.Tests.State.StateFixture;

namespace Quarrow.Game.Tests.State;

/// <summary>A save file that cannot be read is kept for the player, whatever is written after it.</summary>
public class DamagedFileKeptTests
{
    private static void Read(GlobalControl c, bool progress)
    {
        if (progress) c.Load();
        else c.LoadPointsAndGameSettings();
    }

    private static void Write(GlobalControl c, bool progress)
    {
        if (progress) c.Save();
        else c.SavePointsAndGameSettings();
    }

    /// <summary>
    /// Runs once for the progress file and once for the settings file, which go through separate
    /// load and save methods of GlobalControl.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_damaged_file_is_moved_aside_before_a_write_and_none_is_written_over(bool progress)
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        var path = Path(run, progress ? SaveFiles.ProgressFileName : SaveFiles.SettingsFileName);
        run.Log.Expect(path);
        var good = SaveFiles.Serialize(progress ? SaveStream.Progress() : SaveStream.Settings());
        // One bad byte: the record's first byte is no longer a serialization header.
        byte[] first = [0x7F, .. good[1..]];
        // Same length as the good stream, but the closing byte is 0x42. The damage differs from
        // the first, so the asserts can tell the two kept copies apart.
        byte[] second = [.. good[..^1], 0x42];

        File.WriteAllBytes(path, first);
        Read(c, progress);
        Write(c, progress);
        // Lands on the file the first Write just made. If the kept name were reused, the second
        // move would destroy the first copy.
        File.WriteAllBytes(path, second);
        Read(c, progress);
        Write(c, progress);

        var kept1 = KeptAside.NameFor(path, 1);
        var kept2 = KeptAside.NameFor(path, 2);
        Assert.Equal(first, File.ReadAllBytes(kept1));
        Assert.Equal(second, File.ReadAllBytes(kept2));
        // The file now in place is the last write, and it reads back.
        Assert.NotNull(SaveFiles.Read(path));
        Assert.Contains(run.Log.Errors, e => e.Contains(path, StringComparison.Ordinal) && e.Contains("moved to " + kept1, StringComparison.Ordinal));
        Assert.Contains(run.Log.Errors, e => e.Contains("moved to " + kept2, StringComparison.Ordinal));
    }
}

/// <summary>The writer keeps to what the reader accepts, so no save ever makes its own file unreadable.</summary>
public class UnstorableNumberTests
{
    /// <summary>
    /// The names are looked up by reflection on both GlobalControl and PlayerData, so a field
    /// listed here must be public in both.
    /// </summary>
    public static TheoryData<string, float> NotFinite() => new()
    {
        { nameof(GlobalControl.moveSpeed), float.NaN },
        { nameof(GlobalControl.moveSpeed), float.PositiveInfinity },
        { nameof(GlobalControl.sounds), float.NaN },
        { nameof(GlobalControl.sounds), float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void A_number_that_is_not_finite_is_mended_and_logged_and_the_file_still_reads(string field, float value)
    {
        using var run = new HeadlessRunner();
        var c = Start(run);
        // Of the two fields listed, moveSpeed belongs to the progress file and sounds to the
        // settings file. The flag picks the save method, the file and the expected value.
        var progress = field == nameof(GlobalControl.moveSpeed);
        typeof(GlobalControl).GetField(field)!.SetValue(c, value);

        if (progress) c.Save();
        else c.SavePointsAndGameSettings();

        var stored = SaveFiles.Read(Path(run, progress ? SaveFiles.ProgressFileName : SaveFiles.SettingsFileName));
        var expected = progress ? GlobalControl.NewGameMoveSpeed : 1f;
        Assert.Equal(expected, (float)typeof(PlayerData).GetField(field)!.GetValue(stored)!);
        // The running game must be mended too, not just the stored record.
        Assert.Equal(expected, (float)typeof(GlobalControl).GetField(field)!.GetValue(c)!);
        Assert.True(run.Log.Contains(field + " is "), "the mended value is logged");
    }

    [Fact]
    public void Sound_switched_off_is_mended_to_silence()
    {
        using var run = new HeadlessRunner();
        // With soundsOff set, NaN must become 0, where the theory above expects 1 for the same
        // field.
        var c = Start(run, Template(t => (t.soundsOff, t.sounds) = (true, float.NaN)));
        c.SavePointsAndGameSettings();
        Assert.Equal(0f, SaveFiles.Read(Path(run, SaveFiles.SettingsFileName)).sounds);
    }

    [Fact]
    public void The_writer_refuses_a_number_the_reader_would_reject()
    {
        // Goes past the mending in GlobalControl, so the exception must come from the serializer
        // itself.
        var e = Assert.Throws<ArgumentException>(() => SaveFiles.Serialize(new PlayerData { moveSpeed = float.NaN }));
        Assert.Contains("moveSpeed", e.Message, StringComparison.Ordinal);
    }
}
