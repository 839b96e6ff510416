using Microsoft.Xna.Framework.Input;
using Quarrow.Desktop.Driving;
using Quarrow.Engine;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Tests.Driving;

/// <summary>
/// Steps of a drive script run against a bare simulation: a held key goes down at its step and up the frames it says
/// later while the script goes on with its next steps, and the script is not finished while a key is still held;
/// "where" logs the player's place; a "loading" press waits for the next loading screen.
/// </summary>
public class DriveScriptTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quarrow-drive-" + Guid.NewGuid().ToString("N"));

    public DriveScriptTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    private DriveScript Load(string text, Log? log = null)
    {
        var path = Path.Combine(folder, "run.drive");
        File.WriteAllText(path, text);
        return DriveScript.Load(path, log ?? new Log());
    }

    /// <summary>Runs the script to its end and lists, per key event, the frame it came before.</summary>
    private static List<string> Run(DriveScript script, Simulation? simulation = null, int maxFrames = 500)
    {
        var events = new List<string>();
        var sim = simulation ?? new Simulation();
        var frame = 0;
        script.KeyDown = k => events.Add($"{frame} down {k}");
        script.KeyUp = k => events.Add($"{frame} up {k}");
        while (!script.Finished && frame < maxFrames)
        {
            frame++;
            script.BeforeFrame(sim);
        }
        Assert.True(script.Finished, "the script never finished");
        return events;
    }

    [Fact]
    public void Holds_overlap_with_the_steps_after_them_and_end_on_their_own_frame()
    {
        var events = Run(Load("""
            hold D 30
            hold W 10
            frames 5
            key Space
            frames 40
            """));
        Assert.Equal(new[] { "1 down D", "1 down W", "7 down Space", "9 up Space", "11 up W", "31 up D" }, events);
    }

    [Fact]
    public void Holding_a_held_key_again_keeps_it_down_until_the_later_end()
    {
        var events = Run(Load("""
            hold A 20
            frames 5
            hold A 5
            """));
        Assert.Equal(new[] { "1 down A", "21 up A" }, events);
    }

    [Fact]
    public void The_script_is_not_finished_while_a_key_is_held()
    {
        // The last step is the hold: the program must not exit with the key still down.
        var events = Run(Load("hold Left 50"));
        Assert.Equal(new[] { "1 down Left", "51 up Left" }, events);
    }

    [Theory]
    [InlineData("hold D")]
    [InlineData("hold D 0")]
    [InlineData("hold D -4")]
    [InlineData("hold D many")]
    [InlineData("hold NoSuchKey 10")]
    [InlineData("hold D 10 20")]
    public void A_hold_without_a_key_and_a_positive_count_is_refused_with_its_line(string step)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load("frames 1\n" + step));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void A_loading_step_waits_for_the_loading_screen_while_the_steps_after_it_go_on()
    {
        var script = Load("""
            loading key Escape
            key Enter
            frames 10
            """);
        var sim = new Simulation();
        var events = new List<string>();
        var frame = 0;
        script.KeyDown = k => events.Add($"{frame} down {k}");
        script.KeyUp = k => events.Add($"{frame} up {k}");
        void Frame()
        {
            frame++;
            script.BeforeFrame(sim);
        }
        // Frames 1 and 2 of the old scene, a loading screen drawn three times, then the new scene from frame 3 on.
        Frame();
        Frame();
        for (var update = 0; update < 3; update++) script.WhileLoading(sim);
        while (!script.Finished && frame < 20) Frame();
        Assert.True(script.Finished, "the script never finished");
        // Escape goes down once, in the loading screen, and up in the new scene's second frame, as a key step's does.
        Assert.Equal(new[] { "1 down Enter", "2 down Escape", "3 up Enter", "4 up Escape" }, events);
    }

    [Theory]
    [InlineData("loading")]
    [InlineData("loading frames 5")]
    [InlineData("loading shot x.png")]
    [InlineData("loading key NoSuchKey")]
    [InlineData("loading loading key E")]
    public void A_loading_step_of_anything_but_a_press_is_refused_with_its_line(string step)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load("frames 1\n" + step));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void Where_logs_the_players_place_or_that_there_is_none()
    {
        var log = new Log();
        var sim = new Simulation(log: log);
        Run(Load("where", log), sim);
        var player = sim.CreateObject("Player");
        player.AddComponent<Quarrow.Game.Player.PlayerController>();
        player.Transform.Position = new System.Numerics.Vector3(12.5f, -3.25f, 0);
        Run(Load("where", log), sim);
        Assert.Equal(new[] { "Drive: no player in the scene", "Drive: player at 12.50, -3.25" },
            log.Recent.Select(e => e.Message).Where(m => m.StartsWith("Drive:", StringComparison.Ordinal)));
    }
}
