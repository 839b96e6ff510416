using System.Numerics;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Tests.Rendering;

/// <summary>A world text's drawn box moves just enough to be read whole: inside the view, off the top bar and out of the minimap's corner.</summary>
public sealed class ViewFitTests
{
    // The level's view: 640x360, a 50-pixel top bar, the minimap's 108x114 corner.
    [Theory]
    [InlineData(200, 150, 100, 40, 0, 0)]      // in the open: stays
    [InlineData(600, 150, 100, 40, -60, 0)]    // over the right edge
    [InlineData(-30, 150, 100, 40, 30, 0)]     // over the left edge
    [InlineData(200, 20, 100, 40, 0, 30)]      // under the top bar
    [InlineData(200, -60, 100, 40, 0, 110)]    // above the view
    [InlineData(200, 340, 100, 40, 0, -20)]    // over the bottom edge
    [InlineData(460, 100, 100, 40, 0, 14)]     // a corner of it under the minimap: down is the shorter way
    [InlineData(380, 150, 100, 40, 0, 0)]      // beside the minimap but below it: stays
    [InlineData(350, 60, 190, 40, -8, 0)]      // an edge under the minimap, near the top: sideways is shorter
    [InlineData(500, 60, 120, 280, -88, 0)]    // too tall to go below the minimap: sideways
    [InlineData(590, 20, 100, 40, -50, 94)]    // off the right edge and under the bar: both, then below the minimap
    [InlineData(-10, 150, 700, 40, 10, 0)]     // wider than the view: its left edge shows
    public void The_box_moves_the_least_that_puts_it_whole_in_the_clear(float left, float top, float width, float height, float dx, float dy)
    {
        var shift = ViewFit.Shift(left, top, width, height, 640, 360, topInset: 50, topRightCorner: new Vector2(108, 114));
        Assert.Equal(new Vector2(dx, dy), shift);
    }

    [Fact]
    public void Without_insets_only_the_view_edges_count()
    {
        Assert.Equal(Vector2.Zero, ViewFit.Shift(560, 0, 80, 40, 640, 360));
        Assert.Equal(new Vector2(-10, 5), ViewFit.Shift(570, -5, 80, 40, 640, 360));
    }

    // A bubble being read at (200, 150)-(300, 190) in the level's view.
    [Theory]
    [InlineData(220, 170, 50, 20)]     // over its lower part: below it is the shorter way
    [InlineData(220, 140, 50, -30)]    // over its upper part: above it
    [InlineData(220, 140, 130, 50)]    // above it would be under a tall top bar: below it
    [InlineData(320, 150, 50, 0)]      // beside it: stays
    public void A_later_box_moves_up_or_down_clear_of_one_drawn_before(float left, float top, float topInset, float dy)
    {
        var shown = new[] { new ViewBox(200, 150, 100, 40) };
        Assert.Equal(dy, ViewFit.ClearOf(left, top, 100, 40, shown, 640, 360, topInset, topRightCorner: new Vector2(108, 114)));
    }

    [Fact]
    public void A_later_box_passes_every_box_in_its_way_and_stays_put_where_no_way_is_clear()
    {
        // Two bubbles stacked near the bottom of a 200-pixel view: no room below, and going up passes both.
        var stacked = new[] { new ViewBox(200, 150, 100, 40), new ViewBox(200, 110, 100, 40) };
        Assert.Equal(-80, ViewFit.ClearOf(200, 150, 100, 40, stacked, 640, 200));
        // A view only as tall as the first bubble and the new one: no room above or below, so it is left where it is.
        Assert.Equal(0, ViewFit.ClearOf(200, 10, 100, 40, new[] { new ViewBox(200, 0, 100, 60) }, 640, 60));
    }
}
