/*
 * Drives the gun inventory through a rig whose state object records which guns are owned and which
 * is equipped. A test sets the state or the guns in the rig's callbacks, steps a frame so start-up
 * has run, then taps the switch button, fires or calls the inventory directly, and checks the
 * result after another step. Two numbers matter: `State.activatedGun` is the gun in hand, while
 * `Inventory.activeGun` is the cursor from which the next switch searches. They agree after a
 * switch but may differ after a gun is equipped from outside.
 */
using System.Numerics;
using Quarrow.Game.Localization;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Tests.Localization;

namespace Quarrow.Game.Tests.Player.Guns;

/// <summary>Owning, equipping, switching and losing guns, as the state object keeps them.</summary>
public class InventoryTests
{
    private static void Own(GunRig rig, params int[] guns)
    {
        foreach (var g in guns) rig.State.gunsAvailable[g] = true;
    }

    [Fact]
    public void The_gun_equipped_in_the_state_object_is_the_only_active_gun_at_the_start_and_becomes_owned()
    {
        // Gun 9 is named as equipped but not marked as owned, so the ownership checked below must
        // come from start-up itself.
        using var rig = new GunRig(state: s => s.activatedGun = 9);
        rig.Step();
        Assert.Same(rig.GunAt(9), rig.Equipped);
        Assert.Equal(9, rig.Inventory.activeGun);
        Assert.True(rig.State.gunsAvailable[9]);
        Assert.Same(rig.GunAt(9).GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite, rig.InventoryImage.Sprite);
    }

    /// <summary>
    /// Each row gives the owned guns, the starting gun and the gun expected after each press. With
    /// guns 0, 2, 5 and 11 and a start at 5, the presses give 11, then wrap to 0, 2 and 5. The row
    /// with gun 21 wraps from the highest number, the one with a single gun stays on it, and the
    /// one with 4 and 6 wraps past gun 0 because it is not owned.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 7 }, 7, new[] { 0, 3, 7 })]
    [InlineData(new[] { 0 }, 0, new[] { 0, 0 })]
    [InlineData(new[] { 0, 21 }, 0, new[] { 21, 0 })]
    [InlineData(new[] { 0, 2, 5, 11 }, 5, new[] { 11, 0, 2, 5 })]
    [InlineData(new[] { 4, 6 }, 6, new[] { 4, 6 })]
    public void The_switch_goes_to_the_next_owned_gun_and_wraps_round(int[] owned, int start, int[] sequence)
    {
        using var rig = new GunRig(state: s =>
        {
            // The state starts with the basic gun owned, so without the clearing the row with only
            // guns 4 and 6 would stop at gun 0 when it wraps.
            Array.Clear(s.gunsAvailable);
            foreach (var g in owned) s.gunsAvailable[g] = true;
            s.activatedGun = start;
        });
        rig.Step();
        var presses = 0;
        foreach (var expected in sequence)
        {
            // A tap is read during the following step, so each press needs a frame of its own
            // before the gun, the cursor, the state and the picture are compared.
            rig.Run.Input.Tap(InventoryManager.ChangeGunButton);
            rig.Step();
            presses++;
            Assert.Same(rig.GunAt(expected), rig.Equipped);
            Assert.Equal(expected, rig.Inventory.activeGun);
            Assert.Equal(expected, rig.State.activatedGun);
            Assert.Same(rig.GunAt(expected).GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite, rig.InventoryImage.Sprite);
        }
        // The switch sound plays for every press, also when there is nothing to switch to.
        Assert.Equal(presses, rig.Played(GunRig.SwitchSound));
    }

