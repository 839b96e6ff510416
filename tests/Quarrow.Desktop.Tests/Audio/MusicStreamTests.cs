/*
 * Checks the order in which a music stream hands out a tune's samples, block by block, with and
 * without looping. Each sample of the tune equals its place counted from one, so a decoded block
 * shows directly where the stream stood. A stream keeps its position between calls, so the order
 * of the calls matters in each test.
 */
using Quarrow.Desktop.Audio;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Tests.Audio;

public class MusicStreamTests
{
    private static readonly AudioClip Tune = new("tune", 10 / 8000f, new short[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 8000) { IsMusic = true };

    private static short[] Samples(byte[] block) => Enumerable.Range(0, block.Length / 2).Select(i => BitConverter.ToInt16(block, 2 * i)).ToArray();

    [Fact]
    public void A_looping_tune_wraps_around_inside_a_block_and_never_ends()
    {
        var stream = new MusicStream(Tune, loop: true, blockSamples: 4);
        var heard = new List<short>();
        // Six blocks of 4 make 24 samples: two passes of ten and four more. The third block holds
        // 9, 10, 1, 2, so the wrap leaves no gap.
        for (var i = 0; i < 6; i++) heard.AddRange(Samples(stream.NextBlock()!));
        Assert.Equal(new short[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 1, 2, 3, 4 }, heard);
        Assert.False(stream.Finished);
    }

    [Fact]
    public void A_tune_that_does_not_loop_ends_with_a_short_last_block()
    {
        var stream = new MusicStream(Tune, loop: false, blockSamples: 4);
        Assert.Equal(new short[] { 1, 2, 3, 4 }, Samples(stream.NextBlock()!));
        Assert.Equal(new short[] { 5, 6, 7, 8 }, Samples(stream.NextBlock()!));
        Assert.Equal(new short[] { 9, 10 }, Samples(stream.NextBlock()!));
        // The stream counts as finished once the short block is handed out, before a call returns
        // null.
        Assert.True(stream.Finished);
        Assert.Null(stream.NextBlock());
    }

    [Fact]
    public void Turning_looping_off_lets_the_tune_finish_where_it_is()
    {
        var stream = new MusicStream(Tune, loop: true, blockSamples: 8);
        // Takes 1 to 8, so only 9 and 10 remain when looping goes off.
        stream.NextBlock();
        stream.Loop = false;
        Assert.Equal(new short[] { 9, 10 }, Samples(stream.NextBlock()!));
        Assert.Null(stream.NextBlock());
    }

    [Fact]
    public void A_tune_with_an_intro_loops_back_to_its_loop_point_not_to_the_start()
    {
        // The loop start counts from zero, so 6 is the sample with value 7.
        var stream = new MusicStream(Tune, loop: true, blockSamples: 7, loopStart: 6);
        var heard = new List<short>();
        for (var i = 0; i < 3; i++) heard.AddRange(Samples(stream.NextBlock()!));
        Assert.Equal(new short[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 7, 8, 9, 10, 7, 8, 9, 10, 7, 8, 9 }, heard);
    }
}
