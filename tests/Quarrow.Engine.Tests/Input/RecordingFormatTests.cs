/*
 * Pins down the text format of input recordings from both sides. Some tests record a headless run
 * and compare the text, which holds a header, a block for each frame with a change, and a closing
 * line with the frame count. Others parse text and look at the frames, or expect a refusal that
 * names the line. The round trip joins the two: frames built by hand are written, read back,
 * compared and written again.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Input.Recording;

namespace Quarrow.Engine.Tests.Input;

public class RecordingFormatTests
{
    /// <summary>
    /// Runs the given number of frames under a recorder and returns the text. The callback gets the
    /// 1-based number of the frame about to be stepped, so what it does lands in that frame.
    /// </summary>
    private static string Record(HeadlessRunner run, int frames, Action<int>? between = null, string? scene = null)
    {
        var text = new StringWriter { NewLine = "\n" };
        // The text is read only after this block, because nothing but disposing the writer tells
        // it that the session is over and the end line is due.
        using (var writer = run.Record(text, scene))
        {
            for (var f = 1; f <= frames; f++)
            {
                between?.Invoke(f);
                run.Step(1);
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Frames 2, 4, 7 and 10 bring no change and so have no block. The tap in frame 3 needs no line
    /// to undo it, as a tap lasts one frame, and the finger that rests in frame 4 needs none
    /// either. The lift in frame 6 is written with the last known position, 110 40.
    /// </summary>
    [Fact]
    public void A_session_is_written_as_the_changes_of_each_frame()
    {
        using var run = new HeadlessRunner(seed: 42);
        run.Load("Arena", _ => { });
        run.Input.Press("Fire").SetAxis("Horizontal", 1f).SetControllers("Keyboard")
            .At(3, s => s.Release("Fire").Tap("Shield").TouchDown(0, new Vector2(100.5f, 40f)))
            .At(5, s => s.TouchMove(0, new Vector2(110f, 40f)).TapKey(Key.Space))
            .At(6, s => s.TouchUp(0))
            .At(9, s => s.SetAxis("Horizontal", 0f));
        var text = Record(run, 10, f =>
        {
            if (f == 8)
            {
                run.Simulation.ApplicationPause(true);
                run.Simulation.ApplicationPause(false);
            }
            if (f == 9) run.FrameSeconds = 1f / 60f;
        }, scene: "Arena");
        // The literal takes the line endings of the source file, so they are turned into the bare
        // newline that the recorder was given.
        Assert.Equal(
            """
            quarrow-input 1
            seed 42
            frame-seconds 0.033333335
            scene Arena
            frame 1
            hold Fire
            axis Horizontal 1
            controllers Keyboard
            frame 3
            release Fire
            tap Shield
            touch 0 began 100.5 40
            frame 5
            key-tap Space
            touch 0 moved 110 40
            frame 6
            touch 0 ended 110 40
            frame 8
            pause
            resume
            frame 9
            seconds 0.016666668
            axis Horizontal 0
            end 10

            """.ReplaceLineEndings("\n"), text);
    }

    /// <summary>
    /// Frames 3 and 7 have no block of their own: frame 3 must repeat the position from frame 1,
    /// and frame 7 must still have no pointer after the no-mouse line of frame 6.
    /// </summary>
    [Fact]
    public void The_mouse_pointer_is_written_when_it_moves_or_leaves_and_read_back_the_same()
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        run.Input.MoveMouse(new Vector2(12.5f, 300f))
            .At(4, s => s.MoveMouse(new Vector2(20f, 300f)))
            .At(6, s => s.MoveMouse(null));
        var text = Record(run, 7);
        Assert.Contains("frame 1\nmouse 12.5 300\nframe 4\nmouse 20 300\nframe 6\nno-mouse\nend 7", text, StringComparison.Ordinal);
        var frames = InputRecording.Parse(text).Frames;
        Assert.Equal([new Vector2(12.5f, 300f), new Vector2(12.5f, 300f), new Vector2(20f, 300f), null], new Vector2?[] { frames[0].Mouse, frames[2].Mouse, frames[3].Mouse, frames[6].Mouse });
    }

    /// <summary>
    /// The nine lines are three of header (there is no scene), the frame 1 line, one each for the
    /// button, key, touch and axis, and the end line. The other 999 frames add nothing.
    /// </summary>
    [Fact]
    public void Frames_where_nothing_changes_take_no_lines()
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        run.Input.Press("Fire").PressKey(Key.LeftShift).TouchDown(4, new Vector2(1, 2)).SetAxis("Vertical", -0.5f);
        var text = Record(run, 1000);
        Assert.Equal(9, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.EndsWith("end 1000\n", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds eight frames that are awkward to write down: names with quotes, backslashes, a
    /// leading hash, tabs or no characters, floats that need exponents or full precision, a
    /// negative finger id and touches that appear or vanish without the usual phases.
    /// </summary>
    private static InputRecording Rich()
    {
        var rec = new InputRecording(new RecordingHeader(ulong.MaxValue, 1f / 30f, "Level 1 \"quoted\""));
        var f = new InputFrame { FrameSeconds = 1f / 30f };
        // The same frame object is changed and added again, so whatever a step does not clear
        // carries over into the next frame.
        void Next(Action<InputFrame> change)
        {
            change(f);
            rec.Add(f);
        }
        Next(x =>
        {
            x.HoldButton("Fire Button");
            x.HoldButton("say \"hi\"");
            x.HoldButton("back\\slash");
            x.HoldButton("#not-a-comment");
            x.HoldButton("Ünïcødé ☃");
            x.SetAxis("Horizontal", -0.123456789f);
            x.SetAxis("tab\tnew\nline", 1e-7f);
            x.HoldKey(Key.NumPadEnter);
            x.AddTouch(new Touch(-1, new Vector2(-3.25f, 1e6f), TouchPhase.Began));
            x.AddController("");
            x.AddController("Wireless Controller");
            x.AddController("Keyboard");
        });
        Next(x =>
        {
            x.ClearInput();
            x.HoldButton("Fire Button");
            x.TapButton("");
            x.SetAxis("Horizontal", -0.123456789f);
            x.TapKey(Key.F12);
            x.HoldKey(Key.NumPadEnter);
            x.HoldKey(Key.A);
            x.AddTouch(new Touch(-1, new Vector2(-3.25f, 1e6f), TouchPhase.Stationary));
            x.AddTouch(new Touch(8, new Vector2(0, 0), TouchPhase.Began, ByMouse: true));
            x.AddController("Keyboard");
            x.NotePause(true);
            x.NotePause(false);
        });
        // Pauses are cleared by a call of their own, next to ClearInput. The two fingers swap
        // places compared with frame 2, so the order of touches has to survive the round trip. A
        // frame may last 0 seconds, although a header with 0 is refused.
        Next(x =>
        {
            x.ClearInput();
            x.ClearPauses();
            x.FrameSeconds = 0f;
            x.AddTouch(new Touch(8, new Vector2(0, 0), TouchPhase.Stationary, ByMouse: true));
            x.AddTouch(new Touch(-1, new Vector2(-3.25f, 1e6f), TouchPhase.Stationary));
        });
        // Finger -1 is gone here without having ended or been canceled, which a reader could not
        // guess from the phases alone.
        Next(x =>
        {
            x.ClearInput();
            x.FrameSeconds = 0.05f;
            x.AddTouch(new Touch(8, new Vector2(0, 0), TouchPhase.Canceled, ByMouse: true));
        });
        Next(x => x.ClearInput());
        // This finger is first seen already stationary, with no began phase before it, and the
        // next frame drops it again without an end.
        Next(x => x.AddTouch(new Touch(2, new Vector2(5, 5), TouchPhase.Stationary)));
        Next(x => x.ClearInput());
        Next(_ => { });
        return rec;
    }

    /// <summary>
    /// SameAs compares the frames one by one so that a failure names the frame. Writing the parsed
    /// recording again must give identical text, which shows that reading loses nothing that the
    /// writer would put down.
    /// </summary>
    [Fact]
    public void Reading_what_was_written_gives_back_every_frame()
    {
        var original = Rich();
        var text = original.ToText();
        var read = InputRecording.Parse(text);
        Assert.Equal(original.Header, read.Header);
        Assert.Equal(original.Frames.Count, read.Frames.Count);
        for (var i = 0; i < original.Frames.Count; i++)
        {
            Assert.True(original.Frames[i].SameAs(read.Frames[i]), $"frame {i + 1}: wrote {original.Frames[i]}, read {read.Frames[i]}");
        }
        Assert.Equal(text, read.ToText());
    }

    public static TheoryData<string, string, int> Broken => new()
    {
        { "", "starts with", 1 },
        { "quarrow-input 2\nseed 1\nframe-seconds 0.1\nend 0", "version 2", 1 },
        { "quarrow-input 1\nframe-seconds 0.1\nend 0", "no seed", 3 },
        { "quarrow-input 1\nseed -4\nframe-seconds 0.1\nend 0", "seed", 2 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0\nend 0", "positive", 3 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nspeed 3\nend 0", "header", 4 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 2\nhold A\nframe 2\nend 3", "go up", 6 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\nrelease Fire\nend 1", "not held", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\naxis H 1.5\nend 1", "outside", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\naxis H NaN\nend 1", "finite", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\nkey-hold 7\nend 1", "not a key", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\nkey-hold Escape,Enter\nend 1", "not a key", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\ntouch 0 pressed 1 1\nend 1", "phase", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\ntouch 0 began 1 1\ntouch 0 moved 2 2\nend 1", "twice", 6 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\ntouch 0 began 1 1\nno-touches\nend 1", "no-touches", 6 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\nhold \"Fire\nend 1", "not closed", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\nhold Fi\"re\nend 1", "quote", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\nhold \"a\\x\"\nend 1", "escape", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\njump\nend 1", "not a frame line", 5 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\nhold Fire\nhold Fire\nend 1", "already held", 6 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 1\nhold Fire", "cut short", 6 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nframe 5\nhold Fire\nend 3", "ends at frame 3", 6 },
        { "quarrow-input 1\nseed 1\nframe-seconds 0.1\nend 3\nframe 4", "follow", 5 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_recording_is_refused_with_its_line(string text, string fragment, int line)
    {
        var e = Assert.Throws<InputRecordingFormatException>(() => InputRecording.Parse(text));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.Equal(line, e.Line);
    }

    /// <summary>
    /// Frame 1 comes before the first block and is empty, and frame 5 exists only because the end
    /// line says so. In the idle frames held buttons stay held and a touch that began turns
    /// stationary, while the tap shows in frame 4 alone. Each frame takes its length from the
    /// header, as no block changes it.
    /// </summary>
    [Fact]
    public void Comments_and_blank_lines_are_allowed_and_idle_frames_carry_the_input_on()
    {
        var rec = InputRecording.Parse("""
            # made by hand
            quarrow-input 1
            seed 3
            frame-seconds 0.02

            frame 2
            hold "Fire"
            touch 5 began 10 20
            # frame 3 has no block: Fire stays held, finger 5 stays still
            frame 4
            tap Shield
            end 5
            """);
        var frames = rec.Frames;
        Assert.Equal(5, frames.Count);
        Assert.False(frames[0].IsButtonHeld("Fire"));
        Assert.All(frames.Skip(1), f => Assert.True(f.IsButtonHeld("Fire")));
        Assert.Equal(new Touch(5, new Vector2(10, 20), TouchPhase.Stationary), Assert.Single(frames[2].Touches));
        Assert.Equal(new[] { false, false, false, true, false }, frames.Select(f => f.IsButtonTapped("Shield")));
        Assert.All(frames, f => Assert.Equal(0.02f, f.FrameSeconds));
    }
}
