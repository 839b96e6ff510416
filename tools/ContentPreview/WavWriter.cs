namespace Quarrow.Tools.ContentPreview;

/// <summary>Writes 16-bit mono PCM WAV files, so sounds can be measured with ordinary audio tools.</summary>
public static class WavWriter
{
    public static void Write(string path, short[] samples, int sampleRate)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }
}
