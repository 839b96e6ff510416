/*
 * Checks which files DerivedCache.Sweep deletes from a cache folder, which it leaves, and what it
 * counts. The present is passed in as an argument, so the tests stamp files with write times
 * measured back from one fixed instant instead of waiting. One test lays out files by hand, one
 * lets AssetLibrary make real entries around a rename, and one sweeps a folder that does not
 * exist. Each works in its own TempFolder, disposed at the end.
 */
using Quarrow.Engine.Content;
using Quarrow.Engine.Tests.Storage;

namespace Quarrow.Engine.Tests.Content;

public class DerivedCacheSweepTests
{
    private static readonly DateTime Now = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Old and Young must stay on opposite sides of the age at which Sweep starts deleting; the
    /// fixture's kept flags depend on it.
    /// </summary>
    private static readonly TimeSpan Old = TimeSpan.FromHours(3);
    private static readonly TimeSpan Young = TimeSpan.FromMinutes(1);

    private static void Put(string folder, string file, TimeSpan age)
    {
        var path = Path.Combine(folder, file);
        File.WriteAllBytes(path, [1, 2, 3]);
        // Set after the write, because writing the bytes stamps the file with the real clock.
        File.SetLastWriteTimeUtc(path, Now - age);
    }

    [Fact]
    public void A_sweep_takes_away_old_unfinished_writes_and_entries_of_no_current_source_and_nothing_else()
    {
        using var dir = new TempFolder();
        var cache = new DerivedCache(dir.File("cache"));
        var folder = cache.Folder;
        Directory.CreateDirectory(folder);
        // (file, age, kept)
        var fixture = new (string File, TimeSpan Age, bool Kept)[]
        {
            ("music_menu.cache", Old, true),                                   // a current track's entry
            ("music_battle1.cache", Young, true),
            ("music_renamed.cache", Old, false),                               // its track was renamed or removed
            ("music_justwritten.cache", Young, true),                          // another copy of the program may use it
            ("music_menu.cache.0f4c2e7a9b1d4c3e8f6a5b4c3d2e1f00.tmp", Old, false), // a program killed while writing
            ("music_renamed.cache.5a5a5a5a5a5a5a5a5a5a5a5a5a5a5a5a.tmp", Old, false),
            ("music_menu.cache.11111111111111111111111111111111.tmp", Young, true), // another copy may be writing it
            ("notes.tmp", Old, true),                                          // not the cache's own
            ("readme.txt", Old, true),
        };
        foreach (var (file, age, _) in fixture) Put(folder, file, age);
        // A folder with an entry-like name must survive: Sweep may only take files.
        Directory.CreateDirectory(Path.Combine(folder, "sub.cache"));

        var swept = cache.Sweep(["music/menu", "music/battle1"], Now);

        // Both lists hold bare names in ordinal order, so the order in which the file system lists
        // them does not matter. Six kept files and sub.cache make seven.
        var left = Directory.EnumerateFileSystemEntries(folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
        var expected = fixture.Where(f => f.Kept).Select(f => f.File).Append("sub.cache").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, left);
        Assert.Equal(new CacheSweep(LeftOvers: 2, Orphans: 1), swept);
    }

    [Fact]
    public void After_a_track_is_renamed_its_old_entry_goes_and_the_new_one_is_still_read_back()
    {
        using var dir = new TempFolder();
        var root = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "music"));
        File.WriteAllText(Path.Combine(root, "README.md"), "content");
        File.WriteAllText(Path.Combine(root, "music", "old.music"), "tempo 120\nvoice v pulse\npattern a\nv C4 E4 G4 -\norder a\nloop 0\n");
        var store = new ContentStore(root);
        var cache = new DerivedCache(dir.File("cache"));
        _ = new AssetLibrary(store) { Cache = cache, Shared = null }.MusicClip("music/old").Samples;

        File.Move(Path.Combine(root, "music", "old.music"), Path.Combine(root, "music", "new.music"));
        _ = new AssetLibrary(store) { Cache = cache, Shared = null }.MusicClip("music/new").Samples;
        // Both entries are aged alike, so only the missing source can explain why one goes and the
        // other stays.
        File.SetLastWriteTimeUtc(cache.PathOf("music/old"), Now - Old);
        File.SetLastWriteTimeUtc(cache.PathOf("music/new"), Now - Old);
        // Empties the outcomes of the two renders above, so that the last assertion sees the final
        // read alone.
        cache.TakeOutcomes();

        var library = new AssetLibrary(store) { Cache = cache, Shared = null };
        Assert.Equal(new CacheSweep(0, 1), cache.Sweep(library.CacheEntryNames(), Now));
        Assert.False(File.Exists(cache.PathOf("music/old")));
        _ = library.MusicClip("music/new").Samples;
        Assert.Equal([("music/new", CacheOutcome.Hit)], cache.TakeOutcomes());
    }

    [Fact]
    public void A_cache_folder_not_made_yet_is_swept_without_a_fault()
    {
        using var dir = new TempFolder();
        var cache = new DerivedCache(dir.File("never-made"));
        Assert.Equal(default, cache.Sweep(["music/menu"], Now));
        // Sweeping must not create the folder as a side effect either.
        Assert.False(Directory.Exists(cache.Folder));
    }
}
