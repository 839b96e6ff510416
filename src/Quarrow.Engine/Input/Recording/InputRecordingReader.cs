using System.Globalization;
using System.Numerics;
using static Quarrow.Engine.Input.Recording.RecordingText;

namespace Quarrow.Engine.Input.Recording;

/// <summary>
/// Reads a recording frame by frame, rebuilding each frame's full input from the changes written for it. The header
/// is read at construction. Anything the format does not allow stops the reading with the line where it was found.
/// </summary>
public sealed class InputRecordingReader : IDisposable
{
    private readonly TextReader reader;
    private readonly bool leaveOpen;
    private readonly InputFrame state = new();
    private readonly List<string> words = new();
    private readonly List<Touch> carried = new();
    private int lineNumber;
    private int nextBlock;   // number of the next frame block, 0 when the end line comes next
    private int? end;
    private float seconds;

    public InputRecordingReader(TextReader reader, bool leaveOpen = false)
    {
        this.reader = reader;
        this.leaveOpen = leaveOpen;
        Header = ReadHeader();
        seconds = Header.FrameSeconds;
    }

    public RecordingHeader Header { get; }

    /// <summary>The number of the frame last read (0 before the first).</summary>
    public int Frame { get; private set; }

    /// <summary>The frame count from the closing line, once the reader has reached it.</summary>
    public int? FrameCount => end;

    /// <summary>Fills <paramref name="frame"/> with the next frame; false when the recording has no more.</summary>
    public bool ReadFrame(InputFrame frame)
    {
        if (end is { } last && Frame >= last) return false;
        Frame++;
        // Taps and pauses belong to one frame; fingers that stay down carry on as stationary.
        carried.Clear();
        foreach (var t in state.Touches)
        {
            if (t.IsDown) carried.Add(t with { Phase = TouchPhase.Stationary });
        }
        state.ClearTransient();
        state.ClearPauses();
        if (nextBlock == Frame)
        {
            ReadBlock();
        }
        else
        {
            foreach (var t in carried) state.AddTouch(t);
        }
        state.FrameSeconds = seconds;
        frame.CopyFrom(state);
        return true;
    }

    /// <summary>
    /// Reads the rest of the recording without handing frames out, so a fault anywhere in it is found before play
    /// starts. Frames without lines of their own are stepped over, not rebuilt one by one: the time this takes follows
    /// the length of the text, however many frames the text says there are. Returns the frame count.
    /// </summary>
    public int CheckToEnd()
    {
        var frame = new InputFrame();
        while (true)
        {
            if (end is { } last) return last;
            if (nextBlock > Frame + 1)
            {
                // Every frame of a gap looks the same once the first of them has cleared the taps.
                ReadFrame(frame);
                Frame = nextBlock - 1;
            }
            ReadFrame(frame);
        }
    }

    public void Dispose()
    {
        if (!leaveOpen) reader.Dispose();
    }

