/*
 * Runs animators frame by frame in a headless simulation and checks transitions, clip events and
 * playback speed. Most tests share one JSON character, which Character_ puts on an object with a
 * renderer and a listener. A test sets parameters or plays a state, steps whole frames, then reads
 * the state name, the sprite or the recorded calls. Expected values depend on how a state began:
 * entered by a transition it shows time 0 in that frame, while one started by Play before a step
 * has moved one frame when that step ends.
 */
using System.Numerics;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Tests.Animation;

public class AnimatorTests
{
    // A character: idle and walk by "Speed", attack while "isAttacking", death by trigger from any state.
    private const string Character = """
    {
      "parameters": [
        { "name": "Speed", "type": "float" },
        { "name": "isAttacking", "type": "bool" },
        { "name": "didDie", "type": "trigger" }
      ],
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "clip": "idle",
          "transitions": [ { "to": "Walk", "conditions": [ { "float": "Speed", "greater": 0.1 } ] },
                           { "to": "Attack", "conditions": [ { "bool": "isAttacking", "equals": true } ] } ] },
        { "name": "Walk", "clip": "walk",
          "transitions": [ { "to": "Idle", "conditions": [ { "float": "Speed", "less": 0.1 } ] } ] },
        { "name": "Attack", "clip": "attack",
          "transitions": [ { "to": "Idle", "exitTime": 1, "conditions": [ { "bool": "isAttacking", "equals": false } ] } ] },
        { "name": "Dead", "clip": "dead" }
      ],
      "anyState": [ { "to": "Dead", "conditions": [ { "trigger": "didDie" } ] } ],
      "clips": {
        "idle": { "loop": true, "frameRate": 1, "frames": [ "walk_0" ] },
        "walk": { "loop": true, "frameRate": 10, "frames": [ "walk_0", "walk_1", "walk_2", "walk_3" ],
                  "events": [ { "time": 0.2, "operation": "Dust" } ] },
        "attack": { "length": 0.5, "events": [ { "time": 0.3, "operation": "Step", "int": 2 } ] },
        "dead": { "frameRate": 10, "frames": [ "door_0", "door_1", "door_2" ], "events": [ { "time": 0, "operation": "Say", "string": "ugh" } ] }
      }
    }
    """;

    /// <summary>
    /// At the default 10 frames per second a step is 0.1 s, the length of one walk frame, so steps
    /// count sprite frames directly. The caller owns the runner and disposes it.
    /// </summary>
    private static (HeadlessRunner Run, Animator Anim, SpriteRenderer Body, AnimatorFixture.Listener Listener) Character_(int fps = 10)
    {
        var run = new HeadlessRunner(framesPerSecond: fps);
        Animator? anim = null;
        SpriteRenderer? body = null;
        AnimatorFixture.Listener? listener = null;
        var controller = AnimatorFixture.Load(Character);
        run.Load("T", sim =>
        {
            var o = sim.CreateObject("enemy");
            body = o.AddComponent<SpriteRenderer>();
            listener = o.AddComponent<AnimatorFixture.Listener>();
            anim = o.AddComponent<Animator>();
            anim.Controller = controller;
        });
        return (run, anim!, body!, listener!);
    }

    [Fact]
    public void Float_and_bool_conditions_move_between_states_and_frames_follow_the_frame_rate()
    {
        var (run, anim, body, _) = Character_();
        using var _r = run;
        run.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal("walk_0", body.Sprite!.Name);

        anim.SetFloat("Speed", 3f);
        var seen = new List<string>();
        // These are clip times 0 to 0.5 s. At 0.4 s the four-frame clip wraps, so the fifth entry
        // is walk_0 again.
        for (var i = 0; i < 6; i++)
        {
            run.Step();
            seen.Add(body.Sprite!.Name);
        }
        // The transition is taken in the first frame; the walk then shows a frame every 0.1 s and loops.
        Assert.Equal(new[] { "walk_0", "walk_1", "walk_2", "walk_3", "walk_0", "walk_1" }, seen);
        Assert.Equal("Walk", anim.CurrentStateName);

        // 0 is below the 0.1 that Walk tests, so one step leads back to Idle. Attack can be
        // entered from Idle only, which is why Walk has to be left first.
        anim.SetFloat("Speed", 0f);
        run.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        anim.SetBool("isAttacking", true);
        run.Step();
        Assert.Equal("Attack", anim.CurrentStateName);
    }

