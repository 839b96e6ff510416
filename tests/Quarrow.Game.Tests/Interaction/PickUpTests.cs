/*
 * Uses each kind of pick-up through a StationRig and checks its effect on the stored state, the
 * live player or inventory, and what is shown and heard. Rig places one object of a kind, lets the
 * caller adjust it and the state, and steps past the start-up guard; UseAndWait then walks up,
 * presses and waits for the object to go. Object and Gone look for any IteractController in the
 * scene, so they only work while the pick-up is the only one, or the one found first. A refused
 * pick-up is known by still being there, along with a spoken line drawn from a set.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Companions;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Interaction;
using Quarrow.Game.Tests.Dialogue;

namespace Quarrow.Game.Tests.Interaction;

/// <summary>Pick-ups, guns and companions, used as a player uses them, after the start-up guard.</summary>
public class PickUpTests
{
    private static readonly Vector3 At = new(10f, 0f, 0f);

    /// <summary>
    /// The state delegate changes the global state, such as health or owned guns, while the set-up
    /// delegate changes the placed object itself. The caller disposes of the rig.
    /// </summary>
    private static StationRig Rig(string kind, Action<IteractController>? setUp = null, Action<Quarrow.Game.State.GlobalControl>? state = null)
    {
        var rig = new StationRig(r => r.Place(kind, At, setUp), state);
        rig.PastStartUp();
        return rig;
    }

    private static IteractController Object(StationRig rig) => rig.Sim.FindObjectOfType<IteractController>()!;

    /// <summary>Uses the pick-up and waits past its 0.7 s.</summary>
    private static void UseAndWait(StationRig rig)
    {
        rig.Approach(Object(rig), offset: 1.2f);
        rig.PressUse();
        rig.StepSeconds(0.8f);
    }

    /// <summary>
    /// Tells that the pick-up was used up, provided nothing else in the scene has an
    /// IteractController.
    /// </summary>
    private static bool Gone(StationRig rig) => rig.Sim.FindObjectOfType<IteractController>() == null;

    /// <summary>
    /// The text gives what was really gained: at 90 of 100 a kit of 30 adds only 10. The bar's heal
    /// state is expected only where health ends below the maximum, as with 50 + 30 = 80; reaching
    /// exactly 100 from 70 doesn't start it.
    /// </summary>
    [Theory]
    [InlineData(90, 30, "+10", 100, false)]
    [InlineData(50, 30, "+30", 80, true)]
    [InlineData(70, 30, "+30", 100, false)]
    public void A_first_aid_kit_heals_up_to_the_maximum_and_says_by_how_much(int health, int kit, string shown, int after, bool barAnimates)
    {
        using var rig = Rig("firstAidKit", c => c.healthPointsToAdd = kit, s => { s.healthPoints = health; s.maxHealthPoints = 100; });
        var bar = rig.Level.healthBar!.GetComponent<Engine.Animation.Animator>()!;
        rig.Approach(Object(rig), offset: 1.2f);
        // Asks for no extra frames and then steps just one, to read the bar and the text before
        // they move on.
        rig.PressUse(framesAfter: 0);
        rig.Step();
        Assert.Equal(after, rig.State.healthPoints);
        Assert.Equal(new[] { shown }, rig.FloatingTexts());
        Assert.Equal(1, rig.Played("heal"));
        Assert.Equal(barAnimates, bar.CurrentStateName == IteractController.HealthBarHealState);
        rig.StepSeconds(0.8f);
        Assert.True(Gone(rig));
    }

    [Fact]
    public void A_first_aid_kit_at_full_health_stays_and_the_player_says_so()
    {
        using var rig = Rig("firstAidKit");
        UseAndWait(rig);
        Assert.False(Gone(rig));
        // Full health is 200 here, and the refused kit leaves it as it was.
        Assert.Equal(200, rig.State.healthPoints);
        Assert.Contains(rig.Speech.textComponent!.Text, SpeechRig.Texts("zeru_healed_", 1, 14));
        Assert.Equal(0, rig.Played("heal"));
        // It prompts again once the player has left and come back.
        rig.Leave();
        rig.Approach(Object(rig), offset: 1.2f);
        Assert.Single(rig.Arrows());
    }

    [Fact]
    public void A_health_extender_raises_the_maximum_and_the_health()
    {
        using var rig = Rig("healthExtender", state: s => s.healthPoints = 150);
        UseAndWait(rig);
        // Both rise by 25: the maximum from 200 to 225 and the health from 150 to 175, so the
        // player is not healed to full.
        Assert.Equal((225, 175), (rig.State.maxHealthPoints, rig.State.healthPoints));
        Assert.True(Gone(rig));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_power_shield_gives_a_shield_charge_unless_one_is_held(bool held)
    {
        using var rig = Rig("powerShield", state: s => s.shieldButtonOn = held);
        UseAndWait(rig);
        Assert.True(rig.State.shieldButtonOn);
        // With a charge already held the pick-up stays for later; otherwise it is used up.
        Assert.Equal(held, !Gone(rig));
        Assert.Equal(held ? 0 : 1, rig.Played("pickup"));
        if (held) Assert.Contains(rig.Speech.textComponent!.Text, SpeechRig.Texts("zeru_has_shield_", 1, 13));
    }

    [Fact]
    public void An_xp_pack_gives_three_hundred_points_and_says_so()
    {
        using var rig = Rig("xpPack", state: s => s.xPoints = 40);
        rig.Approach(Object(rig), offset: 1.2f);
        rig.PressUse(framesAfter: 0);
        rig.Step();
        Assert.Equal(IteractController.PointsTextState, rig.Level.pointsText!.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        Assert.Equal(340, rig.State.xPoints);
        Assert.Equal(new[] { "XP +300" }, rig.FloatingTexts());
    }

    [Fact]
    public void A_fire_rate_booster_makes_the_gun_in_hand_fire_half_as_often_again_and_leaves_the_others()
    {
        using var rig = Rig("firePower", state: s => { s.activatedGun = 3; s.gunsAvailable[3] = true; });
        // The intervals are copied into a list before the pick-up is used, since the booster
        // changes the guns themselves.
        var before = rig.Inventory.guns.Select(g => g.GetComponent<Quarrow.Game.Player.Guns.Gun>()!.timeBetweenShots).ToList();
        rig.Approach(Object(rig), offset: 1.2f);
        rig.PressUse();
        Assert.Equal(new[] { "Fire rate up!" }, rig.FloatingTexts());
        var after = rig.Inventory.guns.Select(g => g.GetComponent<Quarrow.Game.Player.Guns.Gun>()!.timeBetweenShots).ToList();
        // Half as many shots again means the pause divided by 1.5: 0.6 s would become 0.4 s. Only
        // gun 3, the one in hand, may differ.
        for (var n = 0; n < before.Count; n++) Assert.Equal(n == 3 ? before[n] / 1.5f : before[n], after[n], 5);
    }

    [Fact]
    public void A_speed_booster_adds_to_the_stored_speed_and_the_player_walks_faster_at_once()
    {
        using var rig = Rig("speedIncreaser");
        var stored = rig.State.moveSpeed;
        UseAndWait(rig);
        Assert.Equal(stored + 0.22f, rig.State.moveSpeed, 5);
        // The stored speed and the player's own copy must both have risen, or the boost would not
        // be felt until the copy was next renewed.
        Assert.Equal(stored + 0.22f, rig.Player.moveSpeed, 5);
        rig.Run.Input.SetAxis("Horizontal", 1f);
        // A few frames let the input reach the body's velocity.
        rig.Step(5);
        Assert.Equal(stored + 0.22f, rig.Player.GetComponent<Engine.Physics.RigidBody>()!.Velocity.X, 2);
    }

    [Fact]
    public void A_gun_lying_about_shows_its_name_and_picture_and_is_taken_into_the_hand()
    {
        using var rig = Rig("gun", c => c.whichGun = 5);
        var gun = Object(rig);
        var picture = gun.GetComponent<SpriteRenderer>()!.Sprite;
        Assert.Same(rig.Inventory.guns[5].GetComponent<SpriteRenderer>()!.Sprite, picture);
        rig.Approach(gun, offset: 1.2f);
        // Guns are numbered from 0 but their texts from 1, so gun 5 has the name gun_6.
        Assert.Equal(Quarrow.Game.Localization.Locale.Text("gun_6"), rig.ArrowText());
        Assert.Equal(IteractController.GunPanelUpState, rig.Level.gunDescriptionPanelAnim!.CurrentStateName);
        rig.PressUse(framesAfter: 0);
        rig.Step();
        Assert.Equal(IteractController.GunPanelDownState, rig.Level.gunDescriptionPanelAnim.CurrentStateName);
        Assert.Equal(IteractController.ButtonUpdateState, rig.Level.gunInventoryButton!.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        Assert.True(rig.State.gunsAvailable[5]);
        Assert.Equal(5, rig.State.activatedGun);
        Assert.True(rig.Inventory.guns[5].ActiveSelf);
        Assert.Equal(1, rig.Played("gun_pickup"));
        // The picture is hidden at once, though the object itself stays until its 0.7 s are over.
        Assert.False(gun.GetComponent<SpriteRenderer>()!.Enabled);
        rig.StepSeconds(0.8f);
        Assert.True(Gone(rig));
    }

    [Fact]
    public void A_gun_already_owned_stays_and_the_player_says_he_has_one()
    {
        using var rig = Rig("gun", c => c.whichGun = 2, s => s.gunsAvailable[2] = true);
        UseAndWait(rig);
        Assert.False(Gone(rig));
        // Gun 0 stays in hand: the refused gun is not switched to, even though it is owned.
        Assert.Equal(0, rig.State.activatedGun);
        Assert.Contains(rig.Speech.textComponent!.Text, SpeechRig.Texts("zeru_hasgun_", 1, 11));
    }

    [Fact]
    public void Taking_a_pick_up_from_a_group_of_objects_takes_only_the_pick_up()
    {
        GameObject group = null!;
        using var rig = new StationRig(r =>
        {
            group = r.Sim.CreateObject("Objects");
            // The pack and the bed share a parent. UseAndWait acts on whichever controller is
            // found first, which has to be the pack.
            r.Place("xpPack", At).Transform.SetParent(group.Transform);
            r.Place("bed", At + new Vector3(6f, 0f, 0f)).Transform.SetParent(group.Transform);
        });
        rig.PastStartUp();
        UseAndWait(rig);
        Assert.False(group.IsDestroyed);
        // The one controller left is the bed's, and the group that held them both is still whole.
        Assert.Single(rig.Sim.FindObjectsOfType<IteractController>());
    }

    [Fact]
    public void A_waiting_companion_is_called_recorded_and_stops_answering()
    {
        using var rig = Rig("companion", c => c.whichComp = 2);
        var c = Object(rig);
        rig.Approach(c, offset: 1.2f);
        rig.PressUse();
        Assert.True(c.GetComponent<Companion>()!.readyToGo);
        Assert.True(rig.State.companionsAvailable[2]);
        // Disabling the controller ends the prompts while the companion's object lives on, unlike
        // a pick-up that is used up.
        Assert.False(c.Enabled);
        Assert.Equal(1, rig.Played("companion_call"));
        var greetings = SpeechRig.Texts("zeru_comp_go_", 2, 16);
        // The greeting may come from the localized lines or from PlayerText's own list, so either
        // is accepted.
        foreach (var g in PlayerText.CompanionGreetings) greetings.Add(g);
        Assert.Contains(rig.Speech.textComponent!.Text, greetings);
        rig.StepSeconds(0.7f);
        // The player can shoot again once the use is over.
        Assert.True(rig.Player.canShoot);
    }

    [Fact]
    public void A_dead_companion_gets_a_line_at_every_visit()
    {
        using var rig = Rig("companionDeadBody");
        var body = Object(rig);
        var lines = SpeechRig.Texts("zeru_comp_dead_", 1, 20);
        for (var visit = 0; visit < 2; visit++)
        {
            rig.Approach(body, offset: 1.2f);
            Assert.Single(rig.Arrows());
            rig.PressUse();
            Assert.Contains(rig.Speech.textComponent!.Text, lines);
            // Empties the bubble so that the second visit can't pass on the line left from the
            // first.
            rig.Speech.textComponent.Text = "";
            rig.Leave();
        }
        // The body is never marked as used, which is why it prompts again at the next visit.
        Assert.False(body.hasBeenUsed);
    }
}