    [Fact]
    public void The_on_screen_inventory_button_switches_too_and_a_held_button_switches_once()
    {
        using var rig = new GunRig(state: s => s.gunsAvailable[3] = true);
        rig.Step();
        rig.Run.InputModule.PressOnScreenButton(InventoryManager.InventoryScreenButton);
        // The button stays down for five frames, yet only the first may switch: with guns 0 and 3
        // owned, a switch on each frame would also end on gun 3, which is why the sound is counted
        // too.
        rig.Step(5);
        rig.Run.InputModule.ReleaseOnScreenButton(InventoryManager.InventoryScreenButton);
        rig.Step();
        Assert.Same(rig.GunAt(3), rig.Equipped);
        Assert.Equal(1, rig.Played(GunRig.SwitchSound));
    }

    /// <summary>
    /// `SetGunActive` changes the gun in hand and the state but leaves the cursor alone, so
    /// switching resumes from the gun last reached by a switch or at the start.
    /// </summary>
    [Fact]
    public void Equipping_from_outside_keeps_the_switch_cursor_where_it_was()
    {
        using var rig = new GunRig(state: s =>
        {
            s.gunsAvailable[3] = true;
            s.gunsAvailable[7] = true;
            s.activatedGun = 3;
        });
        rig.Step();
        // As the shop buys gun 12: equip it, then mark it owned.
        rig.Inventory.SetGunActive(12);
        rig.Inventory.ActivateGuns(12);
        rig.Step();
        Assert.Same(rig.GunAt(12), rig.Equipped);
        Assert.Equal(12, rig.State.activatedGun);
        Assert.Equal(3, rig.Inventory.activeGun);
        Assert.True(rig.State.gunsAvailable[12]);

        // The search starts after cursor 3 and not after gun 12 in hand: it finds 7, then 12, and
        // then wraps to 0, which the state owns from the start.
        var order = new List<int>();
        for (var k = 0; k < 3; k++)
        {
            rig.Run.Input.Tap(InventoryManager.ChangeGunButton);
            rig.Step();
            order.Add(rig.Inventory.activeGun);
        }
        Assert.Equal(new[] { 7, 12, 0 }, order);
    }

    /// <summary>
    /// Rows hold the owned guns, the starting gun, the gun picked up and the guns in hand after
    /// each press. In the first row the cursor is still 0 and the next owned gun is 1, already in
    /// hand, so it is passed over and the search wraps to 0. In the second, 2 is passed over for 4;
    /// in the third, 6 is passed over and the search wraps to 0.
    /// </summary>
    [Theory]
    // A gun picked up beside the basic gun: the first press must go back to the basic gun, not "to" the gun in hand.
    [InlineData(new[] { 0 }, 0, 1, new[] { 0, 1, 0 })]
    [InlineData(new[] { 0, 4 }, 0, 2, new[] { 4, 0, 2 })]
    [InlineData(new[] { 0, 4 }, 4, 6, new[] { 0, 4, 6 })]
    public void After_a_pick_up_the_first_switch_leaves_the_gun_in_hand(int[] owned, int start, int pickedUp, int[] sequence)
    {
        using var rig = new GunRig(state: s =>
        {
            foreach (var g in owned) s.gunsAvailable[g] = true;
            s.activatedGun = start;
        });
        rig.Step();
        // As a gun lying in the level is taken: equip it, then mark it owned.
        rig.Inventory.SetGunActive(pickedUp);
        rig.Inventory.ActivateGuns(pickedUp);
        rig.Step();
        // The gun in hand is read from the state because the cursor alone would not show a press
        // that equips the same gun again.
        var inHand = new List<int>();
        foreach (var _ in sequence)
        {
            rig.Run.Input.Tap(InventoryManager.ChangeGunButton);
            rig.Step();
            inHand.Add(rig.State.activatedGun);
            Assert.Same(rig.GunAt(rig.State.activatedGun), rig.Equipped);
        }
        Assert.Equal(sequence, inHand);
    }

