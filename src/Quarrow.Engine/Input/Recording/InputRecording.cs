namespace Quarrow.Engine.Input.Recording;

/// <summary>A whole recording held in memory: its header and every frame's full input.</summary>
public sealed class InputRecording
{
    public InputRecording(RecordingHeader header, IEnumerable<InputFrame>? frames = null)
    {
        Header = header;
        if (frames == null) return;
        foreach (var f in frames) Add(f);
    }

    public RecordingHeader Header { get; }

    public List<InputFrame> Frames { get; } = new();

    /// <summary>Adds a copy of <paramref name="frame"/>.</summary>
    public void Add(InputFrame frame)
    {
        var copy = new InputFrame();
        copy.CopyFrom(frame);
        Frames.Add(copy);
    }

    /// <summary>Reads a whole recording into memory; the text is checked to its end before any frame is built.</summary>
    public static InputRecording Read(TextReader text)
    {
        var whole = text.ReadToEnd();
        using (var check = new InputRecordingReader(new StringReader(whole))) check.CheckToEnd();
        text = new StringReader(whole);
        using var reader = new InputRecordingReader(text, leaveOpen: true);
        var recording = new InputRecording(reader.Header);
        var frame = new InputFrame();
        while (reader.ReadFrame(frame)) recording.Add(frame);
        return recording;
    }

    public static InputRecording Parse(string text) => Read(new StringReader(text));

    public void Write(TextWriter text)
    {
        using var writer = new InputRecordingWriter(text, Header, leaveOpen: true);
        foreach (var f in Frames) writer.WriteFrame(f);
    }

    public string ToText()
    {
        var sw = new StringWriter(System.Globalization.CultureInfo.InvariantCulture) { NewLine = "\n" };
        Write(sw);
        return sw.ToString();
    }
}
