/*
 * Runs the project's real content through the decoders and checks rules that a decoder alone would
 * not enforce. One static library serves the whole class: it lists the files that become the
 * theories' rows and then decodes them for the tests. Sprites are checked pixel by pixel through
 * their RGBA bytes, sounds and music through their 16-bit samples. Adding a file to one of the
 * listed folders adds its test cases without a change here.
 */
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Tests.Content;

/// <summary>The project's own art, sound and music files: every one decodes, and together they keep the rules of the look.</summary>
public class ContentFilesTests
{
    /// <summary>
    /// Declared as a static field so that the row lists below, which are read before a test runs,
    /// can already use it.
    /// </summary>
    private static readonly AssetLibrary Library = new(ContentStore.FindDefault());

    public static TheoryData<string> SpriteFiles => new(Library.All(AssetLibrary.SpriteFolder, ".sprite"));
    public static TheoryData<string> SoundFiles => new(Library.All(AssetLibrary.SoundFolder, ".sfx"));
    public static TheoryData<string> MusicFiles => new(Library.All(AssetLibrary.MusicFolder, ".music"));

    [Fact]
    public void The_palette_has_at_most_32_colours()
    {
        Assert.InRange(Library.Palette.Entries.Count, 2, Palette.MaxColours);
    }

    [Theory]
    [MemberData(nameof(SpriteFiles))]
    public void Every_sprite_file_decodes_and_every_frame_has_pixels(string path)
    {
        var sheet = Library.SpriteSheet(path);
        Assert.NotEmpty(sheet.Animations);
        // Every fourth byte is an alpha value, so each frame needs at least one fully opaque
        // pixel.
        Assert.All(sheet.Frames, f => Assert.Contains(f.Rgba!.Where((_, i) => i % 4 == 3), a => a == 255));
    }

