/*
 * Checks the figures that tell how evenly pictures follow real time. Each draw is given in seconds
 * as the real time, the game time shown and the game time without blending; taking the result
 * turns the steps between neighbouring draws into spreads and starts a new count.
 */
using Quarrow.Desktop.Diagnostics;

namespace Quarrow.Desktop.Tests.Diagnostics;

public class FramePacingTests
{
    /// <summary>
    /// Percentiles are interpolated between sorted values: of 1, 2, 3, 4 the 10th lies at place 0.1
    /// × 3 = 0.3, giving 1.3. Of eleven values the 90th is exactly the tenth, so the lone 10 does
    /// not show.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 5.0, 5.0, 5.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 2.5, 1.3, 3.7)]
    [InlineData(new[] { 10.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0 }, 0.0, 0.0, 0.0)]
    public void A_spread_is_the_median_and_the_10th_to_90th_percentile(double[] values, double median, double low, double high)
    {
        var s = Spread.Of(values);
        Assert.Equal(values.Length, s.Count);
        Assert.Equal(median, s.Median, 9);
        Assert.Equal(low, s.Low, 9);
        Assert.Equal(high, s.High, 9);
    }

    [Fact]
    public void Blended_pictures_move_on_evenly_while_unblended_ones_stand_and_jump()
    {
        // A window drawing every 1/60 s over a game stepping every 1/30 s: the blend shows half a frame more each draw.
        var pacing = new FramePacing();
        const double frame = 1.0 / 30;
        for (var i = 0; i < 60; i++)
        {
            var real = i / 60.0;
            // The small addend keeps a quotient that rounding left just under a whole number from
            // losing a step.
            var steps = Math.Floor(real / frame + 1e-9);
            var blend = real / frame - steps;
            // The blended time runs one game step behind real time but advances 1/60 s a draw; the
            // unblended time advances by 0 and 1/30 s in turn.
            pacing.Drawn(real, (steps - 1 + blend) * frame, steps * frame);
        }
        var (realSteps, shown, unblended, miss) = pacing.Take();
        Assert.Equal(59, realSteps.Count);
        Assert.Equal(1000 / 60.0, realSteps.Median * 1000, 3);
        Assert.Equal(1000 / 60.0, shown.Low * 1000, 3);
        Assert.Equal(1000 / 60.0, shown.High * 1000, 3);
        Assert.Equal(0, unblended.Low, 9);
        Assert.Equal(1000 / 30.0, unblended.High * 1000, 3);
        Assert.Equal(0, miss.High, 6);
    }

    [Fact]
    public void A_picture_that_moves_on_in_whole_update_steps_misses_the_real_time_between_draws()
    {
        // Draws every 5 ms, but the game time shown moves on by whole 1/240 s steps: 4.2 ms, now and then 8.3 ms.
        var pacing = new FramePacing();
        for (var i = 0; i < 100; i++)
        {
            var real = i * 0.005;
            // A draw spans 1.2 update steps, so four in five move on by 4.17 ms (0.83 off) and the
            // fifth by 8.33 ms (3.33 off). The miss is a size without sign, and with a fifth of
            // them large the 90th percentile lands on 3.33.
            var shown = Math.Floor(real * 240) / 240;
            pacing.Drawn(real, shown, shown);
        }
        var miss = pacing.Take().Miss;
        Assert.InRange(miss.Median * 1000, 0.5, 3.4);
        Assert.InRange(miss.High * 1000, 3.0, 3.4);
    }

    [Fact]
    public void A_break_leaves_the_gap_out_and_a_take_starts_over()
    {
        var pacing = new FramePacing();
        pacing.Drawn(0.0, 0.0, 0.0);
        pacing.Drawn(0.01, 0.01, 0.01);
        pacing.Break();
        pacing.Drawn(5.0, 5.0, 5.0);
        pacing.Drawn(5.02, 5.02, 5.02);
        var (real, _, _, _) = pacing.Take();
        Assert.Equal(2, real.Count);
        Assert.Equal(0.015, real.Median, 9);
        Assert.True(real.High < 0.021, "the five seconds of the break were counted as a step");
        Assert.Equal(0, pacing.Count);
        pacing.Drawn(5.05, 5.05, 5.05);
        // Taking clears the steps but keeps the last draw, so the next step runs from 5.02 to
        // 5.05.
        Assert.Equal(0.03, pacing.Take().Real.Median, 9);
    }
}
