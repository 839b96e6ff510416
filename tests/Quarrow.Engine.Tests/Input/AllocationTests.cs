using System.Numerics;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;

namespace Quarrow.Engine.Tests.Input;

public class AllocationTests
{
    [Fact]
    public void Sampling_and_reading_input_and_playing_sound_allocate_nothing_once_running()
    {
        using var run = new HeadlessRunner();
        var reads = 0f;
        run.Load("T", sim =>
        {
            var p = sim.CreateObject("p").AddComponent<InputProbe>();
            var input = sim.Input();
            p.Step = _ => reads += input.GetAxisRaw("Horizontal");
            p.Frame = _ =>
            {
                if (input.GetButton("Fire") && input.GetButtonDown("Shield") == false && input.GetKey(Key.W)) reads++;
                for (var i = 0; i < input.TouchCount; i++) reads += input.GetTouch(i).Position.X;
                reads += input.ConnectedControllers.Count;
                input.PressOnScreenButton("Fire");
            };
            var music = sim.CreateObject("music").AddComponent<AudioSource>();
            music.Clip = new AudioClip("loop", 0.5f);
            music.Loop = true;
            music.Play();
            var blip = sim.CreateObject("blip").AddComponent<AudioSource>();
            blip.Clip = new AudioClip("blip", 0.05f);
            var q = sim.CreateObject("q").AddComponent<InputProbe>();
            q.Late = _ =>
            {
                if (!blip.IsPlaying) blip.Play();
                run.Audio.MasterVolume = 1f;
            };
        });
        run.Input.Press("Fire").Press("Iteract").SetAxis("Horizontal", 0.5f).SetAxis("Vertical", -1f)
            .PressKey(Key.W).PressKey(Key.Space).TouchDown(0, new Vector2(10, 20)).TouchDown(1, new Vector2(30, 40))
            .SetControllers("Keyboard", "Pad");
        run.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(reads > 0);

        // Recording a session costs nothing in frames where the input stays as it was.
        var text = new StringWriter();
        using var writer = run.Record(text);
        run.Step(60);
        var written = text.GetStringBuilder().Length;
        before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(written, text.GetStringBuilder().Length);
    }
}
