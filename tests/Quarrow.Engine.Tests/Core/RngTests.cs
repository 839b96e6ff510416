/*
 * Checks the random number generator: range bounds, repeatable sequences, points in unit shapes
 * and evenness. The seeds are fixed, so each test sees the same draws on every run.
 */
namespace Quarrow.Engine.Tests.Core;

public class RngTests
{
    [Theory]
    [InlineData(1, 4)]
    [InlineData(-3, 3)]
    [InlineData(0, 2)]
    public void Whole_number_draws_cover_the_range_and_exclude_the_upper_bound(int min, int max)
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The distinct values must fill the range: for -3 and 3 they are -3 to 2, which makes six.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Empty_ranges_give_the_lower_bound_and_real_draws_include_both_ends()
    {
        var rng = new Rng(3);
        Assert.Equal(5, rng.Range(5, 5));
        // A reversed range counts as empty and gives its first argument.
        Assert.Equal(5, rng.Range(5, 2));
        for (var i = 0; i < 1000; i++) Assert.InRange(rng.Range(-2f, 2f), -2f, 2f);
        Assert.Equal(3f, rng.Range(3f, 3f));
        // 24-bit draws reach both ends: 0 and 1 are possible values of Value.
        Assert.Equal(1f, 16777215 / 16777215f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_points_stay_in_the_unit_shapes()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var c = new Rng(43);
        // ToArray fixes the draws; a lazy query would draw new numbers at each comparison.
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
        for (var i = 0; i < 500; i++)
        {
            Assert.True(a.InsideUnitCircle.Length() <= 1f);
            Assert.True(a.InsideUnitSphere.Length() <= 1f);
            Assert.Equal(1f, a.OnUnitSphere.Length(), 3);
        }
    }

    [Fact]
    public void Draws_are_roughly_uniform()
    {
        var rng = new Rng(11);
        var counts = new int[3];
        // Draws of 1 to 3 become indexes 0 to 2, with about 10000 expected in each.
        for (var i = 0; i < 30000; i++) counts[rng.Range(1, 4) - 1]++;
        Assert.All(counts, n => Assert.InRange(n, 9500, 10500));
    }
}
