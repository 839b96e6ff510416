/*
 * Each frame is compared with `previous`, a copy of the last frame's input, and the differences
 * are gathered as text in `lines`. The constructor writes the header lines at once, so the target
 * must be ready for text by then. WriteFrame lets the helpers for buttons, axes, keys and touches
 * add their lines, writes them under a frame number if there are any, and then makes this frame
 * the new `previous`. Complete ends the recording, and WriteFrame throws after that.
 */
using System.Globalization;
using static Quarrow.Engine.Input.Recording.RecordingText;

namespace Quarrow.Engine.Input.Recording;

/// <summary>
/// Writes a recording as it is made, one frame after another: a frame gets a block only for what changed since the
/// frame before, so a session of idle frames stays a few lines long and two recordings diff line by line. Finish with
/// <see cref="Complete"/> (or dispose), which writes the closing line with the frame count.
/// </summary>
public sealed class InputRecordingWriter : IDisposable
{
    private readonly TextWriter writer;
    private readonly bool leaveOpen;
    private readonly InputFrame previous = new();
    private readonly List<string> lines = new();
    /// <summary>
    /// Frame length last written, starting with the header's; a "seconds" line appears only when a
    /// frame departs from it.
    /// </summary>
    private float seconds;
    private bool completed;

    public InputRecordingWriter(TextWriter writer, RecordingHeader header, bool leaveOpen = false)
    {
        // Written as !(x > 0) so that NaN is refused along with zero and negatives; the second
        // test refuses infinity.
        if (!(header.FrameSeconds > 0) || !float.IsFinite(header.FrameSeconds)) throw new ArgumentOutOfRangeException(nameof(header), "A frame must last a positive time.");
        this.writer = writer;
        this.leaveOpen = leaveOpen;
        Header = header;
        seconds = header.FrameSeconds;
        writer.WriteLine(FormattableString.Invariant($"{RecordingHeader.Magic} {RecordingHeader.Version}"));
        writer.WriteLine("seed " + header.Seed.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine("frame-seconds " + Number(header.FrameSeconds));
        // A null scene writes no line, while an empty one is written as a pair of quotes.
        if (header.Scene != null) writer.WriteLine("scene " + Word(header.Scene));
    }

    public RecordingHeader Header { get; }

    public int FramesWritten { get; private set; }

    public void WriteFrame(InputFrame frame)
    {
        if (completed) throw new InvalidOperationException("The recording is already complete.");
        // Idle frames count too, so block numbers may jump: "frame 1" followed by "frame 5" means
        // frames 2 to 4 brought nothing new.
        FramesWritten++;
        lines.Clear();
        // A negative, NaN or infinite length writes nothing and leaves the earlier one in force.
        // With a header of 0.02, frames of 0.02, 0.03 and 0.03 give one line, "seconds 0.03", in
        // the second frame.
        if (frame.FrameSeconds != seconds && frame.FrameSeconds >= 0 && float.IsFinite(frame.FrameSeconds))
        {
            seconds = frame.FrameSeconds;
            lines.Add("seconds " + Number(seconds));
        }
        var pauses = frame.ApplicationPauses;
        // Pauses are events, not state: they are written in the order they came, without comparing
        // them to the previous frame.
        for (var i = 0; i < pauses.Count; i++) lines.Add(pauses[i] ? "pause" : "resume");
        Buttons(frame);
        Axes(frame);
        KeyChanges(frame);
        Touches(frame);
        if (frame.Mouse != previous.Mouse)
        {
            lines.Add(frame.Mouse is { } m ? "mouse " + Number(m.X) + " " + Number(m.Y) : "no-mouse");
        }
        if (!Same(frame.Controllers, previous.Controllers))
        {
            var line = "controllers";
            for (var i = 0; i < frame.Controllers.Count; i++) line += " " + Word(frame.Controllers[i]);
            lines.Add(line);
        }
        if (lines.Count > 0)
        {
            writer.WriteLine("frame " + FramesWritten.ToString(CultureInfo.InvariantCulture));
            for (var i = 0; i < lines.Count; i++) writer.WriteLine(lines[i]);
        }
        // Must come after all comparisons; copied earlier, the frame would be compared with itself
        // and no change would show.
        previous.CopyInputFrom(frame);
    }

    /// <summary>Writes the closing line and flushes; nothing can be added afterwards.</summary>
    public void Complete()
    {
        if (completed) return;
        // Set before writing, so a Dispose after a failed write does not try a second closing
        // line.
        completed = true;
        writer.WriteLine("end " + FramesWritten.ToString(CultureInfo.InvariantCulture));
        writer.Flush();
    }

    public void Dispose()
    {
        Complete();
        if (!leaveOpen) writer.Dispose();
    }

    // Index loops throughout: an idle frame of a recorded session allocates nothing.
    private void Buttons(InputFrame frame)
    {
        // Releases come from the previous frame's list and holds from this one's, so a button held
        // in both writes nothing. Taps last one frame and are written each time.
        for (var i = 0; i < previous.HeldButtons.Count; i++)
        {
            var b = previous.HeldButtons[i];
            if (!frame.IsButtonHeld(b)) lines.Add("release " + Word(b));
        }
        for (var i = 0; i < frame.HeldButtons.Count; i++)
        {
            var b = frame.HeldButtons[i];
            if (!previous.IsButtonHeld(b)) lines.Add("hold " + Word(b));
        }
        for (var i = 0; i < frame.TappedButtons.Count; i++) lines.Add("tap " + Word(frame.TappedButtons[i]));
    }

    private void Axes(InputFrame frame)
    {
        for (var i = 0; i < frame.Axes.Count; i++)
        {
            var a = frame.Axes[i];
            if (previous.Axis(a.Name) != a.Value) lines.Add("axis " + Word(a.Name) + " " + Number(a.Value));
        }
        // An axis that is no longer listed gets an explicit zero, or its old value would stand:
        // "move" at 0.7 and then missing gives "axis move 0". One already at 0 needs no line.
        for (var i = 0; i < previous.Axes.Count; i++)
        {
            var a = previous.Axes[i];
            if (a.Value != 0f && !Listed(frame.Axes, a.Name)) lines.Add("axis " + Word(a.Name) + " 0");
        }
    }

    private void KeyChanges(InputFrame frame)
    {
        // Starts at 1, so the key numbered 0 is never recorded. Hold and tap are tested
        // separately, so one key can write both in a frame.
        for (var k = 1; k < Keys.Count; k++)
        {
            var key = (Key)k;
            var now = frame.IsKeyHeld(key);
            if (now != previous.IsKeyHeld(key)) lines.Add((now ? "key-hold " : "key-release ") + key);
            if (frame.IsKeyTapped(key)) lines.Add("key-tap " + key);
        }
    }

    // Fingers that stay down and do not move are left out: the reader carries them on as stationary.
    private void Touches(InputFrame frame)
    {
        if (AsExpected(frame.Touches)) return;
        // An empty list that was not expected means a finger vanished without an ended or canceled
        // phase, so its absence has to be spelled out.
        if (frame.Touches.Count == 0)
        {
            lines.Add("no-touches");
            return;
        }
        // One difference writes the whole list: if one of two fingers moves, the resting one gets
        // a line as well.
        for (var i = 0; i < frame.Touches.Count; i++)
        {
            var t = frame.Touches[i];
            lines.Add("touch " + t.FingerId.ToString(CultureInfo.InvariantCulture) + " " + PhaseWord(t.Phase) + " " + Number(t.Position.X) + " " + Number(t.Position.Y) + (t.ByMouse ? " " + MouseWord : ""));
        }
    }

    /// <summary>
    /// Checks whether this frame's touches follow from the last frame's: fingers then down are now
    /// stationary in the same place and order, and lifted ones are gone. With finger 1 began at
    /// (10, 20) and finger 2 ended, only finger 1 stationary at (10, 20) is expected.
    /// </summary>
    private bool AsExpected(IReadOnlyList<Touch> now)
    {
        var i = 0;
        for (var p = 0; p < previous.Touches.Count; p++)
        {
            var t = previous.Touches[p];
            if (!t.IsDown) continue;
            if (i >= now.Count || now[i] != t with { Phase = TouchPhase.Stationary }) return false;
            i++;
        }
        // Touches left over are new fingers, which must be written.
        return i == now.Count;
    }

    private static bool Listed(IReadOnlyList<AxisValue> axes, string name)
    {
        for (var i = 0; i < axes.Count; i++)
        {
            if (axes[i].Name == name) return true;
        }
        return false;
    }

    /// <summary>
    /// Order counts: the same names in different positions are a change.
    /// </summary>
    private static bool Same(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