    [Fact]
    public void An_exit_time_holds_the_state_until_its_clip_has_played_and_the_condition_holds()
    {
        var (run, anim, _, listener) = Character_();
        using var _r = run;
        anim.SetBool("isAttacking", true);
        run.Step();
        Assert.Equal("Attack", anim.CurrentStateName);
        // Cleared at once, so from here only the exit time holds the state: exitTime 1 means the
        // clip's whole 0.5 s.
        anim.SetBool("isAttacking", false);
        run.Step(4);
        // 0.4 s of a 0.5 s clip: not yet.
        Assert.Equal("Attack", anim.CurrentStateName);
        // The event at 0.3 s lies inside the 0.4 s played, and its "int" value 2 arrives as the
        // method's argument.
        Assert.Equal(new[] { "Step2" }, listener.Calls);
        run.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_from_any_state_is_used_once_and_does_not_restart_the_state_it_led_to()
    {
        var (run, anim, body, listener) = Character_();
        using var _r = run;
        anim.SetFloat("Speed", 5f);
        run.Step(3);
        // Walk has no transition to Dead of its own; the anyState list supplies it.
        anim.SetTrigger("didDie");
        run.Step();
        Assert.Equal("Dead", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("didDie"));
        run.Step(5);
        // The death clip ran once from its start: its event fired once, its last frame holds.
        Assert.Equal(1, listener.Calls.Count(c => c == "Say:ugh"));
        // Three frames at 10 per second last 0.3 s. The clip does not loop, so at 0.5 s it is
        // still on its last frame.
        Assert.Equal("door_2", body.Sprite!.Name);
        Assert.Equal("Dead", anim.CurrentStateName);

        // A trigger that no transition tests stays set.
        anim.SetTrigger("didDie");
        // The one transition that tests didDie leads to Dead, which is already playing, so it is
        // passed over and does not use the trigger up.
        run.Step(3);
        Assert.True(anim.IsTriggerSet("didDie"));
    }

    [Fact]
    public void Events_of_a_looping_clip_fire_once_every_pass_on_the_objects_components()
    {
        var (run, anim, _, listener) = Character_();
        using var _r = run;
        anim.SetFloat("Speed", 5f);
        // The event comes 0.2, 0.6 and 1.0 s after the entry in frame 1. The next, at 1.4 s, would
        // be frame 15, beyond these 13.
        run.Step(13);
        // Walk is entered at its start in frame 1 and plays 0.1 s a frame; a pass is 0.4 s with the event 0.2 into it.
        Assert.Equal(new[] { "Dust@3", "Dust@7", "Dust@11" }, listener.Calls);
    }

    [Fact]
    public void Playing_the_state_already_playing_goes_on_while_a_time_restarts_it()
    {
        var (run, anim, body, _) = Character_();
        using var _r = run;
        // Speed is kept above 0.1 because Walk would otherwise leave for Idle.
        anim.SetFloat("Speed", 5f);
        anim.Play("Walk");
        run.Step(2);
        Assert.Equal("walk_2", body.Sprite!.Name);
        // No time is given, so the clip goes on from 0.2 s to 0.3 s.
        anim.Play("Walk");
        run.Step();
        Assert.Equal("walk_3", body.Sprite.Name);
        // With a time of 0 the clip goes back to its start, and the next step ends at 0.1 s.
        anim.Play("Walk", 0f);
        run.Step();
        Assert.Equal("walk_1", body.Sprite.Name);
        Assert.Equal(0.1f, anim.StateTime, 4);
    }

    /// <summary>
    /// Clip time is frames times 0.1 s times speed: 3 frames at speed 1 give 0.3 s, 2 at speed 2
    /// give 0.4 s, which wraps to walk_0, and 4 at speed 0.5 give 0.2 s. At speed 0 the clip stays
    /// at its start.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, "walk_3")]
    [InlineData(2f, 2, "walk_0")]
    [InlineData(0.5f, 4, "walk_2")]
    [InlineData(0f, 9, "walk_0")]
    public void Playback_speed_scales_the_clip(float speed, int frames, string expected)
    {
        var (run, anim, body, _) = Character_();
        using var _r = run;
        anim.SetFloat("Speed", 5f);
        anim.Play("Walk");
        anim.Speed = speed;
        run.Step(frames);
        Assert.Equal(expected, body.Sprite!.Name);
    }

    [Fact]
    public void Reactivating_the_object_starts_the_animator_over_with_default_parameters()
    {
        var (run, anim, _, _) = Character_();
        using var _r = run;
        anim.SetFloat("Speed", 4f);
        run.Step(2);
        Assert.Equal("Walk", anim.CurrentStateName);
        anim.GameObject.SetActive(false);
        run.Step();
        anim.GameObject.SetActive(true);
        // Read without a further step: activation itself has to bring back the default state and
        // the parameter's default.
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(0f, anim.GetFloat("Speed"));
    }

    /// <summary>
    /// The first row names no state. The second names a parameter that exists but is a float, so
    /// setting it as a bool is refused as well.
    /// </summary>
    [Theory]
    [InlineData("nope", "state")]
    [InlineData("Speed", "bool")]
    public void Unknown_names_are_reported_once_and_change_nothing(string name, string kind)
    {
        var (run, anim, _, _) = Character_();
        using var _r = run;
        for (var i = 0; i < 3; i++)
        {
            if (kind == "state") anim.Play(name);
            else anim.SetBool(name, true);
            run.Step();
        }
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Single(run.Log.Entries, e => e.Level == Diagnostics.LogLevel.Warning && e.Message.Contains($"'{name}'", StringComparison.Ordinal));
    }

    /// <summary>
    /// At 5 frames per second the first step spans 0 to 0.2 s and holds both events. Stop comes
    /// first and plays Idle, so the later Dust must be dropped. Stop records nothing itself, so the
    /// list stays empty.
    /// </summary>
    [Fact]
    public void An_event_that_plays_another_state_stops_the_old_clip_there()
    {
        const string json = """
        {
          "states": [
            { "name": "Run", "clip": "run" },
            { "name": "Idle" }
          ],
          "clips": { "run": { "length": 1, "events": [ { "time": 0.1, "operation": "Stop" }, { "time": 0.15, "operation": "Dust" } ] } }
        }
        """;
        using var run = new HeadlessRunner(framesPerSecond: 5);
        Animator? anim = null;
        AnimatorFixture.Listener? listener = null;
        run.Load("T", sim =>
        {
            var o = sim.CreateObject("o");
            listener = o.AddComponent<AnimatorFixture.Listener>();
            anim = o.AddComponent<Animator>();
            anim.Controller = AnimatorFixture.Load(json);
        });
        run.Step(3);
        Assert.Equal("Idle", anim!.CurrentStateName);
        Assert.Empty(listener!.Calls);
    }

    [Fact]
    public void A_looping_exit_time_below_one_waits_for_that_point_of_a_pass()
    {
        const string json = """
        {
          "parameters": [ { "name": "isEnd", "type": "bool" } ],
          "states": [
            { "name": "Blink", "clip": "blink", "transitions": [ { "to": "Off", "exitTime": 0.5, "conditions": [ { "bool": "isEnd", "equals": true } ] } ] },
            { "name": "Off" }
          ],
          "clips": { "blink": { "loop": true, "length": 1 } }
        }
        """;
        using var run = new HeadlessRunner(framesPerSecond: 10);
        Animator? anim = null;
        run.Load("T", sim =>
        {
            anim = sim.CreateObject("marker").AddComponent<Animator>();
            anim.Controller = AnimatorFixture.Load(json);
        });
        // The document names no default state, so the first one, Blink, plays from the start
        // without a call to Play.
        run.Step(7);
        anim!.SetBool("isEnd", true);
        // 0.7 into the first pass: the exit point went by, so it waits for 0.5 of the second pass (frame 15).
        run.Step(7);
        Assert.Equal("Blink", anim.CurrentStateName);
        // Exit points lie at 0.5 s, 1.5 s and so on. Frame 14 was at 1.4 s, so this step is the
        // first to reach one with the condition true.
        run.Step();
        Assert.Equal("Off", anim.CurrentStateName);
    }

    /// <summary>
    /// Has a method with the name the walk clip's event calls, so the event finds it and throws.
    /// </summary>
    private sealed class Faulty : Component
    {
        public void Dust() => throw new InvalidOperationException("dust jammed");
    }

    [Fact]
    public void A_failing_event_is_reported_and_every_animator_goes_on()
    {
        using var run = new HeadlessRunner(framesPerSecond: 10);
        run.Log.Expect("dust jammed");
        // Both animators share this controller but keep their own parameters, so Speed has to be
        // set on each.
        var controller = AnimatorFixture.Load(Character);
        Animator? broken = null, fine = null;
        AnimatorFixture.Listener? listener = null;
        run.Load("T", sim =>
        {
            var a = sim.CreateObject("a");
            a.AddComponent<SpriteRenderer>();
            a.AddComponent<Faulty>();
            broken = a.AddComponent<Animator>();
            broken.Controller = controller;
            var b = sim.CreateObject("b");
            b.AddComponent<SpriteRenderer>();
            listener = b.AddComponent<AnimatorFixture.Listener>();
            fine = b.AddComponent<Animator>();
            fine.Controller = controller;
        });
        broken!.SetFloat("Speed", 5f);
        fine!.SetFloat("Speed", 5f);
        // Walk is entered in frame 1, so its event falls in frames 3 and 7: two errors from one
        // object and two calls on the other.
        run.Step(8);
        Assert.Equal(2, run.Log.Errors.Count());
        Assert.Equal(2, listener!.Calls.Count);
        // Frame 8 is 0.7 s after entry, the last frame of the second pass, so the clip ran on
        // through both errors.
        Assert.Equal("walk_3", broken.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }
}

