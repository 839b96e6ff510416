/*
 * Checks that rendered music kept on disk is reused only when it is whole and made from the same
 * source by the same renderer version, and that playback gets the right samples whatever state the
 * cache is in. Most tests play a tune through a fresh AssetLibrary, as a new program start would,
 * then compare it with a render made without a cache. The DerivedCache records an outcome for each
 * lookup and write, and TakeOutcomes hands them over and empties the record, so a test must drain
 * it before the step it wants to observe. The last tests use the cache and its keys directly,
 * without music.
 */
using Quarrow.Engine.Content;
using Quarrow.Engine.Tests.Storage;

namespace Quarrow.Engine.Tests.Content;

public class DerivedCacheTests
{
    private const string Tune = "tempo 120\nvoice v pulse\npattern a\nv C4 E4 G4 -\norder a\nloop 0\n";
    /// <summary>
    /// Two passes of a four-step pattern at a slower tempo, against one pass in Tune, so the two
    /// differ in length as well as in sound.
    /// </summary>
    private const string OtherTune = "tempo 90\nvoice v saw\nvibrato 0.2 5\npattern a\nv C3 - E3 G3\norder a a\n";

    /// <summary>
    /// The file's place under the root gives the asset name music/tune, which the lookups, entry
    /// paths and outcomes here all use.
    /// </summary>
    private static ContentStore Content(TempFolder dir, string tune = Tune)
    {
        var root = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "music"));
        File.WriteAllText(Path.Combine(root, "README.md"), "content");
        File.WriteAllText(Path.Combine(root, "music", "tune.music"), tune);
        return new ContentStore(root);
    }

    /// <summary>The tune as a new start of the program plays it: a fresh library reading and keeping its music in <paramref name="cache"/>.</summary>
    private static AudioClip Play(ContentStore store, DerivedCache cache)
    {
        var clip = new AssetLibrary(store) { Cache = cache, Shared = null }.MusicClip("music/tune");
        // Samples is read here so that the lookup, and any render and write, are over before the
        // caller takes the outcomes.
        _ = clip.Samples;
        return clip;
    }

    /// <summary>
    /// The reference result: with no Cache set, the samples can only come from rendering the source
    /// as it is now.
    /// </summary>
    private static short[] RenderedWithoutCache(ContentStore store) => new AssetLibrary(store) { Shared = null }.MusicClip("music/tune").Samples!;

    private static string EntryFile(DerivedCache cache) => cache.PathOf("music/tune");

    [Fact]
    public void A_track_rendered_once_is_read_back_at_the_next_start_with_the_same_samples_and_loop()
    {
        using var dir = new TempFolder();
        var store = Content(dir);
        var cache = new DerivedCache(dir.File("cache"));

        var first = Play(store, cache);
        // The lookup is recorded first and the write after it; a hit records no write.
        Assert.Equal([("music/tune", CacheOutcome.Missing), ("music/tune", CacheOutcome.Written)], cache.TakeOutcomes());
        var again = Play(store, cache);
        Assert.Equal([("music/tune", CacheOutcome.Hit)], cache.TakeOutcomes());

        Assert.Equal(RenderedWithoutCache(store), again.Samples);
        Assert.Equal((first.Name, first.Duration, first.LoopStart, first.IsMusic, first.SampleRate), (again.Name, again.Duration, again.LoopStart, again.IsMusic, again.SampleRate));
    }

    [Fact]
    public void A_changed_music_file_is_rendered_again_and_the_new_music_is_what_plays()
    {
        using var dir = new TempFolder();
        var store = Content(dir);
        var cache = new DerivedCache(dir.File("cache"));
        var old = Play(store, cache).Samples!;

        File.WriteAllText(Path.Combine(store.Root, "music", "tune.music"), OtherTune);
        cache.TakeOutcomes();
        var changed = Play(store, cache);

        // Stale means that an entry was found but its key belongs to other source bytes; Missing
        // would mean there was none.
        Assert.Equal([("music/tune", CacheOutcome.Stale), ("music/tune", CacheOutcome.Written)], cache.TakeOutcomes());
        Assert.Equal(RenderedWithoutCache(store), changed.Samples);
        Assert.NotEqual(old.Length, changed.Samples!.Length);
        Play(store, cache);
        Assert.Equal([("music/tune", CacheOutcome.Hit)], cache.TakeOutcomes());
    }

    [Fact]
    public void Samples_kept_by_another_version_of_the_renderer_are_rendered_again()
    {
        using var dir = new TempFolder();
        var store = Content(dir);
        var cache = new DerivedCache(dir.File("cache"));
        var source = File.ReadAllBytes(Path.Combine(store.Root, "music", "tune.music"));
        // A whole entry for this very file, of the right length, but silent and made by the renderer's previous version.
        var silent = new byte[RenderedWithoutCache(store).Length * sizeof(short)];
        // The source and payload length are right, so the renderer version in the key is the only
        // thing that can give this entry away. Were it accepted, the track would play as silence.
        cache.Write("music/tune", CacheKey.For("music-pcm16", RenderedMusic.RendererVersion - 1, source), silent);

        var clip = Play(store, cache);

        Assert.Equal(CacheOutcome.Stale, cache.TakeOutcomes()[0].Outcome);
        Assert.Equal(RenderedWithoutCache(store), clip.Samples);
    }

    /// <summary>
    /// Each case turns a good entry file into a bad one. The offsets follow the header's layout:
    /// byte 20 falls within the key, 12 + CacheKey.Length is in the payload length, and the seventh
    /// byte from the end is in the samples. If the header changes, they must move with it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut inside the header", f => f[..20] },
        { "cut by one byte", f => f[..^1] },
        { "one byte too many", f => [.. f, 0] },
        { "a sample changed", f => Flip(f, f.Length - 7) },
        { "the key changed", f => Flip(f, 20) },
        { "the length changed", f => Flip(f, 12 + CacheKey.Length) },
        { "not a cache file", f => System.Text.Encoding.UTF8.GetBytes(new string('x', f.Length)) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_never_played_but_rendered_again_and_replaced(string damage, Func<byte[], byte[]> spoil)
    {
        using var dir = new TempFolder();
        var store = Content(dir);
        var cache = new DerivedCache(dir.File("cache"));
        // Makes a good entry to spoil; its outcomes are drained below, once the file is damaged.
        Play(store, cache);
        File.WriteAllBytes(EntryFile(cache), spoil(File.ReadAllBytes(EntryFile(cache))));
        cache.TakeOutcomes();

        var clip = Play(store, cache);

        Assert.True(RenderedWithoutCache(store).AsSpan().SequenceEqual(clip.Samples), damage);
        // A flipped key byte must also count as Damaged, not as Stale, although the key no longer
        // matches the source.
        Assert.Equal([("music/tune", CacheOutcome.Damaged), ("music/tune", CacheOutcome.Written)], cache.TakeOutcomes());
        Play(store, cache);
        Assert.Equal([("music/tune", CacheOutcome.Hit)], cache.TakeOutcomes());
    }

    [Fact]
    public void A_whole_entry_whose_payload_does_not_fit_the_track_is_rendered_again()
    {
        using var dir = new TempFolder();
        var store = Content(dir);
        var cache = new DerivedCache(dir.File("cache"));
        var source = File.ReadAllBytes(Path.Combine(store.Root, "music", "tune.music"));
        // The key is right and Write makes the entry well formed, so reading it succeeds; only
        // comparing its ten bytes, five samples, with the track's own length shows that it cannot
        // be used.
        cache.Write("music/tune", RenderedMusic.Key(source), new byte[10]);

        var clip = Play(store, cache);

        Assert.Equal(CacheOutcome.Damaged, cache.TakeOutcomes()[0].Outcome);
        Assert.Equal(RenderedWithoutCache(store), clip.Samples);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_still_gives_the_music_every_time()
    {
        using var dir = new TempFolder();
        var store = Content(dir);
        // A file where the folder should be: no user, not even an administrator, can make the folder there.
        File.WriteAllText(dir.File("blocked"), "");
        var cache = new DerivedCache(Path.Combine(dir.File("blocked"), "cache"));

        // The second start must fare as the first did: nothing was kept, so the lookup is Missing
        // again and the failed write is reported again without stopping the music.
        for (var start = 0; start < 2; start++)
        {
            Assert.Equal(RenderedWithoutCache(store), Play(store, cache).Samples);
            Assert.Equal([("music/tune", CacheOutcome.Missing), ("music/tune", CacheOutcome.Unwritable)], cache.TakeOutcomes());
        }
        // Apart from the content folder only the blocking file may remain, so the cache has put
        // nothing elsewhere in its place.
        Assert.Equal([dir.File("blocked")], Directory.GetFileSystemEntries(dir.Path).Where(p => !p.EndsWith("content", StringComparison.Ordinal)));
    }

    [Fact]
    public void Programs_writing_one_entry_at_once_leave_it_whole()
    {
        using var dir = new TempFolder();
        // Eight separate caches on one folder stand for eight running programs, which share
        // nothing but the files.
        var caches = Enumerable.Range(0, 8).Select(_ => new DerivedCache(dir.File("cache"))).ToArray();
        var key = CacheKey.For("test", 1, "source"u8);
        // Each payload has its own byte value and length, 200,000 zeros up to 200,007 sevens, so a
        // file mixed from two writers equals none of them.
        var payloads = Enumerable.Range(0, 8).Select(i => Enumerable.Repeat((byte)i, 200_000 + i).ToArray()).ToArray();

        Parallel.For(0, 8, i => Assert.Equal(CacheOutcome.Written, caches[i].Write("shared", key, payloads[i])));

        var (outcome, file) = caches[0].Read("shared", key);
        Assert.Equal(CacheOutcome.Hit, outcome);
        // Read returns the whole file, so the header is skipped before comparing. Any writer may
        // win.
        Assert.Contains(payloads, p => file.AsSpan(CacheEntry.HeaderLength).SequenceEqual(p));
        // A second file here would be a temporary one that a writer left behind.
        Assert.Single(Directory.GetFiles(dir.File("cache")));
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("music\\..\\..\\x")]
    [InlineData("")]
    public void An_entry_name_never_reaches_outside_the_folder(string name)
    {
        var cache = new DerivedCache("/tmp/quarrow-cache-test");
        var path = cache.PathOf(name);
        // The parent must be the folder itself, so separators in a name may not lead into a
        // subfolder either.
        Assert.Equal(cache.Folder, Path.GetDirectoryName(path));
    }

    [Fact]
    public void Keys_differ_by_maker_version_and_source_and_agree_for_the_same_three()
    {
        var key = CacheKey.For("music", 1, "abc"u8);
        Assert.True(key.Matches(CacheKey.For("music", 1, "abc"u8).Bytes));
        Assert.False(key.Matches(CacheKey.For("music", 2, "abc"u8).Bytes));
        Assert.False(key.Matches(CacheKey.For("music", 1, "abd"u8).Bytes));
        // Maker and source joined read "musicabc" in both keys; the key must still tell where one
        // ends and the other begins.
        Assert.False(key.Matches(CacheKey.For("musi", 1, "cabc"u8).Bytes));
    }

    private static byte[] Flip(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        // XOR with a nonzero value always changes the byte, so no case can leave the file as it
        // was by chance.
        copy[at] ^= 0x5A;
        return copy;
    }
}