    private RecordingHeader ReadHeader()
    {
        if (!NextWords(out var first) || words.Count != 2 || words[0] != RecordingHeader.Magic)
            throw new InputRecordingFormatException(first, $"a recording starts with '{RecordingHeader.Magic} {RecordingHeader.Version}'.");
        if (words[1] != RecordingHeader.Version.ToString(CultureInfo.InvariantCulture))
            throw new InputRecordingFormatException(first, $"version {words[1]} is not one this build reads ({RecordingHeader.Version}).");
        ulong? seed = null;
        float? frameSeconds = null;
        string? scene = null;
        while (true)
        {
            if (!NextWords(out var at)) throw new InputRecordingFormatException(at, "the recording ends inside its header.");
            switch (words[0])
            {
                case "seed":
                    Expect(2, at);
                    if (seed != null) throw new InputRecordingFormatException(at, "a second seed.");
                    if (!ulong.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s)) throw new InputRecordingFormatException(at, $"seed '{words[1]}' is not a whole number of 0 or more.");
                    seed = s;
                    break;
                case "frame-seconds":
                    Expect(2, at);
                    if (frameSeconds != null) throw new InputRecordingFormatException(at, "a second frame-seconds.");
                    var f = ParseNumber(words[1], at, "frame-seconds");
                    if (f <= 0) throw new InputRecordingFormatException(at, "a frame must last a positive time.");
                    frameSeconds = f;
                    break;
                case "scene":
                    Expect(2, at);
                    if (scene != null) throw new InputRecordingFormatException(at, "a second scene.");
                    scene = words[1];
                    break;
                case "frame":
                case "end":
                    if (seed == null) throw new InputRecordingFormatException(at, "the header has no seed.");
                    if (frameSeconds == null) throw new InputRecordingFormatException(at, "the header has no frame-seconds.");
                    TakeMarker(at);
                    return new RecordingHeader(seed.Value, frameSeconds.Value, scene);
                default:
                    throw new InputRecordingFormatException(at, $"'{words[0]}' does not belong in the header.");
            }
        }
    }

    // Reads the lines of the block for the current frame, up to the next 'frame' or 'end' line.
    private void ReadBlock()
    {
        var touchesListed = false;
        var noTouches = false;
        while (true)
        {
            if (!NextWords(out var at)) throw new InputRecordingFormatException(at, "the recording ends without its 'end' line (was it cut short?).");
            switch (words[0])
            {
                case "frame":
                case "end":
                    TakeMarker(at);
                    if (!touchesListed && !noTouches)
                    {
                        foreach (var t in carried) state.AddTouch(t);
                    }
                    return;
                case "seconds":
                    Expect(2, at);
                    var s = ParseNumber(words[1], at, "seconds");
                    if (s < 0) throw new InputRecordingFormatException(at, "a frame cannot last a negative time.");
                    seconds = s;
                    break;
                case "pause":
                    Expect(1, at);
                    state.NotePause(true);
                    break;
                case "resume":
                    Expect(1, at);
                    state.NotePause(false);
                    break;
                case "hold":
                    Expect(2, at);
                    if (state.IsButtonHeld(words[1])) throw new InputRecordingFormatException(at, $"button '{words[1]}' is already held.");
                    state.HoldButton(words[1]);
                    break;
                case "release":
                    Expect(2, at);
                    if (!state.ReleaseButton(words[1])) throw new InputRecordingFormatException(at, $"button '{words[1]}' is not held.");
                    break;
                case "tap":
                    Expect(2, at);
                    state.TapButton(words[1]);
                    break;
                case "axis":
                    Expect(3, at);
                    var v = ParseNumber(words[2], at, "axis value");
                    if (v < -1f || v > 1f) throw new InputRecordingFormatException(at, $"axis value {words[2]} is outside -1..1.");
                    state.SetAxis(words[1], v);
                    break;
                case "key-hold":
                    Expect(2, at);
                    var k = ParseKey(words[1], at);
                    if (state.IsKeyHeld(k)) throw new InputRecordingFormatException(at, $"key {k} is already held.");
                    state.HoldKey(k);
                    break;
                case "key-release":
                    Expect(2, at);
                    var r = ParseKey(words[1], at);
                    if (!state.ReleaseKey(r)) throw new InputRecordingFormatException(at, $"key {r} is not held.");
                    break;
                case "key-tap":
                    Expect(2, at);
                    state.TapKey(ParseKey(words[1], at));
                    break;
                case "touch":
                    // A sixth word "mouse" marks the mouse's button standing in for a finger.
                    if (words.Count != 6 || words[5] != MouseWord) Expect(5, at);
                    if (noTouches) throw new InputRecordingFormatException(at, "a touch in a frame marked no-touches.");
                    touchesListed = true;
                    var touch = new Touch(ParseInt(words[1], at, "finger"), new Vector2(ParseNumber(words[3], at, "x"), ParseNumber(words[4], at, "y")), ParsePhase(words[2], at), words.Count == 6);
                    foreach (var t in state.Touches)
                    {
                        if (t.FingerId == touch.FingerId) throw new InputRecordingFormatException(at, $"finger {touch.FingerId} appears twice in one frame.");
                    }
                    state.AddTouch(touch);
                    break;
                case "no-touches":
                    Expect(1, at);
                    if (touchesListed) throw new InputRecordingFormatException(at, "no-touches in a frame that lists touches.");
                    noTouches = true;
                    break;
                case "mouse":
                    Expect(3, at);
                    state.SetMouse(new Vector2(ParseNumber(words[1], at, "x"), ParseNumber(words[2], at, "y")));
                    break;
                case "no-mouse":
                    Expect(1, at);
                    state.SetMouse(null);
                    break;
                case "controllers":
                    state.ClearControllers();
                    for (var i = 1; i < words.Count; i++) state.AddController(words[i]);
                    break;
                default:
                    throw new InputRecordingFormatException(at, $"'{words[0]}' is not a frame line.");
            }
        }
    }

    // A 'frame N' or 'end N' line: where the next block starts, or how many frames there are.
    private void TakeMarker(int at)
    {
        Expect(2, at);
        var n = ParseInt(words[1], at, words[0] == "frame" ? "frame number" : "frame count");
        if (words[0] == "frame")
        {
            if (n <= Frame || n < 1) throw new InputRecordingFormatException(at, $"frame {n} does not come after frame {Frame}; frame numbers go up.");
            nextBlock = n;
            return;
        }
        if (n < Frame) throw new InputRecordingFormatException(at, $"the recording ends at frame {n} but has a block for frame {Frame}.");
        end = n;
        nextBlock = 0;
        if (NextWords(out var extra)) throw new InputRecordingFormatException(extra, "nothing may follow the 'end' line.");
    }

    private void Expect(int count, int at)
    {
        if (words.Count != count) throw new InputRecordingFormatException(at, $"'{words[0]}' takes {count - 1} value(s), not {words.Count - 1}.");
    }

    // The words of the next line that has any; false at the end of the text.
    private bool NextWords(out int at)
    {
        while (true)
        {
            var line = reader.ReadLine();
            at = ++lineNumber;
            if (line == null) return false;
            Split(line, at, words);
            if (words.Count > 0) return true;
        }
    }
}
