namespace Quarrow.Engine.Input.Recording;

/// <summary>What a replay must know before the first frame: the random seed, the frame length, and the scene it started in.</summary>
public sealed record RecordingHeader(ulong Seed, float FrameSeconds, string? Scene = null)
{
    /// <summary>The format version this build writes and reads.</summary>
    public const int Version = 1;

    /// <summary>The first line of every recording.</summary>
    public const string Magic = "quarrow-input";
}

/// <summary>A recording that cannot be read, with the line where reading stopped.</summary>
public sealed class InputRecordingFormatException : FormatException
{
    public InputRecordingFormatException(int line, string message)
        : base($"Input recording, line {line}: {message}") => Line = line;

    public int Line { get; }
}
