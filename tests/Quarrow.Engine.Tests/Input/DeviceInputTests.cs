/*
 * Checks what game code reads from the input module once a frame has been sampled, mostly by
 * scripting a device source in a headless run. Such a test loads an empty scene, queues input on
 * the runner's scripted source and then steps, because queued input reaches the module only when a
 * step samples it. One test drives the touch tracker directly, and the last one swaps in a source
 * that throws.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;

namespace Quarrow.Engine.Tests.Input;

public class DeviceInputTests
{
    /// <summary>
    /// Values are clamped, so 1.7 reads 1 and -3 reads -1, while NaN, which has no nearest bound,
    /// reads 0. Nothing is set before the second step, so its equal reading shows that an axis
    /// keeps its value until it is set again.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void Axes_read_their_value_within_minus_one_to_one_and_zero_when_unset(float set, float read)
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        run.Input.SetAxis("Horizontal", set);
        run.Step(1);
        Assert.Equal(read, run.InputModule.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, run.InputModule.GetAxisRaw("Vertical"));
        run.Step(1);
        Assert.Equal(read, run.InputModule.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// W is pressed before frame 1 and released for frame 3, so it reads held and down, then held,
    /// then up. Space is tapped in frame 2 and shows both edges there without reading as held. A
    /// number outside the key enum reads as not pressed instead of throwing.
    /// </summary>
    [Fact]
    public void Keys_go_down_stay_held_come_up_and_taps_show_both_edges()
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        var input = run.InputModule;
        string Read(Key k) => (input.GetKey(k) ? "H" : ".") + (input.GetKeyDown(k) ? "D" : ".") + (input.GetKeyUp(k) ? "U" : ".");
        var seen = new List<string>();
        run.Input.PressKey(Key.W).At(3, s => s.ReleaseKey(Key.W)).At(2, s => s.TapKey(Key.Space));
        for (var i = 0; i < 4; i++)
        {
            run.Step(1);
            seen.Add(Read(Key.W) + "/" + Read(Key.Space));
        }
        Assert.Equal(new[] { "HD./...", "H../.DU", "..U/...", ".../..." }, seen);
        Assert.False(input.GetKey(Key.None));
        Assert.False(input.GetKeyDown((Key)9999));
    }

    /// <summary>
    /// The empty name keeps its place in the list, so a position in the list still matches the
    /// source's slot.
    /// </summary>
    [Fact]
    public void Controllers_are_listed_as_the_source_gives_them_empty_slots_included()
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        run.Step(1);
        Assert.Empty(run.InputModule.ConnectedControllers);
        run.Input.SetControllers("", "Keyboard");
        run.Step(1);
        Assert.Equal(new[] { "", "Keyboard" }, run.InputModule.ConnectedControllers);
    }

    /// <summary>
    /// Each action runs just before one step, so a script has as many actions as the expected text
    /// has parts between the bars. Within a part, touches stand in the order the module lists them,
    /// and a dash means there were none.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputSource>[], string> TouchScripts => new()
    {
        {
            "down, hold, move, lift",
            new Action<ScriptedInputSource>[] { s => s.TouchDown(3, new(100, 50)), _ => { }, s => s.TouchMove(3, new(120, 50)), s => s.TouchUp(3), _ => { } },
            "3:Began@100,50 | 3:Stationary@100,50 | 3:Moved@120,50 | 3:Ended@120,50 | -"
        },
        {
            "a tap within one frame shows both phases",
            new Action<ScriptedInputSource>[] { s => s.TouchDown(0, new(5, 5)).TouchUp(0), _ => { } },
            "0:Began@5,5 | 0:Ended@5,5"
        },
        {
            "a move back to where it was is still a move; no move is stationary",
            new Action<ScriptedInputSource>[] { s => s.TouchDown(0, new(5, 5)), s => s.TouchMove(0, new(6, 5)).TouchMove(0, new(5, 5)), s => s.TouchMove(0, new(5, 5)) },
            "0:Began@5,5 | 0:Moved@5,5 | 0:Stationary@5,5"
        },
        {
            "two fingers keep the order they came down in; a canceled one is not ended",
            new Action<ScriptedInputSource>[] { s => s.TouchDown(7, new(1, 1)), s => s.TouchDown(2, new(900, 10)), s => s.TouchCancel(7), _ => { } },
            "7:Began@1,1 | 7:Stationary@1,1 2:Began@900,10 | 7:Canceled@1,1 2:Stationary@900,10 | 2:Stationary@900,10"
        },
        {
            "lifted and down again within a frame: the new touch waits a frame",
            new Action<ScriptedInputSource>[] { s => s.TouchDown(0, new(1, 1)), s => s.TouchUp(0).TouchDown(0, new(50, 60)), _ => { } },
            "0:Began@1,1 | 0:Ended@1,1 | 0:Began@50,60"
        },
    };

    [Theory]
    [MemberData(nameof(TouchScripts))]
    public void Touches_carry_their_finger_position_and_phase(string what, Action<ScriptedInputSource>[] frames, string expected)
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        var seen = new List<string>();
        foreach (var before in frames)
        {
            before(run.Input);
            run.Step(1);
            var input = run.InputModule;
            var parts = new List<string>();
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                parts.Add(FormattableString.Invariant($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}"));
            }
            seen.Add(parts.Count == 0 ? "-" : string.Join(" ", parts));
        }
        // The comparison goes through Assert.True so that a failure can name the case and show the
        // whole sequence of frames, not just the first difference.
        Assert.True(expected == string.Join(" | ", seen), $"{what}: {string.Join(" | ", seen)}");
    }

    /// <summary>
    /// No sample is taken between Up and Move, so the finger counts as lifted from the call to Up
    /// and not from the frame that reports it. Finger 2 has not come down at all, so lifting it is
    /// refused as well.
    /// </summary>
    [Fact]
    public void A_finger_cannot_come_down_twice_or_move_once_lifted()
    {
        var tracker = new TouchTracker();
        tracker.Down(1, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => tracker.Down(1, Vector2.One));
        tracker.Up(1);
        Assert.Throws<InvalidOperationException>(() => tracker.Move(1, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => tracker.Up(2));
    }

    /// <summary>
    /// Both calls fall between two steps, so a single frame carries the pause and the resume in the
    /// order they came. The further step shows that they belong to that frame alone.
    /// </summary>
    [Fact]
    public void Application_pauses_are_noted_in_the_next_frame_sampled()
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        run.Step(1);
        run.Simulation.ApplicationPause(true);
        run.Simulation.ApplicationPause(false);
        run.Step(1);
        Assert.Equal(new[] { true, false }, run.InputModule.Sampled.ApplicationPauses);
        run.Step(1);
        Assert.Empty(run.InputModule.Sampled.ApplicationPauses);
    }

    /// <summary>
    /// Fire is held in frame 1 and the source throws in frame 2. That frame counts as empty, so
    /// Fire comes up with its edge instead of staying held from the last good sample.
    /// </summary>
    [Fact]
    public void A_failing_source_is_reported_and_the_frame_reads_as_if_nothing_came()
    {
        using var run = new HeadlessRunner();
        run.Log.Expect("failing source");
        run.Load("T", _ => { });
        run.Input.Press("Fire");
        run.Step(1);
        run.UseInput(new FailingSource());
        run.Step(1);
        Assert.False(run.InputModule.GetButton("Fire"));
        Assert.True(run.InputModule.GetButtonUp("Fire"));
        Assert.Contains(run.Log.Errors, e => e.Contains("failing source", StringComparison.Ordinal));
    }

    private sealed class FailingSource : IInputSource
    {
        public void Sample(InputFrame frame) => throw new IOException("failing source");
    }
}
