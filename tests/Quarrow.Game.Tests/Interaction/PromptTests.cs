/*
 * Builds a small running level around one or two station objects and checks when the prompt arrow
 * appears, what it says, and how it takes over the fire button and shooting. Each test makes its
 * own StationRig, whose callback places the objects before the first frame while the player waits
 * about 40 units away. Approach, PutPlayer and Leave then move him and run frames, so an assertion
 * reads the outcome of frames already run. The time checks count on 30 frames a second, so
 * changing the number of steps can move a check across a limit.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;
using Kind = Quarrow.Game.Interaction.IteractController.IteractObject;

namespace Quarrow.Game.Tests.Interaction;

/// <summary>When a station object offers itself: the arrow, its name, the fire button's face and shooting.</summary>
public class PromptTests
{
    /// <summary>Every kind's template with the name its arrow shows in English and whether it prompts with an enemy near.</summary>
    public static TheoryData<string, Kind, string, bool> Kinds => new()
    {
        { "locker", Kind.locker, "Locker", false },
        { "box", Kind.box, "Box", false },
        { "computer", Kind.computer, "Computer", false },
        { "gateUnlocker", Kind.gateUnlocker, "Computer", false },
        { "weaponryComputer", Kind.weaponryComputer, "Weaponry console", false },
        { "captainLog", Kind.captainLog, "Captain's log", false },
        { "easterEgg", Kind.easterEgg, "???", false },
        { "recoveryCapsule", Kind.recoveryCapsule, "Recovery capsule", false },
        { "recoveryConsole", Kind.recoveryConsole, "Recovery console", false },
        { "bed", Kind.bed, "Bed", false },
        { "solarMachine", Kind.solarMachine, "Solar battery", false },
        { "robotBay", Kind.robotBay, "Robot bay", false },
        { "securityConsole", Kind.securityConsole, "Security console", false },
        { "hal9000", Kind.hal9000, "WARDEN terminal", false },
        { "container", Kind.container, "Container", false },
        { "firstAidKit", Kind.firstAidKit, "First-aid kit", false },
        { "healthExtender", Kind.healthExtender, "Health extender", false },
        { "powerShield", Kind.powerShield, "Power shield", false },
        { "speedIncreaser", Kind.speedIncreaser, "Speed booster", false },
        { "xpPack", Kind.xpPack, "XP pack", false },
        { "firePower", Kind.firePower, "Fire-rate booster", false },
        { "gun", Kind.gun, "Rivet Gun", false },
        { "companion", Kind.companion, "Rozure", true },
        { "companionDeadBody", Kind.companionDeadBody, "Rozure", false },
        { "door", Kind.gate, "Door 1", true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_names_itself_under_the_arrow_and_prompts_with_an_enemy_near_only_if_it_is_a_door_or_a_companion(
        string template, Kind kind, string name, bool promptsInAFight)
    {
        // The template is named by its file, while the kind comes from its controller. The two
        // differ for the door, whose kind is gate, so the table carries both.
        using var rig = new StationRig(r => r.Place(template, new Vector3(10f, 0f, 0f)));
        var c = rig.Sim.FindObjectOfType<IteractController>()!;
        Assert.Equal(kind, c.iteractObject);
        // Not so close that the player remarks on a gun under his feet: the bubble would take the name's place.
        rig.Approach(c, offset: 1.2f);
        Assert.Equal(name, rig.ArrowText());
        Assert.True(c.arrowCreated && c.arrowActive);
        // While the arrow is up, the fire button serves the object: shooting is off and the button
        // wears the interact picture. The checks after Leave expect both to be reversed.
        Assert.False(rig.Player.canShoot);
        Assert.Same(rig.FireButton.iteractImage, rig.FireButtonFace);

        // Leave runs four frames, about 0.13 seconds, so the arrow's last tenth of a second is
        // over before the arrows are counted.
        rig.Leave();
        Assert.Empty(rig.Arrows());
        Assert.True(rig.Player.canShoot, "leaving the reach gives shooting back at once");
        Assert.Same(rig.FireButton.attackImage, rig.FireButtonFace);

        rig.Enemy(new Vector3(14f, 0f, 0f));
        // The enemy must be known before the player arrives, since an arrow that is already up
        // would stay. With the player at x = 11.2 and the enemy at x = 14, they are 2.8 units
        // apart.
        rig.Step();
        rig.Approach(c, offset: 1.2f);
        Assert.Equal(promptsInAFight, rig.Arrows().Count == 1);
        // Shooting is the exact opposite of the prompt here: where the enemy holds the arrow back,
        // the player keeps his gun.
        Assert.Equal(!promptsInAFight, rig.Player.canShoot);
    }

    [Fact]
    public void An_arrow_already_up_stays_when_an_enemy_comes_and_does_not_come_back_while_the_player_stays()
    {
        using var rig = new StationRig(r => r.Place("firstAidKit", new Vector3(10f, 0f, 0f)));
        var kit = rig.Sim.FindObjectOfType<IteractController>()!;
        rig.Approach(kit);
        // The order is the point: the arrow is up before the enemy appears 3.5 units from the
        // player, and five frames later it must still be there with shooting off.
        rig.Enemy(new Vector3(14f, 0f, 0f));
        rig.Step(5);
        Assert.Single(rig.Arrows());
        Assert.False(rig.Player.canShoot);
    }

    [Fact]
    public void While_the_speech_bubble_shows_a_new_arrow_has_no_name()
    {
        using var rig = new StationRig(r => r.Place("locker", new Vector3(10f, 0f, 0f)));
        // The line starts before the approach, so the arrow is created while the bubble already
        // shows. The next test covers the opposite order.
        rig.Speech.speakOnEvent(new[] { "Where is everyone?" });
        rig.Step();
        rig.Approach(rig.Sim.FindObjectOfType<IteractController>()!);
        Assert.Equal("", rig.ArrowText());
    }

    [Fact]
    public void A_bubble_that_starts_under_an_arrow_takes_the_name_away_until_it_ends()
    {
        using var rig = new StationRig(r => r.Place("locker", new Vector3(10f, 0f, 0f)));
        rig.Approach(rig.Sim.FindObjectOfType<IteractController>()!);
        Assert.Equal("Locker", rig.ArrowText());
        rig.Speech.speakOnEvent(new[] { "This should even the odds." });
        rig.Step();
        Assert.Equal("", rig.ArrowText());
        // Switching the text off stands for the end of the line, so the test need not wait for it.
        // The same arrow must then get its name back without a new approach.
        rig.Speech.textComponent!.Enabled = false;
        rig.Step();
        Assert.Equal("Locker", rig.ArrowText());
    }

    [Fact]
    public void A_door_prompts_only_while_locked_and_from_three_units_whatever_its_scene_radius()
    {
        // The door is kept from the callback because the test unlocks it later. Its radius is set
        // to 0.5 in the callback, before the first frame, so a controller that followed it could
        // not prompt at 2.9 units.
        Gates? door = null;
        using var rig = new StationRig(r =>
        {
            door = r.Make("templates/station/door", new Vector3(10f, 0f, 0f)).GetComponent<Gates>()!;
            door.GetComponent<IteractController>()!.detectPlayerRadius = 0.5f;
        });
        rig.PutPlayer(new Vector3(10f, -2.9f, 0f));
        Assert.Single(rig.Arrows());
        // At 3.2 units the player is just outside the door's three, and four frames let the old
        // arrow finish. The last step returns to 2.9 units, where only the unlocked door can
        // explain the missing arrow.
        rig.PutPlayer(new Vector3(10f, -3.2f, 0f), frames: 4);
        Assert.Empty(rig.Arrows());
        door!.gateLocked = false;
        rig.PutPlayer(new Vector3(10f, -2.9f, 0f));
        Assert.Empty(rig.Arrows());
    }

    [Fact]
    public void After_a_use_the_arrow_goes_and_shooting_comes_back_six_tenths_of_a_second_later()
    {
        using var rig = new StationRig(r => r.Place("computer", new Vector3(10f, 0f, 0f)));
        rig.Approach(rig.Sim.FindObjectOfType<IteractController>()!);
        rig.PressUse();
        rig.Step(3);
        Assert.Empty(rig.Arrows());
        // The button's face returns with the arrow's end, but shooting is still held back, so the
        // two must not be tied to one flag.
        Assert.Same(rig.FireButton.attackImage, rig.FireButtonFace);
        Assert.False(rig.Player.canShoot);
        // Four frames have passed since the use.
        rig.StepSeconds(0.4f);
        Assert.False(rig.Player.canShoot);
        // The 0.4 seconds add 12 frames to the first four: 16 frames, or 0.53 seconds, still short
        // of 0.6. Three more make 19 frames, or 0.63 seconds, just past it.
        rig.StepSeconds(0.1f);
        Assert.True(rig.Player.canShoot);
    }

    [Fact]
    public void The_on_screen_fire_button_uses_the_object_in_reach_and_the_gun_does_not_fire()
    {
        using var rig = new StationRig(r => r.Place("box", new Vector3(10f, 0f, 0f)));
        var box = rig.Sim.FindObjectOfType<IteractController>()!;
        rig.Approach(box);
        // The count is taken before the press and compared afterwards, so the check concerns this
        // press alone.
        var shotsBefore = rig.Played("gun_pistol");
        rig.PressFireButton();
        Assert.True(box.hasBeenUsed);
        Assert.Equal(1, rig.Played("box_open"));
        Assert.Equal(shotsBefore, rig.Played("gun_pistol"));
    }

    [Fact]
    public void Pick_ups_wait_for_the_seventieth_frame_of_the_run_and_other_objects_do_not()
    {
        using var rig = new StationRig(r =>
        {
            r.Place("xpPack", new Vector3(10f, 0f, 0f));
            r.Place("box", new Vector3(10.5f, 0f, 0f));
        });
        // The two objects are half a unit apart, so whichever controller is found first, the
        // player ends within one unit of both and a single press can reach both.
        rig.Approach(rig.Sim.FindObjectOfType<IteractController>()!);
        Assert.True(rig.Sim.Time.FrameCount < 70);
        rig.PressUse();
        // The same press opens the box but earns no points, which shows that the guard holds back
        // the pack and not the input.
        Assert.Equal(0, rig.State.xPoints);
        Assert.Equal(1, rig.Played("box_open"));

        // Pressed again once the run is past its seventieth frame: the pack goes.
        rig.Step(70);
        rig.Leave();
        rig.Approach(rig.Sim.FindObjectOfType<IteractController>()!);
        rig.PressUse();
        Assert.Equal(IteractController.XpPackPoints, rig.State.xPoints);
    }
}
