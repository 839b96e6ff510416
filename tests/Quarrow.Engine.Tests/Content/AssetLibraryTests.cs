/*
 * Checks how content files become sprite sheets, sounds and music, and how often the decoding work
 * is done. The tests write a small content folder to a temporary directory and read it through a
 * library, through `ContentAssets`, which works ahead on a whole kind of file, or through several
 * libraries with one shared set of decodings. Identity checks with `Assert.Same` show that a
 * result was reused, while comparing values shows that it is right. Several tests ask from many
 * threads at once, and others break or rewrite a file to see where the error or the new content
 * appears.
 */
using Quarrow.Engine.Content;
using Quarrow.Engine.Tests.Storage;

namespace Quarrow.Engine.Tests.Content;

public class AssetLibraryTests
{
    /// <summary>
    /// Writes one good file of each kind and one broken sound, whose second line names an unknown
    /// wave. The library reads from `dir`, so the caller must keep that folder for as long as it
    /// uses the library.
    /// </summary>
    private static AssetLibrary Fixture(TempFolder dir)
    {
        var root = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "sprites", "props"));
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        Directory.CreateDirectory(Path.Combine(root, "music"));
        File.WriteAllText(Path.Combine(root, "README.md"), "content");
        File.WriteAllText(Path.Combine(root, "palette.txt"), "K 000000 outline\nW ffffff white\n");
        File.WriteAllText(Path.Combine(root, "sprites", "props", "box.sprite"), "sprite box\nKW\nWK\n");
        File.WriteAllText(Path.Combine(root, "sounds", "beep.sfx"), "duration 0.1\nwave square\n");
        File.WriteAllText(Path.Combine(root, "sounds", "bad.sfx"), "duration 0.1\nwave kazoo\n");
        File.WriteAllText(Path.Combine(root, "music", "tune.music"), "tempo 120\nvoice v pulse\npattern a\nv C4 E4 G4 -\norder a\n");
        return new AssetLibrary(new ContentStore(root));
    }

    [Fact]
    public void Assets_are_found_by_resource_path_named_after_their_file_and_decoded_once()
    {
        using var dir = new TempFolder();
        var lib = Fixture(dir);
        // Listed paths are relative to the content root, use forward slashes and leave out the
        // extension. A lookup accepts the path with or without it and gives the same sheet.
        Assert.Equal(new[] { "sprites/props/box" }, lib.All("sprites", ".sprite"));
        Assert.Same(lib.SpriteSheet("sprites/props/box"), lib.SpriteSheet("sprites/props/box.sprite"));
        var beep = lib.Sound("sounds/beep");
        Assert.Equal("beep", beep.Name);
        Assert.Same(beep, lib.Sound("sounds/beep"));
        Assert.Equal("tune", lib.Music("music/tune").Name);
        var clip = lib.MusicClip("music/tune");
        Assert.True(clip.IsMusic);
        Assert.Same(clip, lib.MusicClip("music/tune"));
        Assert.Equal(22050, clip.Samples!.Length);     // four steps of a quarter beat at 120 beats a minute: half a second
    }

    [Fact]
    public void A_missing_file_names_its_path_and_a_broken_one_its_line()
    {
        using var dir = new TempFolder();
        var lib = Fixture(dir);
        var missing = Assert.Throws<FileNotFoundException>(() => lib.Sound("sounds/none"));
        Assert.Contains("sounds/none.sfx", missing.Message, StringComparison.Ordinal);
        var bad = Assert.Throws<ContentFormatException>(() => lib.Sound("sounds/bad"));
        Assert.Equal(("sounds/bad.sfx", 2), (bad.File, bad.Line));
    }

    [Fact]
    public void Threads_loading_at_once_all_get_the_same_decoded_asset()
    {
        using var dir = new TempFolder();
        var lib = Fixture(dir);
        var clips = new AudioClip[16];
        var sheets = new SpriteSheet[16];
        // Even indexes load the sound and odd ones the music, while every index also loads the
        // sheet, so requests for the same asset and for different ones overlap. The checks below
        // compare each group with its first member.
        Parallel.For(0, 16, i =>
        {
            clips[i] = i % 2 == 0 ? lib.Sound("sounds/beep") : lib.MusicClip("music/tune");
            sheets[i] = lib.SpriteSheet("sprites/props/box");
        });
        Assert.All(clips.Where((_, i) => i % 2 == 0), c => Assert.Same(clips[0], c));
        Assert.All(clips.Where((_, i) => i % 2 == 1), c => Assert.Same(clips[1], c));
        Assert.All(sheets, s => Assert.Same(sheets[0], s));
    }

    [Fact]
    public void Music_rendered_ahead_all_at_once_is_what_each_track_renders_alone_and_a_broken_track_is_left_for_its_use()
    {
        using var dir = new TempFolder();
        var store = Fixture(dir).Store;
        var music = Path.Combine(store.Root, "music");
        File.WriteAllText(Path.Combine(music, "second.music"), "tempo 90\nvoice v saw\nvibrato 0.2 5\nvoice d noise\ndrop 12\npattern a\nv C3 - E3 G3\nd C6 . C5 .\norder a a\nloop 0\n");
        // The voice type on the second line is unknown. `RenderAllMusic` has to get past this file
        // without throwing and still render the others.
        File.WriteAllText(Path.Combine(music, "broken.music"), "tempo 120\nvoice v organ\n");

        var ahead = new ContentAssets(store);
        ahead.RenderAllMusic();
        // With no shared decodings this library renders the tracks itself, so the comparison is
        // not between an array and itself.
        var alone = new AssetLibrary(store) { Shared = null };
        foreach (var track in new[] { "music/tune", "music/second" })
        {
            var clip = ahead.Library.MusicClip(track);
            Assert.Same(clip, ahead.Library.MusicClip(track));
            Assert.Equal(alone.MusicClip(track).Samples, clip.Samples);
        }
        Assert.Throws<ContentFormatException>(() => ahead.Library.MusicClip("music/broken"));
    }

    [Fact]
    public void A_broken_sprite_sheet_fails_every_decoding_ahead_also_when_two_run_at_once()
    {
        using var dir = new TempFolder();
        var store = Fixture(dir).Store;
        // The palette knows K and W but not Q, so this sheet cannot be decoded.
        File.WriteAllText(Path.Combine(store.Root, "sprites", "props", "bad.sprite"), "sprite bad\nKQ\nQK\n");

        // The window decodes ahead twice: once as the content is found, once as its loading step. The step must hear
        // of the broken file whichever of the two got there first, and a later lookup must not find the sheets half read.
        var assets = new ContentAssets(store);
        var both = new[] { Task.Run(assets.DecodeAll), Task.Run(assets.DecodeAll) };
        // `Wait` wraps the failure of a task in an `AggregateException`, so the real error is its
        // inner one. Both tasks must fail, and so must the third call below: the failure is not
        // used up by the first caller that sees it.
        Assert.All(both, t => Assert.IsType<ContentFormatException>(Assert.Throws<AggregateException>(() => t.Wait()).InnerException));
        var again = Assert.Throws<ContentFormatException>(assets.DecodeAll);
        Assert.Equal("sprites/props/bad.sprite", again.File);
        Assert.Throws<ContentFormatException>(() => assets.SpriteAt("sprites/box"));
    }

    [Fact]
    public void Libraries_of_one_program_share_each_decoding_until_the_file_changes()
    {
        using var dir = new TempFolder();
        var store = Fixture(dir).Store;
        // An instance of its own keeps this test apart from decodings shared elsewhere.
        var shared = new DecodedContent();
        var first = new AssetLibrary(store) { Shared = shared };
        var second = new AssetLibrary(store) { Shared = shared };
        Assert.Same(first.SpriteSheet("sprites/props/box"), second.SpriteSheet("sprites/props/box"));
        Assert.Same(first.MusicClip("music/tune").Samples, second.MusicClip("music/tune").Samples);
        Assert.Same(first.Sound("sounds/beep"), second.Sound("sounds/beep"));

        File.WriteAllText(Path.Combine(store.Root, "sprites", "props", "box.sprite"), "sprite box\nWW\nWW\n");
        File.WriteAllText(Path.Combine(store.Root, "music", "tune.music"), "tempo 60\nvoice v saw\npattern a\nv C4 - - -\norder a\n");
        var third = new AssetLibrary(store) { Shared = shared };
        // The first byte is the red of the top left pixel. That pixel was K, black, and is now W,
        // white, so the third library gives 255 while the first keeps the sheet it had decoded and
        // still gives 0.
        Assert.Equal(255, third.SpriteSheet("sprites/props/box")["box"].Rgba![0]);
        Assert.Equal(0, first.SpriteSheet("sprites/props/box")["box"].Rgba![0]);
        // Four steps of a quarter beat at 60 beats a minute last one second, which is 44100
        // samples.
        Assert.Equal(44100, third.MusicClip("music/tune").Samples!.Length);

        // The same grid under another palette is another picture.
        File.WriteAllText(Path.Combine(store.Root, "palette.txt"), "K 102030 outline\nW 405060 white\n");
        // The sheet file is the same as for `third`, so the palette has to count in deciding
        // whether a decoding can be reused. W is now 405060, whose red is 0x40.
        Assert.Equal(0x40, new AssetLibrary(store) { Shared = shared }.SpriteSheet("sprites/props/box")["box"].Rgba![0]);
    }

    [Fact]
    public void A_shared_decoding_runs_once_for_threads_asking_at_once_and_a_failed_one_is_tried_again()
    {
        var shared = new DecodedContent();
        var key = CacheKey.For("test", 0, "bytes"u8);
        var runs = 0;
        var results = new object[16];
        Parallel.For(0, 16, i => results[i] = shared.Get(key, () =>
        {
            Interlocked.Increment(ref runs);
            // The pause keeps the first run busy while other threads arrive, so they meet a
            // decoding in progress and not just a finished one.
            Thread.Sleep(20);
            return new object();
        }));
        Assert.Equal(1, runs);
        Assert.All(results, r => Assert.Same(results[0], r));

        var failing = CacheKey.For("test", 0, "broken"u8);
        Assert.Throws<ContentFormatException>(() => shared.Get<object>(failing, () => throw new ContentFormatException("f", 1, "bad")));
        // The exception is not kept under the key: the next request runs its own function and gets
        // that result.
        Assert.Equal("fixed", shared.Get<object>(failing, () => "fixed"));
    }

    [Fact]
    public void A_music_clip_is_handed_out_with_its_length_before_its_samples_are_rendered_on_first_need()
    {
        using var dir = new TempFolder();
        var lib = Fixture(dir);
        // The first library only supplies the store. Without shared decodings, samples rendered
        // elsewhere cannot make the clip ready before the test has looked.
        lib = new AssetLibrary(lib.Store) { Shared = null };
        var clip = lib.MusicClip("music/tune");
        Assert.Equal((0.5f, true), (clip.Duration, clip.IsMusic));
        Assert.False(clip.SamplesReady);

        // Reading the samples renders them; until then the length is known from the track alone.
        var samples = clip.Samples;
        Assert.True(clip.SamplesReady);
        Assert.Equal(lib.Music("music/tune").Render(), samples);
    }

    [Fact]
    public void Samples_made_later_are_made_once_for_every_thread_and_a_failure_is_reported_on_reading()
    {
        var runs = 0;
        using var go = new ManualResetEventSlim();
        var clip = new AudioClip("late", 0.001f, () =>
        {
            Interlocked.Increment(ref runs);
            // Holds the work back until the test allows it. `PrepareSamples` must therefore return
            // without waiting, or the loop below would never reach `go.Set()`.
            go.Wait();
            return new short[44];
        }, 44100);
        Parallel.For(0, 8, _ => clip.PrepareSamples());
        Assert.False(clip.SamplesReady);
        go.Set();
        var read = new short[8][];
        // These reads may come before the work is done, in which case they have to wait for it and
        // then share the one array.
        Parallel.For(0, 8, i => read[i] = clip.Samples!);
        Assert.Equal(1, runs);
        Assert.All(read, r => Assert.Same(read[0], r));
        Assert.True(clip.SamplesReady);

        var failing = new AudioClip("broken", 1f, () => throw new InvalidDataException("no"), 44100);
        // Preparing does not throw. The error comes out when the samples are read, and since that
        // read happens first, the two flags below are checked after the work has ended.
        failing.PrepareSamples();
        Assert.Throws<InvalidDataException>(() => failing.Samples);
        Assert.True(failing.SamplesFailed);
        Assert.False(failing.SamplesReady);
    }
}
