/*
 * Checks buying, browsing and topping up in the gun shop by driving the real screen through a
 * ScreenRig. Each test starts from OpenShop, which sets the points, fixes one price and opens the
 * shop by its input, so the game is already paused when the test body begins. The tests then call
 * the shop's methods or click its buttons, step the simulation, and read back the shared player
 * state, the texts, the sounds played and the animator states. The rig belongs to the test that
 * asked for it and is disposed there.
 */
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Screens;

public sealed class GunShopTests
{
    public enum Outcome { TooFewPoints, AlreadyOwned, Bought }

    /// <summary>
    /// The first row is the telling one: 400 points for an owned gun at 500 gives TooFewPoints, not
    /// AlreadyOwned, because the price is looked at first. With exactly 500 points the gun is
    /// bought and 0 remain, so the price is an inclusive limit. A refused purchase leaves the
    /// points as they were.
    /// </summary>
    public static TheoryData<int, int, bool, int, Outcome> Purchases => new()
    {
        // points, gun, owned -> points after, outcome (gun 2 costs 500 here)
        { 400, 2, true, 400, Outcome.TooFewPoints },
        { 400, 2, false, 400, Outcome.TooFewPoints },
        { 600, 2, false, 100, Outcome.Bought },
        { 500, 2, false, 0, Outcome.Bought },
        { 600, 2, true, 600, Outcome.AlreadyOwned },
        { 600, 0, true, 600, Outcome.AlreadyOwned },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_tests_the_price_before_ownership_and_a_bought_gun_is_owned_equipped_and_paid_for(
        int points, int gun, bool owned, int pointsAfter, Outcome outcome)
    {
        using var rig = OpenShop(points);
        // The flag is written to slot 2 whatever gun the row buys. In the row for gun 0 it
        // therefore changes nothing about the gun bought, and the refusal there comes from gun 0
        // being owned from the start.
        rig.State.gunsAvailable[2] = owned;
        rig.Shop.ChoseGun(gun);
        rig.Shop.GetGun();
        rig.Step();

        Assert.Equal(pointsAfter, rig.State.xPoints);
        Assert.Equal(outcome == Outcome.TooFewPoints, rig.Shop.noPointsText!.ActiveSelf);
        Assert.Equal(outcome == Outcome.AlreadyOwned, rig.Shop.purchaseFailure!.ActiveSelf);
        Assert.Equal(outcome == Outcome.Bought, rig.Shop.purchaseSucceed!.ActiveSelf);
        var clip = outcome switch
        {
            Outcome.TooFewPoints => rig.Shop.buySoundDenied,
            Outcome.AlreadyOwned => rig.Shop.buySoundFailure,
            _ => rig.Shop.buySoundSuccess,
        };
        // Exactly one play is expected, so a clip played twice fails just as a missing one does.
        Assert.Equal(1, rig.Plays(clip));
        if (outcome == Outcome.Bought)
        {
            Assert.True(rig.State.gunsAvailable[gun]);
            Assert.Equal(gun, rig.State.activatedGun);
            Assert.True(rig.Shop.gunsToBuy[gun].ActiveSelf);
        }
        else
        {
            // A refusal must not change ownership: gun 2 keeps the value the row gave it, and gun
            // 0 stays owned.
            Assert.Equal(owned || gun == 0, rig.State.gunsAvailable[gun]);
        }
        // What a restart, a revive or a continue reads back: the checkpoint of the level's start (where only the basic
        // gun is owned) with the bought gun, and nothing else of the level's play.
        rig.State.healthPoints = 7;
        // Load overwrites the live state. The 7 was put only into memory, so reading 200 below
        // shows that the purchase did not save the current health along with the gun.
        rig.State.Load();
        // In the row with 600 points and gun 2 owned, ownership was set in memory only. After the
        // load it is false again, since no purchase wrote it down.
        Assert.Equal(outcome == Outcome.Bought || gun == 0, rig.State.gunsAvailable[gun]);
        Assert.Equal(200, rig.State.healthPoints);
    }

    [Fact]
    public void Opened_before_any_page_turn_the_shop_shows_the_first_guns_own_figures()
    {
        using var rig = OpenShop(0);
        var first = rig.Shop.gunsToBuy[0].GetComponent<Gun>()!;
        Assert.Equal(0, rig.Shop.gunToBuy);
        Assert.Equal(first.bulletDamage.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Shop.bulletDamage!.Text);
        Assert.Equal(first.attackRate.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Shop.attackRate!.Text);
        Assert.Equal(first.gunPrice + "P", rig.Shop.gunPrice!.Text);
        // The equality above would also hold if both sides were zero; this makes sure a real
        // figure is shown.
        Assert.NotEqual("0", rig.Shop.bulletDamage.Text);
        // A gun may carry its sprite on itself or on a child. The search includes inactive
        // children, because a gun that is not equipped may be switched off.
        Assert.Same(first.GetComponent<Engine.Rendering.SpriteRenderer>()?.Sprite ?? first.GetComponentInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true)?.Sprite,
            rig.Shop.gunImage!.GetComponent<Engine.Interface.Image>()!.Sprite);
    }

