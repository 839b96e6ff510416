using System.Numerics;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;

namespace Quarrow.Engine.Tests.Input;

/// <summary>Allocation counts are read alone: other tests' collections running alongside blur the per-thread count.</summary>
[CollectionDefinition(nameof(AllocationTests), DisableParallelization = true)]
public sealed class AllocationCollection
{
}

[Collection(nameof(AllocationTests))]
public class AllocationTests
{
    /// <summary>
    /// Bytes allocated by <paramref name="frames"/> frames, the least over a few runs: an allocation of every frame shows in
    /// each run, while a stray one of the runtime's own shows in one at most.
    /// </summary>
    internal static long Allocated(HeadlessRunner run, int frames = 100, int runs = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Step(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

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
        Assert.Equal(0, Allocated(run));
        Assert.True(reads > 0);

        // Recording a session costs nothing in frames where the input stays as it was.
        var text = new StringWriter();
        using var writer = run.Record(text);
        run.Step(60);
        var written = text.GetStringBuilder().Length;
        Assert.Equal(0, Allocated(run));
        Assert.Equal(written, text.GetStringBuilder().Length);
    }
}
