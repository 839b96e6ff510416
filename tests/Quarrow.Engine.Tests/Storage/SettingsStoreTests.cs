/*
 * Checks the settings store and the atomic file write beneath it against real files in a temporary
 * folder. Most tests follow one path: fill a store or write a file by hand, then open a fresh
 * SettingsStore on the same path and see what it read. A LogCapture attached to the Log before the
 * store is built collects the errors raised during loading or saving. The second class covers the
 * limits on file size, key count and key length, and the names given to damaged files.
 */
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Storage;

namespace Quarrow.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_save_and_a_new_store_and_unsaved_changes_do_not()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.cfg");
        var store = new SettingsStore(path);
        // The second argument is only the answer for a missing key; asking does not create one,
        // and without it the answer is 0.
        Assert.Equal(2, store.GetInt("button3", 2));
        Assert.False(store.HasKey("locale"));
        store.SetInt("locale", 30);
        store.SetInt("difficulty", -1);
        store.SetInt("big", int.MaxValue);
        store.Save();
        store.SetInt("locale", 14); // not saved

        // A second store can know only what reached the disk, so it sees 30 from before Save and
        // not the later 14.
        var again = new SettingsStore(path);
        Assert.Equal(30, again.GetInt("locale"));
        Assert.Equal(-1, again.GetInt("difficulty", 5));
        Assert.Equal(int.MaxValue, again.GetInt("big"));
        Assert.True(again.HasKey("locale"));
        Assert.Equal(0, again.GetInt("missing"));
    }

    /// <summary>
    /// Three ways to spoil a line: a value that is not a number, a line without an equals sign, and
    /// 99999999999, which is above int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData("locale=ten\n")]
    [InlineData("no separator\n")]
    [InlineData("x=99999999999\n")]
    public void A_damaged_file_is_reported_kept_aside_and_the_defaults_are_used(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.cfg");
        File.WriteAllText(path, "difficulty=2\n" + content);
        var log = new Log();
        var capture = new LogCapture(log);
        var store = new SettingsStore(path, log);
        // The difficulty=2 line is readable by itself, yet it is dropped too: one bad line rejects
        // the whole file, so settings are never half loaded.
        Assert.False(store.HasKey("difficulty"));
        Assert.Contains(capture.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        Assert.True(File.Exists(path + ".bad"));
        Assert.Equal("difficulty=2\n" + content, File.ReadAllText(path + ".bad"));
        // After a damaged load the store must still be usable, and saving to the original path
        // must give a file that reads back.
        store.SetInt("difficulty", 3);
        store.Save();
        Assert.Equal(3, new SettingsStore(path).GetInt("difficulty"));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole_and_is_logged()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.cfg");
        var store = new SettingsStore(path);
        store.SetInt("a", 1);
        store.Save();
        // A folder where the temporary file would go makes the write fail half-way.
        Directory.CreateDirectory(path + ".tmp");
        var log = new Log();
        var capture = new LogCapture(log);
        // This store loads a=1 from disk before it is changed to 2, so the 1 read back below can
        // only come from the untouched file.
        var failing = new SettingsStore(path, log);
        failing.SetInt("a", 2);
        failing.Save();
        Assert.Single(capture.Errors);
        Assert.Equal(1, new SettingsStore(path).GetInt("a"));
        // The store stays dirty after a failed save, so the change still counts as unsaved.
        Assert.True(failing.Dirty);
    }

    [Fact]
    public void Atomic_writes_replace_the_target_and_leave_no_temporary_file()
    {
        using var dir = new TempFolder();
        // The sub folder does not exist yet, so the write has to create it.
        var path = dir.File("sub/file.dat");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // The second content is shorter than the first; a plain overwrite without truncation would
        // leave 4, 2, 3.
        AtomicFile.WriteAllBytes(path, new byte[] { 4 });
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Each key would be lost or misread in a file of key=value lines: an empty name, one holding
    /// the separator or a line break, one that looks like a comment, or one with blanks at its
    /// edges.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("two\nlines")]
    [InlineData("cr\r")]
    [InlineData("#comment")]
    [InlineData(" padded")]
    [InlineData("padded\t")]
    public void A_key_the_file_cannot_hold_is_refused_and_the_saved_settings_stay_readable(string key)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.cfg");
        var store = new SettingsStore(path);
        store.SetInt("difficulty", 3);
        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        Assert.False(store.HasKey(key));
        store.Save();
        var log = new Log();
        var capture = new LogCapture(log);
        var again = new SettingsStore(path, log);
        Assert.Equal(3, again.GetInt("difficulty"));
        Assert.Empty(capture.Errors);
        // Only difficulty came back, so the refused key left no trace in the file.
        Assert.Single(again.All);
    }
}

public class SettingsStoreLimitTests
{
    /// <summary>
    /// The first damaged file gets .bad and later ones .bad.2 and .bad.3, so an earlier copy is not
    /// overwritten.
    /// </summary>
    [Fact]
    public void Each_damaged_file_is_kept_under_a_name_of_its_own()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.cfg");
        var log = new Log();
        var capture = new LogCapture(log);
        File.WriteAllText(path, "first=x\n");
        _ = new SettingsStore(path, log);
        File.WriteAllText(path, "second=y\n");
        _ = new SettingsStore(path, log);
        File.WriteAllText(path, "third=z\n");
        _ = new SettingsStore(path, log);

        Assert.Equal("first=x\n", File.ReadAllText(path + ".bad"));
        Assert.Equal("second=y\n", File.ReadAllText(path + ".bad.2"));
        Assert.Equal("third=z\n", File.ReadAllText(path + ".bad.3"));
        Assert.Contains(capture.Errors, e => e.Contains("moved to " + path + ".bad.3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row goes just past one limit. A "k=1" line with its newline is 4 bytes, so MaxFileBytes
    /// / 4 + 1 of them exceed the size by 1 to 4 bytes while repeating a single key; the other row
    /// has one distinct key too many.
    /// </summary>
    public static TheoryData<string, string> Oversized() => new()
    {
        { "too big", string.Concat(Enumerable.Repeat("k=1\n", SettingsStore.MaxFileBytes / 4 + 1)) },
        { "too many keys", string.Concat(Enumerable.Range(0, SettingsStore.MaxKeys + 1).Select(i => $"k{i}=1\n")) },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_file_beyond_the_limits_is_refused_kept_aside_and_the_defaults_are_used(string what, string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.cfg");
        File.WriteAllText(path, content);
        var log = new Log();
        var capture = new LogCapture(log);
        var store = new SettingsStore(path, log);
        Assert.True(store.All.Count == 0, what);
        Assert.Contains(capture.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        // The content is plain ASCII, so its character count equals the file's length in bytes.
        Assert.Equal(content.Length, new FileInfo(path + ".bad").Length);
    }

    [Fact]
    public void The_store_takes_no_more_keys_than_a_file_may_hold()
    {
        var store = new SettingsStore();
        for (var i = 0; i < SettingsStore.MaxKeys; i++) store.SetInt($"k{i}", i);
        Assert.Throws<ArgumentException>(() => store.SetInt("one-more", 1));
        // A full store still accepts a new value for a key it already holds, because the count
        // does not grow.
        store.SetInt("k0", 5);
        Assert.Throws<ArgumentException>(() => store.SetInt(new string('k', SettingsStore.MaxKeyLength + 1), 1));
        Assert.Equal(5, store.GetInt("k0"));
    }
}