    [Fact]
    public void The_shot_that_wears_a_gun_out_is_fired_then_the_gun_is_lost_and_the_basic_gun_comes_back()
    {
        // The limit of 3 is reached well within the hold, so one hold covers the last shot, the
        // break and the return to gun 0. The separate "Heavy" template lets gun 5's shots be
        // counted apart from those the basic gun fires afterwards.
        using var rig = new GunRig(
            r =>
            {
                var g = r.GunAt(5);
                g.gunMaxDepreciation = 3;
                g.timeBetweenShots = 0.1f;
                var heavy = GunRig.ShotTemplate("Heavy", BulletType.bullet, speed: 100f);
                g.projectileRB = heavy.GetComponent<Engine.Physics.RigidBody>();
            },
            state: s =>
            {
                s.gunsAvailable[5] = true;
                s.activatedGun = 5;
            });
        rig.Step();
        // The player stands away from the origin so that the position check can tell a notice
        // placed at the player from one left at zero.
        rig.Player.Transform.Position = new Vector3(2f, -1f, 0f);
        rig.HoldFire(30);
        Assert.Equal(3, rig.Shots("Heavy").Count);
        Assert.False(rig.GunAt(5).GameObject.ActiveSelf);
        Assert.Same(rig.GunAt(0), rig.Equipped);
        Assert.False(rig.State.gunsAvailable[5]);
        Assert.Equal(0, rig.State.activatedGun);
        // The wear goes back to zero with the loss, so gun 5 does not carry its old wear if it is
        // gained again.
        Assert.Equal(0, rig.GunAt(5).gunDepreciation);
        var notice = Assert.Single(rig.Sim.AllObjects(), o => o.Name == "GunBroke");
        Assert.Equal(new Vector3(2f, -1f, 0f), notice.Transform.Position);
        // The held button goes on firing with the basic gun.
        Assert.NotEmpty(rig.Shots());
        Assert.Same(rig.GunAt(0).GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite, rig.InventoryImage.Sprite);
    }

    /// <summary>
    /// Gun 0 breaks like the others, with a notice and its wear reset, but it is the gun the player
    /// falls back to and so must remain owned.
    /// </summary>
    [Fact]
    public void The_basic_gun_wearing_out_stays_owned_and_equipped_with_its_wear_reset()
    {
        using var rig = new GunRig(r =>
        {
            r.GunAt(0).gunMaxDepreciation = 2;
            r.GunAt(0).timeBetweenShots = 0.5f;
        });
        rig.Step();
        rig.HoldFire(20);
        Assert.Equal(2, rig.Shots().Count);
        Assert.Same(rig.GunAt(0), rig.Equipped);
        Assert.True(rig.State.gunsAvailable[0]);
        Assert.Equal(0, rig.GunAt(0).gunDepreciation);
        Assert.Single(rig.Sim.AllObjects(), o => o.Name == "GunBroke");
        // Worn out again after two more shots, not one.
        rig.HoldFire(30);
        Assert.Equal(4, rig.Shots().Count);
        Assert.Equal(2, rig.Sim.AllObjects().Count(o => o.Name == "GunBroke"));
    }

    /// <summary>
    /// Columns are the least and greatest damage, the seconds between shots, and the two expected
    /// figures. For 5 to 8 the middle is 6.5, shown as 6, and 1 / 0.5 gives 2 shots a second; for
    /// 24 to 33 it is 28.5, shown as 28, and 1 / 0.07 = 14.29 gives 14.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 0.5f, 6, 2f)]
    [InlineData(3, 5, 0.3f, 4, 3f)]
    [InlineData(10, 10, 0.1f, 10, 10f)]
    [InlineData(0, 1, 0.16f, 0, 6f)]
    [InlineData(24, 33, 0.07f, 28, 14f)]
    // Half a shot a second rounds to the even neighbour.
    [InlineData(1, 2, 2f, 1, 0f)]
    public void The_shop_figures_are_the_middle_damage_rounded_down_and_the_rounded_shots_a_second(int min, int max, float interval, int damage, float rate)
    {
        // Gun 9 is never equipped, so it never has a frame of its own; the shop still shows its figures.
        using var rig = new GunRig(r =>
        {
            var t = GunRig.ShotTemplate("Other", BulletType.bullet, speed: 100f);
            t.GetComponent<Bullet>()!.minHitPoints = min;
            t.GetComponent<Bullet>()!.maxHitPoints = max;
            r.GunAt(9).projectileRB = t.GetComponent<Engine.Physics.RigidBody>();
            r.GunAt(9).timeBetweenShots = interval;
        });
        rig.Step();
        Assert.False(rig.GunAt(9).GameObject.ActiveSelf);
        Assert.Equal(damage, rig.GunAt(9).bulletDamage);
        Assert.Equal(rate, rig.GunAt(9).attackRate);
    }