    [Fact]
    public void Paging_shows_each_guns_damage_rate_name_and_price_and_stops_at_both_ends()
    {
        using var rig = OpenShop(0);
        var guns = rig.Shop.gunsToBuy;
        rig.Shop.SelectPrevGun();
        Assert.Equal(0, rig.Shop.gunToBuy);
        rig.Shop.SelectNextGun();
        var second = guns[1].GetComponent<Gun>()!;
        Assert.Equal(1, rig.Shop.gunToBuy);
        Assert.Equal(second.bulletDamage.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Shop.bulletDamage!.Text);
        Assert.Equal(second.attackRate.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Shop.attackRate!.Text);
        Assert.Equal(second.gunPrice + "P", rig.Shop.gunPrice!.Text);
        Assert.Equal(rig.Level.Run.Find<InventoryManager>().gunNames[1], rig.Shop.gunName!.Text);
        Assert.NotEqual("0", rig.Shop.bulletDamage.Text);

        // From page 1 the last page is Count - 2 turns away, so Count + 3 turns leave five to
        // spare. The index must stop at the end instead of wrapping or running out of the list.
        for (var i = 0; i < guns.Count + 3; i++) rig.Shop.SelectNextGun();
        Assert.Equal(guns.Count - 1, rig.Shop.gunToBuy);
        Assert.Equal(guns[^1].GetComponent<Gun>()!.gunPrice + "P", rig.Shop.gunPrice.Text);
    }

    [Fact]
    public void The_top_up_panel_takes_the_shops_place_and_its_packs_credit_points_through_a_watched_video()
    {
        using var rig = OpenShop(300);
        rig.Shop.TopUpWallet();
        rig.Step();
        Assert.True(rig.Animator("Dimmer/TopUpPanel").IsInState(ScreenStates.PanelIn));
        Assert.True(rig.Animator("Dimmer/ShopPanel").IsInState(ScreenStates.PanelOut));

        rig.Part("Dimmer/TopUpPanel/Pack2").GetComponent<Engine.Interface.Button>()!.Click();
        rig.Step();
        Assert.EndsWith("{\"cmd\":\"6\"}", rig.Activity.Commands[^1]);
        // The click only sends the request. The points stay at 300 until the reward is reported,
        // and then become 300 + 2500 = 2800.
        Assert.Equal(300, rig.State.xPoints);
        rig.Rewarded();
        Assert.Equal(2800, rig.State.xPoints);
        // The credit must reach the settings file as well as memory, so that it outlives the
        // session.
        Assert.Equal(2800, GameOverTests.Read(rig, Quarrow.Game.State.SaveFiles.SettingsFileName).GetInt32("xPoints"));

        rig.Shop.BackToGunShop();
        rig.Step();
        Assert.True(rig.Animator("Dimmer/ShopPanel").IsInState(ScreenStates.PanelIn));
    }

    [Fact]
    public void Closing_the_shop_lets_the_game_run_and_switches_the_dimmer_off_0_4_s_later()
    {
        using var rig = OpenShop(0);
        Assert.False(rig.Level.Part("Canvas/LevelName").ActiveSelf);
        rig.Tap(InputNames.Shop);
        Assert.False(rig.Shop.gunShopBarShowed);
        Assert.Equal(1f, rig.TimeScale);
        // The two steps bracket the 0.4 s delay: at 0.3 s the dimmer must still be on, at 0.5 s it
        // must be off.
        rig.Level.Run.StepSeconds(0.3f);
        Assert.True(rig.Part("Dimmer").ActiveSelf);
        rig.Level.Run.StepSeconds(0.2f);
        Assert.False(rig.Part("Dimmer").ActiveSelf);
    }

    /// <summary>
    /// Points and price are set before the shop input is tapped, so the shop opens on them. The
    /// asserts here stop a test early if the shop did not open or the game did not pause.
    /// </summary>
    private static ScreenRig OpenShop(int points)
    {
        var rig = new ScreenRig(state: s => s.weaponryOn = true);
        rig.State.xPoints = points;
        // The Purchases table counts on this price, so changing it means recalculating the rows
        // for gun 2.
        rig.Shop.gunsToBuy[2].GetComponent<Gun>()!.gunPrice = 500;
        rig.Tap(InputNames.Shop);
        Assert.True(rig.Shop.gunShopBarShowed);
        Assert.Equal(0f, rig.TimeScale);
        return rig;
    }
}
