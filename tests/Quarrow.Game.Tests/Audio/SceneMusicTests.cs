using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Audio;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.Audio;

/// <summary>
/// The music of the game's own scenes, from their content, as the sound output hears it: the menu's track, then the
/// ambient loop through the intro and into the first level from its first frame, one track at a time, and the music
/// switch keeping a level silent or bringing its loop back.
/// </summary>
public sealed class SceneMusicTests
{
    private static HeadlessRunner Run(out RecordingAudioOutput output)
    {
        output = new RecordingAudioOutput();
        var run = new HeadlessRunner(seed: 3, audioOutput: output);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        return run;
    }

    /// <summary>The names of the music voices the device would be playing now.</summary>
    private static string[] MusicSounding(RecordingAudioOutput output) =>
        output.Sounding.Values.Where(v => v.Clip.IsMusic).Select(v => v.Clip.Name).ToArray();

    private static void Enter(HeadlessRunner run, string scene)
    {
        run.Simulation.Scenes.LoadScene(scene);
        run.Step();
        Assert.Equal(scene, run.Simulation.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Menu_intro_and_first_level_each_sound_their_track_from_their_first_frame_and_only_that_one()
    {
        using var run = Run(out var output);
        run.Load("MainMenu");
        run.Step();
        Assert.Equal(["menu"], MusicSounding(output));

        foreach (var scene in new[] { "Level0", "Level1" })
        {
            Enter(run, scene);
            var first = MusicSounding(output);
            Assert.True(first.SequenceEqual(["ambient"]), $"{scene} sounds [{string.Join(", ", first)}] at its first frame");
            // Still there a few seconds on, past the first level's tutorial, which stands the game still.
            run.StepSeconds(3f);
            Assert.Equal(["ambient"], MusicSounding(output));
        }
    }

    [Fact]
    public void With_the_music_switched_off_a_level_starts_silent_and_switching_it_on_brings_the_loop_back()
    {
        using var run = Run(out var output);
        run.Load("MainMenu");
        run.Step();
        GlobalControl.control.music = false;
        run.Step();
        Assert.Empty(MusicSounding(output));

        Enter(run, "Level1");
        run.Step();
        Assert.Empty(MusicSounding(output));
        Assert.False(SoundManager.Of(run.Simulation)!.menuMusicSource!.IsPlaying);

        GlobalControl.control.music = true;
        run.Step(2);
        Assert.Equal(["ambient"], MusicSounding(output));
    }
}