    [Fact]
    public void Gun_names_come_from_the_language_table_by_number_plus_one()
    {
        var english = string.Join("\n", Enumerable.Range(1, 22).Select(k => $"gun_{k}=Gun name {k}"));
        // The two tables give different names for the same keys, so a name taken from the wrong
        // language fails the test. Keys count from 1 and guns from 0, hence gun 4 reads `gun_5`.
        var french = string.Join("\n", Enumerable.Range(1, 22).Select(k => $"gun_{k}=Nom {k}")) + "\ngunbroke=Arme cassée";
        using var fixture = new LocaleFixture().WithLanguage("English", english).WithLanguage("French", french);
        // The content must be in place as a service before the locale is attached, and the
        // language chosen before the guns first ask for their names.
        void UseFrench(Engine.Headless.HeadlessRunner run)
        {
            run.Simulation.SetService(fixture.Content);
            Locale.Attach(run.Simulation);
            Locale.CurrentLanguage = "French";
        }
        using var rig = new GunRig(r => r.GunAt(4).gunMaxDepreciation = 1, state: s => s.activatedGun = 4, before: UseFrench);
        rig.Step();
        Assert.Equal(Enumerable.Range(1, 22).Select(k => $"Nom {k}"), rig.Inventory.gunNames);
        Assert.Equal("Nom 5", rig.GunAt(4).gunName);
        // Its one shot breaks gun 4; the notice says so in the current language, and the basic gun takes its name.
        rig.HoldFire(1);
        rig.Step();
        var notice = Assert.Single(rig.Sim.AllObjects(), o => o.Name == "GunBroke");
        Assert.Equal("Arme cassée", notice.GetComponentInChildren<Engine.Rendering.TextMesh>()!.Text);
        Assert.Equal("Nom 1", rig.GunAt(0).gunName);
    }

    /// <summary>
    /// The state has three entries, none of them set, and equips a gun beyond the end. Start-up
    /// must lengthen the list to the full gun count before it can mark gun 6, and the added entries
    /// must stay false.
    /// </summary>
    [Fact]
    public void A_short_list_of_owned_guns_counts_the_missing_ones_as_not_owned_and_grows_when_one_is_gained()
    {
        using var rig = new GunRig(state: s =>
        {
            s.gunsAvailable = new bool[3];
            s.activatedGun = 6;
        });
        rig.Step();
        Assert.Same(rig.GunAt(6), rig.Equipped);
        Assert.Equal(GunRig.GunCount, rig.State.gunsAvailable.Length);
        Assert.Equal(new[] { 6 }, Enumerable.Range(0, GunRig.GunCount).Where(n => rig.State.gunsAvailable[n]));
        rig.Run.Input.Tap(InventoryManager.ChangeGunButton);
        rig.Step();
        Assert.Same(rig.GunAt(6), rig.Equipped);
        // `ActivateGuns` only marks gun 2 as owned; the press that follows equips it, wrapping
        // from 6 to 2.
        rig.Inventory.ActivateGuns(2);
        rig.Run.Input.Tap(InventoryManager.ChangeGunButton);
        rig.Step();
        Assert.Same(rig.GunAt(2), rig.Equipped);
    }
}