    [Fact]
    public void Sprite_names_are_unique_across_all_files()
    {
        var names = Library.All(AssetLibrary.SpriteFolder, ".sprite").SelectMany(p => Library.SpriteSheet(p).Animations.Select(a => a.Name)).ToList();
        Assert.NotEmpty(names);
        // Selects the repeated names themselves, so a failure shows which ones clash.
        Assert.Empty(names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Fact]
    public void Tiles_are_16_pixels_square_and_characters_keep_a_dark_outline()
    {
        var tiles = Library.SpriteSheet("sprites/tiles");
        Assert.All(tiles.Frames, t => Assert.Equal((16, 16), (t.Width, t.Height)));
        var outline = Library.Palette.ByName("outline");
        Assert.All(Library.SpriteSheet("sprites/player").Frames, f => Assert.Equal((16, 24), (f.Width, f.Height)));
        foreach (var frame in new[] { "sprites/player", "sprites/enemies", "sprites/companions" }.SelectMany(p => Library.SpriteSheet(p).Frames))
        {
            // every drawn pixel that touches transparency (or the edge) is the outline colour
            for (var y = 0; y < frame.Height; y++)
            for (var x = 0; x < frame.Width; x++)
            {
                if (Alpha(frame, x, y) == 0) continue;
                // Only the four direct neighbours count, not the diagonals. `Alpha` gives 0
                // outside the picture, so a drawn pixel on the border is an edge too.
                var edge = Alpha(frame, x - 1, y) == 0 || Alpha(frame, x + 1, y) == 0 || Alpha(frame, x, y - 1) == 0 || Alpha(frame, x, y + 1) == 0;
                if (!edge) continue;
                // Rows follow each other with four bytes to a pixel: in a frame 16 wide, the pixel
                // at (3,2) starts at (2 * 16 + 3) * 4 = 140.
                var o = (y * frame.Width + x) * 4;
                Assert.True(frame.Rgba![o] == outline.R && frame.Rgba[o + 1] == outline.G && frame.Rgba[o + 2] == outline.B,
                    $"{frame.Name} has an edge pixel at ({x},{y}) that is not the outline colour");
            }
        }
    }

    [Theory]
    [InlineData("sprites/player", "player")]
    [InlineData("sprites/enemies", "guard")]
    [InlineData("sprites/companions", "rozure")]
    [InlineData("sprites/companions", "zeve")]
    [InlineData("sprites/companions", "vodavid")]
    [InlineData("sprites/companions", "vudur")]
    public void Walking_figures_have_four_step_walks_in_four_directions_with_left_mirroring_right(string sheet, string who)
    {
        var s = Library.SpriteSheet(sheet);
        foreach (var dir in new[] { "down", "up", "right", "left" })
        {
            var walk = s.Animation($"{who}_walk_{dir}");
            Assert.Equal(4, walk.Frames.Count);
            Assert.True(walk.Loop);
        }
        Assert.True(s.TryGetAnimation($"{who}_idle_down", out _));
        // The second frame of each walk is compared, and only by its alpha: the outlines must
        // mirror, the colours may differ. In a frame 16 wide, column 0 is held against column 15.
        var right = s.Animation($"{who}_walk_right").Frames[1];
        var left = s.Animation($"{who}_walk_left").Frames[1];
        for (var y = 0; y < right.Height; y++)
        for (var x = 0; x < right.Width; x++)
            Assert.Equal(Alpha(right, x, y), Alpha(left, right.Width - 1 - x, y));
    }

    [Fact]
    public void Nine_slice_pictures_keep_a_middle_to_stretch()
    {
        // Only frames with a border are meant to stretch. The borders must leave at least one
        // pixel between them: in a frame 8 wide, 4 and 3 pass, 4 and 4 do not.
        var sliced = Library.All(AssetLibrary.SpriteFolder, ".sprite").SelectMany(p => Library.SpriteSheet(p).Frames).Where(f => !f.Border.IsEmpty).ToList();
        Assert.NotEmpty(sliced);
        Assert.All(sliced, f =>
        {
            Assert.True(f.Border.Left + f.Border.Right < f.Width, $"{f.Name} has no middle column");
            Assert.True(f.Border.Top + f.Border.Bottom < f.Height, $"{f.Name} has no middle row");
        });
    }

    /// <summary>
    /// Coordinates outside the picture count as transparent, which lets callers look at neighbours
    /// without checking the bounds.
    /// </summary>
    private static int Alpha(Sprite s, int x, int y) => x < 0 || y < 0 || x >= s.Width || y >= s.Height ? 0 : s.Rgba![(y * s.Width + x) * 4 + 3];

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void Every_sound_renders_audibly_without_much_clipping_and_ends_in_silence(string path)
    {
        var clip = Library.Sound(path);
        var pcm = clip.Samples!;
        Assert.Equal((int)Math.Round(clip.Duration * 44100.0), pcm.Length);
        // The cast to int matters: `Math.Abs` on a short throws for -32768, which has no positive
        // counterpart.
        Assert.Contains(pcm, s => Math.Abs((int)s) > 4000);
        // Whole-number division: a sound of 22050 samples may have at most 109 at the limit, and
        // one shorter than 200 samples could not pass at all.
        Assert.True(pcm.Count(s => s is 32767 or -32767) < pcm.Length / 200, "more than half a percent of the samples are clipped");
        // The last ten samples must be close to zero, since a sound cut off at a high level ends
        // in a click.
        Assert.All(pcm[^10..], s => Assert.InRange(s, (short)-600, (short)600));
    }

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void Every_sound_averages_to_silence_so_a_fight_of_many_adds_no_offset(string path)
    {
        var pcm = Library.Sound(path).Samples!;
        // Dividing by 32768 turns the average into a share of full scale; the limit of 0.002 is
        // about 65 sample steps. Small offsets of the same sign add up when many sounds play
        // together.
        var mean = pcm.Average(s => (double)s) / 32768.0;
        Assert.True(Math.Abs(mean) < 0.002, $"{path}: the samples average {mean:0.0000} of full scale");
    }

    [Fact]
    public void Every_sound_is_distinct()
    {
        var clips = Library.All(AssetLibrary.SoundFolder, ".sfx").Select(Library.Sound).ToList();
        Assert.NotEmpty(clips);
        foreach (var a in clips)
        foreach (var b in clips.Where(b => !ReferenceEquals(a, b)))
            Assert.False(a.Samples!.SequenceEqual(b.Samples!), $"{a.Name} and {b.Name} sound the same");
    }

    [Theory]
    [MemberData(nameof(MusicFiles))]
    public void Every_track_renders_a_known_length_and_loops(string path)
    {
        var track = Library.Music(path);
        Assert.InRange(track.Duration, 4f, 300f);
        var r = track.CreateRenderer();
        // One second longer than the track. A full count from `Render` means the renderer went on
        // past the end into the loop instead of stopping there.
        var buffer = new short[track.SampleCount + 44100];
        Assert.Equal(buffer.Length, r.Render(buffer));
        Assert.True(track.Loops);
        Assert.Contains(buffer, s => Math.Abs((int)s) > 2000);
    }
}
