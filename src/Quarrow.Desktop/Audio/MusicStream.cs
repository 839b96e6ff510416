using Microsoft.Xna.Framework.Audio;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Audio;

/// <summary>Hands a long clip to the device a block at a time, back at its loop point when it loops.</summary>
internal sealed class MusicStream
{
    private readonly short[] samples;
    private readonly int blockSamples;
    private int position;

    private readonly int loopStart;

    /// <param name="loopStart">The sample a loop goes back to: a tune may have an intro that is heard once.</param>
    public MusicStream(AudioClip clip, bool loop, int blockSamples, int loopStart = 0)
    {
        samples = clip.Samples ?? Array.Empty<short>();
        this.loopStart = loopStart > 0 && loopStart < samples.Length ? loopStart : 0;
        Loop = loop;
        this.blockSamples = blockSamples;
    }

    public bool Finished { get; private set; }

    /// <summary>Starts again from the beginning at the end; can change while playing.</summary>
    public bool Loop { get; set; }

    /// <summary>The next block of bytes, or null at the end of a clip that does not loop.</summary>
    public byte[]? NextBlock()
    {
        if (Finished || samples.Length == 0)
        {
            Finished = true;
            return null;
        }
        var block = new short[blockSamples];
        var filled = 0;
        while (filled < blockSamples)
        {
            if (position >= samples.Length)
            {
                if (!Loop) break;
                position = loopStart;
            }
            var n = Math.Min(blockSamples - filled, samples.Length - position);
            Array.Copy(samples, position, block, filled, n);
            filled += n;
            position += n;
        }
        if (filled == 0)
        {
            Finished = true;
            return null;
        }
        if (!Loop && position >= samples.Length) Finished = true;
        return Pcm.ToBytes(block.AsSpan(0, filled));
    }

    public void Feed(DynamicSoundEffectInstance device)
    {
        var block = NextBlock();
        if (block != null) device.SubmitBuffer(block);
    }
}
