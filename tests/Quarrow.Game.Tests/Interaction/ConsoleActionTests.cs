/*
 * Uses each kind of station fixture through a StationRig: the set-up delegate places it, the
 * player is brought near, the use key is pressed, and the test reads what changed. Most results
 * are seen from outside, in the fixture's TextMesh, its animator, the count of sounds played and
 * the global state. Sound counts run on for the life of a rig, so a second press is judged by
 * whether the total has grown. Several fixtures behave differently on a repeated press or visit,
 * so the order of approach, press, leave and return is itself what is tested.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;

namespace Quarrow.Game.Tests.Interaction;

/// <summary>Lockers, boxes, consoles, doors and the other fixtures, used as a player uses them.</summary>
public class ConsoleActionTests
{
    private static readonly Vector3 At = new(10f, 0f, 0f);

    /// <summary>The fixtures that only tell their message, with their English message's first line and their sound.</summary>
    public static TheoryData<string, string, string> TellingKinds => new()
    {
        { "computer", "Nothing useful here.", "console_beep" },
        { "recoveryCapsule", "Capsule cold and empty.", "console_beep" },
        { "recoveryConsole", "Patient records erased.", "console_beep" },
        { "bed", "No time to sleep.", "console_beep" },
        { "solarMachine", "Solar battery: 12%.", "console_beep" },
        { "robotBay", "Robot bay: all units deployed.", "console_beep" },
        { "securityConsole", "Security: lockdown active.", "console_beep" },
        { "container", "Empty. Someone got here first.", "box_open" },
    };

    /// <summary>
    /// Follows one fixture through its whole use: message hidden, first press, second press,
    /// message timed out, and a later visit without a prompt.
    /// </summary>
    [Theory]
    [MemberData(nameof(TellingKinds))]
    public void A_telling_fixture_shows_its_message_six_or_seven_seconds_switches_its_objects_and_never_prompts_again(string kind, string firstLine, string sound)
    {
        // Both are made inside the set-up delegate, as they need the rig's simulation, and are
        // kept here for the checks after it.
        GameObject on = null!, off = null!;
        using var rig = new StationRig(r =>
        {
            on = r.Sim.CreateObject("Light");
            // The light starts off and the alarm on, so each has to change for the test to pass.
            on.SetActive(false);
            off = r.Sim.CreateObject("Alarm");
            r.Place(kind, At, c => { c.objectToActivate = on; c.objectToDeactivate = off; });
        });
        var c = rig.Sim.FindObjectOfType<IteractController>()!;
        var message = c.GetComponentInChildren<TextMesh>(includeInactive: true)!;
        Assert.False(message.Enabled);
        // Puts a speech bubble up first; otherwise the check that the use hides it would prove
        // nothing.
        rig.Speech.speakOnEvent(new[] { "Hello?" });
        rig.Approach(c);
        rig.PressUse();

        Assert.True(message.Enabled);
        Assert.StartsWith(firstLine, message.Text);
        Assert.Equal(("PlayerText", 2), (message.SortingLayerName, message.SortingOrder));
        // Kept in view as the speech bubble is, clear of the top bar and the minimap's corner, and drawn after it.
        Assert.Equal((true, 50f, new Vector2(108, 114)), (message.KeepInView, message.ViewTopInset, message.ViewCornerTopRight));
        Assert.False(rig.Speech.textComponent!.Enabled, "the use hides the speech bubble");
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.True(c.hasBeenUsed);
        Assert.Equal(1, rig.Played(sound));

        // A second press while still there does nothing more.
        rig.PressUse();
        Assert.Equal(1, rig.Played(sound));

        // The message lasts six or seven seconds, so it must still be there at 5.8 s whichever was
        // drawn, and be gone at 7.1 s.
        rig.StepSeconds(5.8f);
        Assert.True(message.Enabled);
        rig.StepSeconds(1.3f);
        Assert.False(message.Enabled);
        // The player has to go away and come back, since a prompt belongs to an arrival; the used
        // fixture must not show its arrow again.
        rig.Leave();
        rig.Approach(c);
        Assert.Empty(rig.Arrows());
    }

    /// <summary>
    /// Runs the same fixture under eight seeds and collects the lengths in a set. Both six and
    /// seven must turn up, so a fixed length fails, and so does one that rounds to another second.
    /// </summary>
    [Fact]
    public void The_message_lasts_a_whole_six_or_seven_seconds_both_drawn()
    {
        var lengths = new HashSet<int>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var rig = new StationRig(r => r.Place("bed", At), seed: seed);
            var c = rig.Sim.FindObjectOfType<IteractController>()!;
            var message = c.GetComponentInChildren<TextMesh>(includeInactive: true)!;
            rig.Approach(c);
            rig.PressUse();
            var frames = 0;
            // The limit of 300 frames ends the loop if the message never goes; the length then
            // comes out as 10 and the last check fails.
            while (message.Enabled && frames < 300)
            {
                rig.Step();
                frames++;
            }
            // Shown in the frame of the press; 30 frames a second.
            lengths.Add((int)MathF.Round((frames + 1) / 30f));
        }
        Assert.Equal(new[] { 6, 7 }, lengths.Order());
    }

    [Theory]
    [InlineData("locker", 90f)]
    [InlineData("box", 0f)]
    public void A_locker_or_box_opens_drops_its_content_once_and_sounds_at_every_press(string kind, float dropTurn)
    {
        using var rig = new StationRig(r => r.Place(kind, At, c => c.objectInLocker = r.Loader.Template("templates/station/firstAidKit")));
        var c = rig.Sim.FindObjectOfType<IteractController>()!;
        rig.Approach(c, offset: -1.2f);
        rig.PressUse();
        var anim = c.GetComponent<Animator>()!;
        rig.Step();
        Assert.Equal("Open", anim.CurrentStateName);
        // Lockers and boxes carry an IteractController too, so the drops are picked out by their
        // kind.
        var drops = rig.Sim.FindObjectsOfType<IteractController>().Where(o => o.iteractObject == IteractController.IteractObject.firstAidKit).ToList();
        var drop = Assert.Single(drops);
        // What falls out of a locker lies turned by 90 degrees, while a box leaves it upright.
        Assert.Equal(dropTurn, drop.Transform.Rotation, 3);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), drop.Transform.LocalScale);
        var picture = drop.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("WorldObjects", 2), (picture.SortingLayerName, picture.SortingOrder));
        Assert.Equal(1, rig.Played("box_open"));

        rig.PressUse();
        Assert.Equal(2, rig.Played("box_open"));
        // The second press opened and sounded again, but there is still just the one kit.
        Assert.Single(rig.Sim.FindObjectsOfType<IteractController>(), o => o.iteractObject == IteractController.IteractObject.firstAidKit);
    }

    [Fact]
    public void An_empty_locker_opens_and_drops_nothing()
    {
        using var rig = new StationRig(r => r.Place("locker", At));
        var c = rig.Sim.FindObjectOfType<IteractController>()!;
        rig.Approach(c);
        rig.PressUse();
        Assert.True(c.hasBeenUsed);
        // The one controller left is the locker's own; a drop would have made a second.
        Assert.Single(rig.Sim.FindObjectsOfType<IteractController>());
    }

    [Theory]
    [InlineData("gateUnlocker")]
    [InlineData("hal9000")]
    public void A_door_console_unlocks_every_door_of_its_number_marks_them_and_drops_its_beacon(string kind)
    {
        var doors = new List<Gates>();
        using var rig = new StationRig(r =>
        {
            // The console opens number 4. Two doors carry that number and the third carries 5, so
            // the test sees both that all matches are unlocked and that another number is left
            // alone.
            r.Place(kind, At, c => c.gateToOpen = 4);
            foreach (var (x, number) in new[] { (20f, 4), (26f, 4), (32f, 5) })
            {
                var d = r.Make("templates/station/door", new Vector3(x, 0f, 0f)).GetComponent<Gates>()!;
                d.gateNumber = number;
                doors.Add(d);
            }
        });
        // Doors have an IteractController as well, so the console can't be found by type alone.
        var console = rig.Sim.FindObjectsOfType<IteractController>().Single(c => c.iteractObject.ToString() == kind);
        var beacon = console.GetComponentInChildren<ComputerMapMarker>(includeInactive: true);
        // Of the two kinds only gateUnlocker comes with a beacon; for hal9000 the beacon checks
        // are passed over.
        Assert.Equal(kind == "gateUnlocker", beacon != null);
        if (beacon != null)
        {
            Assert.True(beacon.GameObject.ActiveSelf);
            Assert.Same(console.Transform, beacon.Transform.Parent);
            Assert.Equal(new Vector3(20f, 20f, 0f), beacon.Transform.LocalScale);
        }
        rig.Approach(console);
        rig.PressUse();

        Assert.Equal(new[] { false, false, true }, doors.Select(d => d.gateLocked));
        // Each unlocked door has gained one marker and the door numbered 5 none.
        Assert.Equal(new[] { 1, 1, 0 }, doors.Select(Markers));
        if (beacon != null) Assert.False(beacon.GameObject.ActiveSelf);
        Assert.True(console.GetComponentInChildren<TextMesh>(includeInactive: true)!.Enabled);
        Assert.Equal(1, rig.Played("console_beep"));
        // Pressed again: the sound again, no second marker.
        rig.PressUse();
        Assert.Equal(2, rig.Played("console_beep"));
        Assert.Equal(1, Markers(doors[0]));
    }

    /// <summary>
    /// Counts the markers among the door's direct children only, telling them from its other parts
    /// by their tag.
    /// </summary>
    private static int Markers(Gates door) =>
        Enumerable.Range(0, door.Transform.ChildCount).Count(i => door.Transform.GetChild(i).GameObject.CompareTag("GateMarker"));

    [Fact]
    public void The_weapon_console_opens_the_gun_shop()
    {
        using var rig = new StationRig(r => r.Place("weaponryComputer", At));
        Assert.False(rig.State.weaponryOn);
        rig.Approach(rig.Sim.FindObjectOfType<IteractController>()!);
        rig.PressUse();
        Assert.True(rig.State.weaponryOn);
        Assert.Equal(1, rig.Played("console_weapons"));
    }

    [Fact]
    public void The_captains_log_shows_the_last_entry_plays_its_animation_and_starts_the_final_monologue()
    {
        using var rig = new StationRig(r => r.Place("captainLog", At));
        var log = rig.Sim.FindObjectOfType<IteractController>()!;
        rig.Approach(log);
        // Two more frames are asked for after the press, so that the animator and the speech can
        // act on it before they are read.
        rig.PressUse(framesAfter: 2);
        Assert.True(log.hasBeenUsed);
        Assert.Equal("CaptainsLogAnim", log.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(1, rig.Played("captain_log"));
        Assert.True(rig.Speech.final, "the speech took the request and began the monologue");
        // The flag on the player is the request. It must be down again once the speech has taken
        // it, while the speech's own final flag stays up.
        Assert.False(rig.Player.finalMonolog);
        Assert.StartsWith("CAPTAIN'S LOG", log.GetComponentInChildren<TextMesh>(includeInactive: true)!.Text);
    }

    [Fact]
    public void The_easter_egg_shows_its_message_at_every_press_while_the_player_stays()
    {
        using var rig = new StationRig(r => r.Place("easterEgg", At));
        var egg = rig.Sim.FindObjectOfType<IteractController>()!;
        var message = egg.GetComponentInChildren<TextMesh>(includeInactive: true)!;
        rig.Approach(egg);
        rig.PressUse();
        // Waits past the longest message of seven seconds without leaving, so the next press shows
        // that this fixture needs no new visit.
        rig.StepSeconds(7.2f);
        Assert.False(message.Enabled);
        rig.PressUse();
        Assert.True(message.Enabled);
        Assert.Empty(rig.Arrows());
    }

    /// <summary>
    /// One try per visit is answered: the second press adds no sound, and only leaving and
    /// returning lets the door answer again.
    /// </summary>
    [Fact]
    public void Trying_a_locked_door_plays_its_lock_and_shows_why_once_per_visit()
    {
        using var rig = new StationRig(r => r.Make("templates/station/door", At));
        var door = rig.Sim.FindObjectOfType<IteractController>()!;
        // Stands the player directly below the door, within reach of it.
        rig.PutPlayer(At + new Vector3(0f, -2.5f, 0f));
        rig.PressUse();
        Assert.Equal(1, rig.Played("locked"));
        Assert.StartsWith("Locked.", door.GetComponentInChildren<TextMesh>(includeInactive: true)!.Text);
        Assert.True(door.GetComponentInChildren<TextMesh>(includeInactive: true)!.Enabled);
        rig.PressUse();
        Assert.Equal(1, rig.Played("locked"));
        rig.Leave();
        rig.PutPlayer(At + new Vector3(0f, -2.5f, 0f));
        rig.PressUse();
        Assert.Equal(2, rig.Played("locked"));
    }
}
