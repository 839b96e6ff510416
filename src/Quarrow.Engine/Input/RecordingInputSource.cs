using Quarrow.Engine.Input.Recording;

namespace Quarrow.Engine.Input;

/// <summary>Passes another source's input through and writes every sampled frame to a recording.</summary>
public sealed class RecordingInputSource : IInputSource
{
    public RecordingInputSource(IInputSource inner, InputRecordingWriter writer)
    {
        Inner = inner;
        Writer = writer;
    }

    public IInputSource Inner { get; }

    public InputRecordingWriter Writer { get; }

    public void Sample(InputFrame frame)
    {
        Inner.Sample(frame);
        Writer.WriteFrame(frame);
    }
}
