using Quarrow.Engine.Input.Recording;

namespace Quarrow.Engine.Input;

/// <summary>
/// Plays a recording back as input. A driver that also replays frame lengths and application pauses calls
/// <see cref="MoveNext"/> before each frame and steps the simulation by <see cref="Current"/>'s frame length after
/// performing its pauses; used as a plain source, each sample takes the next recorded frame. After the last frame
/// nothing is pressed.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    private readonly Func<InputFrame, bool> next;
    private bool prepared;

    public ReplayInputSource(InputRecordingReader reader)
    {
        Header = reader.Header;
        next = reader.ReadFrame;
    }

    public ReplayInputSource(InputRecording recording)
    {
        Header = recording.Header;
        var index = 0;
        next = frame =>
        {
            if (index >= recording.Frames.Count) return false;
            frame.CopyFrom(recording.Frames[index++]);
            return true;
        };
    }

    public RecordingHeader Header { get; }

    /// <summary>The recorded frame the next sample hands out.</summary>
    public InputFrame Current { get; } = new();

    /// <summary>Recorded frames handed out or prepared so far.</summary>
    public int Frame { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Reads the next recorded frame into <see cref="Current"/>; false when the recording is over.</summary>
    public bool MoveNext()
    {
        if (prepared) throw new InvalidOperationException("The frame read last has not been sampled yet.");
        if (Finished) return false;
        if (!next(Current))
        {
            Finished = true;
            Current.ClearInput();
            Current.ClearPauses();
            return false;
        }
        Frame++;
        prepared = true;
        return true;
    }

    public void Sample(InputFrame frame)
    {
        if (!prepared && !MoveNext()) return;
        prepared = false;
        frame.CopyInputFrom(Current);
    }
}
