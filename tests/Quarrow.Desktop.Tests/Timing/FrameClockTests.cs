using Quarrow.Desktop.Timing;

namespace Quarrow.Desktop.Tests.Timing;

public class FrameClockTests
{
    private const double Frame = 1.0 / 30;

    [Fact]
    public void A_fast_window_runs_one_frame_per_thirtieth_of_a_second_and_blends_between()
    {
        var clock = new FrameClock();
        var frames = 0;
        // 144 window updates a second for two seconds: sixty frames, never more.
        for (var i = 0; i < 288; i++) frames += clock.Advance(1.0 / 144, Frame);
        Assert.InRange(frames, 59, 60);
        var blends = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            clock.Advance(1.0 / 144, Frame);
            blends.Add(clock.Blend);
        }
        Assert.All(blends, b => Assert.InRange(b, 0f, 1f));
        Assert.Contains(blends, b => b > 0.1f);
    }

    [Fact]
    public void Exact_frame_times_do_not_drift_into_extra_or_missing_frames()
    {
        var clock = new FrameClock();
        var frames = 0;
        for (var i = 0; i < 3000; i++) frames += clock.Advance(Frame, Frame);
        Assert.Equal(3000, frames);
    }

    [Fact]
    public void A_stall_is_caught_up_only_to_the_limit_and_the_rest_is_dropped()
    {
        var clock = new FrameClock { MaxCatchUpFrames = 3 };
        Assert.Equal(3, clock.Advance(2.0, Frame));
        Assert.True(clock.DroppedSeconds > 1.8);
        // Afterwards the pace is normal again: no burst of frames to make up for the stall.
        Assert.Equal(1, clock.Advance(Frame, Frame));
    }

    [Fact]
    public void A_slow_window_runs_several_frames_per_update_without_losing_time()
    {
        var clock = new FrameClock();
        var frames = 0;
        // 20 window updates a second, for three seconds: 90 frames in steps of one or two.
        for (var i = 0; i < 60; i++) frames += clock.Advance(0.05, Frame);
        Assert.InRange(frames, 89, 90);
        Assert.Equal(0, clock.DroppedSeconds);
    }

    [Fact]
    public void Reset_forgets_the_time_spent_frozen()
    {
        var clock = new FrameClock();
        clock.Advance(Frame * 0.9, Frame);
        clock.Reset();
        Assert.Equal(0, clock.Advance(Frame * 0.5, Frame));
        Assert.Equal(0.5f, clock.Blend, 3);
    }
}
