/*
 * Checks the conversion of pitch factors to octaves and of samples to bytes. Octaves are the
 * base-2 logarithm held within -1 to 1, so 3 (about 1.58) gives 1, while zero, negative and NaN
 * factors give 0.
 */
using Quarrow.Desktop.Audio;

namespace Quarrow.Desktop.Tests.Audio;

public class PcmTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.2f, 0.263034f)]
    [InlineData(0.8f, -0.321928f)]
    [InlineData(3f, 1f)]
    [InlineData(0.1f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Pitch_factors_become_octaves_within_the_devices_range(float factor, float octaves)
    {
        Assert.Equal(octaves, Pcm.PitchToOctaves(factor), 5);
    }

    [Fact]
    public void Samples_become_little_endian_bytes()
    {
        // The low byte comes first: short.MinValue is 0x8000 and becomes 00 80.
        Assert.Equal(new byte[] { 0x01, 0x00, 0xFF, 0xFF, 0x00, 0x80, 0xFF, 0x7F, 0x34, 0x12 }, Pcm.ToBytes(new short[] { 1, -1, short.MinValue, short.MaxValue, 0x1234 }));
    }
}
