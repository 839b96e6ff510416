/*
 * Pins down how buttons read frame by frame: whether held, and in which single frame the press and
 * the release show. Device input is scripted through the runner's input source, while on-screen
 * buttons are pressed on the input module, and both answer to the same button names. Most tests
 * step the run and compare a three-letter reading per frame, so the expected strings are timelines
 * read from left to right. Timing is the point throughout: moving a press to the other side of a
 * step changes which frame sees it.
 */
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;

namespace Quarrow.Engine.Tests.Input;

public class ButtonTests
{
    // Each frame reads as three letters: H held, D went down, U went up, '.' for no.
    private static string Read(InputModule input, string name) =>
        (input.GetButton(name) ? "H" : ".") + (input.GetButtonDown(name) ? "D" : ".") + (input.GetButtonUp(name) ? "U" : ".");

    /// <summary>
    /// Sets up the script before the first step, then steps one frame at a time and reads the
    /// button after each, so group n of the result is what frame n showed. The scene is empty, as
    /// no component is needed to sample input.
    /// </summary>
    private static string Run(Action<ScriptedInputSource> script, int frames, string name = "Fire")
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        script(run.Input);
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            run.Step(1);
            seen.Add(Read(run.InputModule, name));
        }
        return string.Join(" ", seen);
    }

    /// <summary>
    /// A tap at frame 2 reads ".DU": both edges show, but the button is not held. Over a button
    /// already held it reads "HDU", and the hold goes on. Hold("Fire", 2) from frame 2 is held in
    /// frames 2 and 3 and shows its release in frame 4. Releasing a button that was not down gives
    /// no U.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputSource>, string> Scripts => new()
    {
        { "press, release at frame 4", s => s.Press("Fire").At(4, x => x.Release("Fire")), "HD. H.. H.. ..U ..." },
        { "hold for two frames", s => s.At(2, x => x.Hold("Fire", 2)), "... HD. H.. ..U ..." },
        { "hold for one frame from before the first", s => s.Hold("Fire", 1), "HD. ..U ..." },
        { "a tap shorter than a frame", s => s.At(2, x => x.Tap("Fire")), "... .DU ... ..." },
        { "release and press again", s => s.Press("Fire").At(3, x => x.Release("Fire")).At(4, x => x.Press("Fire")), "HD. H.. ..U HD. H.." },
        { "a tap while held", s => s.Press("Fire").At(2, x => x.Tap("Fire")), "HD. HDU H.. H.." },
        { "another button", s => s.Press("Shield").At(2, x => x.Tap("Iteract")), "... ... ..." },
        { "release of a button never pressed", s => s.At(2, x => x.Release("Fire")), "... ... ..." },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_button_reads_down_and_up_in_exactly_one_frame(string what, Action<ScriptedInputSource> script, string expected)
    {
        // The number of groups in the expected text decides how many frames are run, so a longer
        // timeline needs no other change.
        var seen = Run(script, expected.Split(' ').Length);
        Assert.True(expected == seen, $"{what}: expected {expected}, got {seen}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void Every_handler_of_a_frame_sees_the_same_press_whatever_the_time_scale(float timeScale)
    {
        using var run = new HeadlessRunner();
        var seen = new List<string>();
        run.Load("T", sim =>
        {
            var p = sim.CreateObject("p").AddComponent<InputProbe>();
            p.Step = x => seen.Add($"step{x.Time.FrameCount}:{x.Input.GetButtonDown("Pause")}");
            p.Frame = x => seen.Add($"frame{x.Time.FrameCount}:{x.Input.GetButtonDown("Pause")}");
            p.Late = x => seen.Add($"late{x.Time.FrameCount}:{x.Input.GetButtonDown("Pause")}");
        });
        run.Simulation.Time.TimeScale = timeScale;
        run.Input.At(2, s => s.Tap("Pause"));
        run.Step(3);
        var down = seen.Where(l => l.EndsWith(":True", StringComparison.Ordinal)).ToList();
        // "2:" picks out frame 2 only because the run is three frames long; from frame 12 on it
        // would match others as well.
        Assert.All(down, l => Assert.Contains("2:", l));
        // As many True lines as there are lines from frame 2 means each handler call of that frame
        // saw the press, including each step if there were several.
        Assert.Equal(seen.Count(l => l.Contains("2:", StringComparison.Ordinal)), down.Count);
        Assert.Contains("frame2:True", down);
        Assert.Contains("late2:True", down);
        // At a time scale of 0 no step handler may report the press, while the frame and late
        // handlers still do, so a pause button works in a stopped game.
        Assert.Equal(timeScale > 0, down.Any(l => l.StartsWith("step", StringComparison.Ordinal)));
    }

    [Fact]
    public void On_screen_buttons_pressed_in_a_frame_read_as_buttons_from_the_next_frame()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        run.Load("T", sim =>
        {
            var p = sim.CreateObject("p").AddComponent<InputProbe>();
            p.Frame = x =>
            {
                var f = x.Time.FrameCount;
                // Logged before the presses below, so a line shows the state the frame began with
                // and not what this frame does to it.
                log.Add($"{f}:{Read(x.Input, "GunInventory")}");
                if (f == 2) x.Input.PressOnScreenButton("GunInventory");
                if (f == 4) x.Input.ReleaseOnScreenButton("GunInventory");
                if (f == 6)
                {
                    // A click: down and up between two samples.
                    x.Input.PressOnScreenButton("GunInventory");
                    x.Input.ReleaseOnScreenButton("GunInventory");
                }
            };
        });
        run.Step(8);
        // Each call shows one frame later: pressed in 2 reads down in 3, released in 4 reads up in
        // 5, and the click in 6 gives both edges in 7 without a hold.
        Assert.Equal(new[] { "1:...", "2:...", "3:HD.", "4:H..", "5:..U", "6:...", "7:.DU", "8:..." }, log);
    }

    [Fact]
    public void A_button_answers_for_the_device_and_the_screen_together_and_a_scene_load_lets_go_of_the_screen()
    {
        using var run = new HeadlessRunner();
        run.Simulation.Scenes.Register("Next", _ => { });
        run.Load("T", _ => { });
        var input = run.InputModule;
        // Pressed between frames, so the next step picks it up together with the device's press,
        // and the two read as a single press.
        input.PressOnScreenButton("Fire");
        run.Input.Press("Fire");
        run.Step(1);
        Assert.Equal("HD.", Read(input, "Fire"));
        Assert.True(input.GetOnScreenButtonDown("Fire"));
        run.Input.Release("Fire").Press("Shield");
        run.Step(1);
        // The device let go, the screen did not: still held, and the device's release shows.
        Assert.Equal("H.U", Read(input, "Fire"));
        Assert.True(input.GetOnScreenButton("Fire"));
        Assert.False(input.GetOnScreenButtonDown("Fire") || input.GetOnScreenButtonUp("Fire"));
        // A device button is never an on-screen one.
        Assert.True(input.GetButtonDown("Shield"));
        Assert.False(input.GetOnScreenButtonDown("Shield") || input.GetOnScreenButton("Shield"));
        // The on-screen Fire is still held here and nothing releases it by hand; the scene load
        // has to do so.
        run.Simulation.Scenes.LoadScene("Next");
        run.Step(1);
        run.Step(1);
        // The release is read after the second step following the request and, like any other,
        // lasts one frame: the step after it reads nothing.
        Assert.Equal("..U", Read(input, "Fire"));
        Assert.True(input.GetOnScreenButtonUp("Fire"));
        run.Step(1);
        Assert.Equal("...", Read(input, "Fire"));
    }

    [Fact]
    public void Many_buttons_on_devices_and_the_screen_each_keep_their_own_state()
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        var names = Enumerable.Range(0, 40).Select(i => "b" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Device buttons: every even one held from the first frame, every third tapped in the second.
        foreach (var n in names.Where((_, i) => i % 2 == 0)) run.Input.Press(n);
        run.Input.At(2, x =>
        {
            foreach (var n in names.Where((_, i) => i % 3 == 0)) x.Tap(n);
        });
        run.Step(1);
        // Pressed after the first step, so these read as just pressed in the second. The "screen"
        // prefix keeps their names apart from the device buttons.
        foreach (var n in names.Where((_, i) => i % 5 == 0)) run.InputModule.PressOnScreenButton("screen" + n);
        run.Step(1);
        for (var i = 0; i < names.Length; i++)
        {
            // Buttons held from the first frame have lost their D by the second, so D and U here
            // come from the tap alone. For example b1 reads "...", b2 "H..", b3 ".DU" and b6
            // "HDU".
            var expected = (i % 2 == 0 ? "H" : ".") + (i % 3 == 0 ? "D" : ".") + (i % 3 == 0 ? "U" : ".");
            Assert.Equal($"{names[i]} {expected}", $"{names[i]} {Read(run.InputModule, names[i])}");
            var screen = i % 5 == 0 ? "HD." : "...";
            Assert.Equal($"screen{names[i]} {screen}", $"screen{names[i]} {Read(run.InputModule, "screen" + names[i])}");
        }
    }
}
