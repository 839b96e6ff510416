using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;

namespace Quarrow.Engine.Tests.Input;

/// <summary>
/// Presses made while a scene loads, as the desktop window makes them during its loading screen: the scene "Old" runs
/// two frames, the input changes, "New" is swapped in between frames, and the frames of "New" are read.
/// </summary>
public class SceneLoadSettleTests
{
    // Each frame of "New" reads as the fire button, the key E and finger 1: H held, D down, U up, '.' no; then the
    // finger's phase (B began, M moved, S still, E ended, '-' not heard).
    private static string Read(InputModule input)
    {
        var fire = (input.GetButton("Fire") ? "H" : ".") + (input.GetButtonDown("Fire") ? "D" : ".") + (input.GetButtonUp("Fire") ? "U" : ".");
        var key = (input.GetKey(Key.E) ? "H" : ".") + (input.GetKeyDown(Key.E) ? "D" : ".") + (input.GetKeyUp(Key.E) ? "U" : ".");
        var finger = "-";
        foreach (var t in input.Touches)
        {
            if (t.FingerId == 1) finger = t.Phase.ToString()[..1];
        }
        return fire + key + finger;
    }

    private static string Run(bool settle, Action<ScriptedInputSource> before, Action<ScriptedInputSource> duringLoad, int frames)
    {
        using var run = new HeadlessRunner();
        run.InputModule.LoadsSettleInput = settle;
        run.Simulation.Scenes.Register("New", _ => { });
        run.Load("Old", _ => { });
        before(run.Input);
        run.Step(2);
        duringLoad(run.Input);
        run.Simulation.Scenes.LoadNow("New");
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            run.Step(1);
            seen.Add(Read(run.InputModule));
        }
        return string.Join(" ", seen);
    }

    private static readonly Vector2 At = new(100, 100);

    // The script's own frame numbers count every sample: "New" starts at frame 3.
    public static TheoryData<string, Action<ScriptedInputSource>, Action<ScriptedInputSource>, string> Cases => new()
    {
        { "pressed during the load and held", _ => { }, s => s.Press("Fire").PressKey(Key.E).At(5, x => x.Release("Fire").ReleaseKey(Key.E)), "H..H..- H..H..- ..U..U-" },
        { "tapped during the load", _ => { }, s => s.Tap("Fire").TapKey(Key.E), "......- ......-" },
        { "held from the old scene on", s => s.Press("Fire").PressKey(Key.E), _ => { }, "H..H..- H..H..-" },
        { "pressed in the new scene's second frame", _ => { }, s => s.At(4, x => x.Press("Fire").TapKey(Key.E)), "......- HD..DU-" },
        { "a finger down during the load, heard again once lifted", _ => { }, s => s.TouchDown(1, At).At(4, x => x.TouchMove(1, At + Vector2.One)).At(5, x => x.TouchUp(1)).At(7, x => x.TouchDown(1, At)), "......- ......- ......- ......- ......B" },
        { "a finger down in the old scene", s => s.TouchDown(1, At), s => s.At(4, x => x.TouchUp(1)), "......- ......- ......-" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_pressed_before_a_scene_went_live_reads_as_a_new_press_in_it(string what, Action<ScriptedInputSource> before, Action<ScriptedInputSource> duringLoad, string expected)
    {
        var seen = Run(settle: true, before, duringLoad, expected.Split(' ').Length);
        Assert.True(expected == seen, $"{what}: expected {expected}, got {seen}");
    }

    [Fact]
    public void Without_the_setting_a_press_during_the_load_is_a_press_in_the_new_scene()
    {
        var seen = Run(settle: false, _ => { }, s => s.Press("Fire").TapKey(Key.E).TouchDown(1, At), 2);
        Assert.Equal("HD..DUB H.....S", seen);
    }

    [Fact]
    public void Only_a_loaded_scene_settles_the_input_not_an_ordinary_frame()
    {
        using var run = new HeadlessRunner();
        run.InputModule.LoadsSettleInput = true;
        run.Load("Old", _ => { });
        run.Step(3);
        run.Input.Press("Fire").TouchDown(1, At);
        run.Step(1);
        Assert.Equal("HD....B", Read(run.InputModule));
    }
}
