/*
 * Checks that Color reads six or eight hex digits, and that for other text TryFromHex returns
 * false where FromHex throws.
 */
namespace Quarrow.Engine.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// Six digits leave alpha at 1; a final 40 is 64 / 255. The '#' may be missing.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#ff800040", 1f, 128 / 255f, 0f, 64 / 255f)]
    [InlineData("00000000", 0f, 0f, 0f, 0f)]
    public void Hex_colours_read_each_channel(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryFromHex(hex, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    /// <summary>
    /// Several cases have the right length but hold a space, tab or 'x'.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("# 12345")]
    [InlineData("#12345 ")]
    [InlineData("#\t1234567")]
    [InlineData("##123456")]
    [InlineData("#0x1234")]
    public void Anything_but_six_or_eight_hex_digits_is_not_a_colour(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }
}
