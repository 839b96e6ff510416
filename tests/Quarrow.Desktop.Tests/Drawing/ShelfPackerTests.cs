/*
 * Checks that the packer gives pictures places inside a square page, apart from each other, and
 * null when it finds none. Places are top-left corners, and a packer remembers what it has given
 * out, so each test starts with a new one.
 */
using Quarrow.Desktop.Drawing;

namespace Quarrow.Desktop.Tests.Drawing;

public class ShelfPackerTests
{
    [Fact]
    public void Pictures_of_mixed_sizes_fill_the_page_without_touching_until_it_is_full()
    {
        const int size = 64;
        var packer = new ShelfPacker(size, gap: 1);
        // A fixed seed repeats the same sizes on each run of the same runtime, so a failure can be
        // reproduced.
        var rng = new Random(7);
        var placed = new List<(int X, int Y, int W, int H)>();
        while (true)
        {
            var w = rng.Next(1, 20);
            var h = rng.Next(1, 20);
            // The first refusal ends the filling, even if a smaller picture might still fit.
            if (packer.Take(w, h) is not { } at) break;
            placed.Add((at.X, at.Y, w, h));
        }
        Assert.True(placed.Count > 10, $"only {placed.Count} pictures fitted");
        foreach (var p in placed)
        {
            Assert.InRange(p.X, 0, size - p.W);
            Assert.InRange(p.Y, 0, size - p.H);
        }
        // With the gap, no two pictures even share an edge: a turned picture sampled at its rim shows nothing else.
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // One free pixel column or row between them is enough: a picture at X 0 and 5 wide
                // allows the next from X 6.
                var apart = a.X + a.W + 1 <= b.X || b.X + b.W + 1 <= a.X || a.Y + a.H + 1 <= b.Y || b.Y + b.H + 1 <= a.Y;
                Assert.True(apart, $"{a} and {b} touch");
            }
        }
    }

    [Theory]
    [InlineData(65, 1)]
    [InlineData(1, 65)]
    public void A_picture_larger_than_the_page_has_no_place(int width, int height)
    {
        Assert.Null(new ShelfPacker(64, 1).Take(width, height));
    }

    [Fact]
    public void A_picture_as_large_as_the_page_fills_it_and_then_nothing_more_fits()
    {
        var packer = new ShelfPacker(64, 1);
        // The gap is not demanded at the page's edge, or 64 + 1 would not fit into 64.
        Assert.Equal((0, 0), packer.Take(64, 64));
        Assert.Null(packer.Take(1, 1));
        Assert.Equal(64, packer.Height);
    }
}
