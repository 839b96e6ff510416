/*
 * Steps a level frame by frame and checks how its interface answers input, fights, speech and
 * pausing. Each test builds its own LevelRig, using the state callback for the flags it starts
 * from and the more callback for enemies, companions or services. It then changes one thing, runs
 * frames, and reads parts by path, animators by state name and sounds by their play count. Changes
 * to flags, positions or input need a frame before the interface follows, while Resume and
 * SkipPlayerText have effects that are checked straight after the call.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Ads;
using Quarrow.Game.Companions;
using Quarrow.Game.Level;
using Quarrow.Game.Setup;
using Quarrow.Game.Tests.Ads;

namespace Quarrow.Game.Tests.Level;

/// <summary>
/// A level's frames: the shield input and button, the gun-shop button and its sound, the minimap and gun-shop button
/// following the fight with and without a companion, the resume after the pause screen.
/// </summary>
public sealed class LevelFrameTests
{
    private const string Shop = "Canvas/TopBar/GunShopButton";
    private const string Map = "Canvas/Minimap";

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void The_shield_input_raises_the_shield_only_with_a_charge(bool charge, bool upBefore, bool upAfter)
    {
        // Both rows start with the shield down, so only the charge differs between them.
        using var rig = new LevelRig(state: s => (s.shieldButtonOn, s.playerInvincibleOn) = (charge, upBefore));
        rig.Step(2);
        Assert.Equal(charge, rig.Part("Canvas/BottomBar/ShieldButton").GetComponent<Button>()!.Interactable);
        // The input is pressed even without a charge, when the button cannot be used. In that row
        // the shield must stay down and its sound silent, so the input has to respect the charge
        // as the button does.
        rig.Run.Input.Press("Shield");
        rig.Step();
        rig.Run.Input.Release("Shield");
        rig.Step();
        Assert.Equal(upAfter, rig.State.playerInvincibleOn);
        // Raising the shield spends the charge, so the flag is off in both rows: used up in the
        // first, never set in the second.
        Assert.False(rig.State.shieldButtonOn);
        Assert.Equal(charge ? 1 : 0, rig.Plays(rig.Level.shieldOnSound));
        Assert.False(rig.Part("Canvas/BottomBar/ShieldButton").GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Raising_the_shield_asks_for_an_interstitial_and_says_so_when_it_is_up_already(bool upBefore, bool charge, bool chargeAfter)
    {
        var run = BridgeRig.Run(out var native);
        // Only the native object is needed from this run. It is registered below as the player
        // class in the level's own simulation, so the run can be closed at once.
        run.Dispose();
        using var rig = new LevelRig(state: s => (s.shieldButtonOn, s.playerInvincibleOn) = (charge, upBefore), more: (r, sim) =>
        {
            var classes = new Engine.Platform.NativeClasses();
            classes.Register(Engine.Platform.NativeClasses.PlayerClass, native);
            sim.SetService(classes);
            BridgeRig.Bridge(sim);
        });
        rig.Step(2);
        // Commands may already have been sent while the level started, so only those after this
        // count belong to the call.
        var before = native.Activity!.Commands.Count;
        rig.Level.AcivateShield();
        Assert.True(rig.State.playerInvincibleOn);
        // With the shield already up the charge is kept and the other sound plays; otherwise the
        // charge is spent and the raising sound plays.
        Assert.Equal(chargeAfter, rig.State.shieldButtonOn);
        Assert.Equal(upBefore ? 0 : 1, rig.Plays(rig.Level.shieldOnSound));
        Assert.Equal(upBefore ? 1 : 0, rig.Plays(rig.Level.shieldIsActiveAlready));
        // Exactly one command goes out in both rows, so the request does not depend on whether the
        // shield was really raised.
        var sent = Assert.Single(native.Activity.Commands.Skip(before));
        // Spaces are removed first, so the check does not depend on how the JSON is laid out.
        Assert.Contains("\"name\":\"1\"", sent.Replace(" ", ""));
        Assert.Contains(rig.Run.Log.Entries, e => e.Message == "这里是护盾呀");
    }

    [Fact]
    public void The_gun_shop_button_shows_once_the_shop_is_found_and_its_sound_plays_once_a_level()
    {
        using var rig = new LevelRig();
        rig.Step(3);
        Assert.False(rig.Part(Shop).ActiveSelf);
        rig.State.weaponryOn = true;
        rig.Step(3);
        Assert.True(rig.Part(Shop).ActiveSelf);
        Assert.Equal(1, rig.Plays(rig.Level.gunShopSound));
        // Taking the flag away and setting it again shows the button a second time. The play count
        // must still be one after 30 more frames, so the sound follows the level and not each
        // showing.
        rig.State.weaponryOn = false;
        rig.Step(2);
        Assert.False(rig.Part(Shop).ActiveSelf);
        rig.State.weaponryOn = true;
        rig.Step(30);
        Assert.Equal(1, rig.Plays(rig.Level.gunShopSound));
        Assert.True(rig.Level.played);
    }

    [Fact]
    public void Without_a_companion_the_minimap_and_gun_shop_button_leave_during_a_fight_and_come_back_after()
    {
        GameObject enemy = null!;
        using var rig = new LevelRig(state: s => s.weaponryOn = true, more: (r, sim) => enemy = r.Enemy(sim, new Vector3(40f, 0f, 0f)));
        rig.Step(3);
        // Without a companion only the player's own detection can start or end the fight, so the
        // enemy's position alone drives the animators.
        Assert.Null(rig.Level.companionAttackController);
        Assert.Equal("MinimapPopUp", rig.Animator(Map).CurrentStateName);
        Assert.Equal("GunShopButtonShow", rig.Animator(Shop).CurrentStateName);

        // The enemy jumps from x = 40 to x = 4 to start the fight, and later to x = 60 to end it.
        // It stays alive throughout, so distance and not its death brings the minimap and button
        // back.
        Teleport(enemy, new Vector3(4f, 0f, 0f));
        rig.Step(3);
        Assert.Equal("MinimapClose", rig.Animator(Map).CurrentStateName);
        Assert.Equal("GunShopButtonHide", rig.Animator(Shop).CurrentStateName);

        Teleport(enemy, new Vector3(60f, 0f, 0f));
        rig.Step(3);
        Assert.Equal("MinimapPopUp", rig.Animator(Map).CurrentStateName);
        Assert.Equal("GunShopButtonShow", rig.Animator(Shop).CurrentStateName);
    }

    [Theory]
    [InlineData(true, "MinimapClose", "GunShopButtonHide")]
    [InlineData(false, "MinimapPopUp", "GunShopButtonShow")]
    public void A_companion_that_fights_keeps_them_away_while_its_object_is_active(bool companionActive, string map, string shop)
    {
        GameObject companion = null!;
        using var rig = new LevelRig(state: s => s.weaponryOn = true, more: (r, sim) =>
        {
            companion = sim.CreateObject("Companion");
            companion.Transform.Position = new Vector3(50f, 0f, 0f);
            // The companion stands at x = 50 and the enemy at x = 53: three units, well inside her
            // radius of 8, while the player is too far away to notice.
            companion.AddComponent<CompanionAttackController>().detectEnemyRadius = 8f;
            // Far from the player, near the companion.
            r.Enemy(sim, new Vector3(53f, 0f, 0f));
        });
        rig.Step(3);
        Assert.NotNull(rig.Level.companionAttackController);
        // These two checks prove that the fight is the companion's alone; otherwise the closed
        // minimap could be the player's doing.
        Assert.True(rig.Level.companionAttackController!.IsEnemyAround);
        Assert.False(rig.Level.attackController!.IsEnemyAround);
        Assert.Equal("MinimapClose", rig.Animator(Map).CurrentStateName);
        Assert.Equal("GunShopButtonHide", rig.Animator(Shop).CurrentStateName);

        // The first row leaves the companion active and nothing may change. The second switches
        // her off with the enemy still beside her, and her fight must no longer count.
        companion.SetActive(companionActive);
        rig.Step(3);
        Assert.Equal(map, rig.Animator(Map).CurrentStateName);
        Assert.Equal(shop, rig.Animator(Shop).CurrentStateName);
    }

    [Fact]
    public void Resume_lets_time_run_brings_the_bars_and_the_stick_back_and_hides_its_button()
    {
        using var rig = new LevelRig();
        rig.Step(2);
        var stick = rig.Part("Canvas/Joystick");
        // The stick is moved and hidden, the resume button shown and time stopped by hand, so each
        // check after Resume sees a real change and not a starting value.
        stick.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(500f, 500f);
        stick.GetComponent<Image>()!.Enabled = false;
        rig.Part("Canvas/Resume").SetActive(true);
        rig.Sim.Time.TimeScale = 0f;
        rig.Level.Resume();
        Assert.Equal(1f, rig.Sim.Time.TimeScale);
        Assert.Equal(LevelManager.JoystickHome, stick.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.True(stick.GetComponent<Image>()!.Enabled);
        Assert.False(rig.Part("Canvas/Resume").ActiveSelf);
        // The animators take up their new states in a frame, so one must run before the bars are
        // checked, unlike the values above.
        rig.Step();
        Assert.Equal("InGamBtnTopMoveDown", rig.Animator("Canvas/TopBar").CurrentStateName);
        Assert.Equal("InGamBtnBottomMoveUp", rig.Animator("Canvas/BottomBar").CurrentStateName);
    }

    [Fact]
    public void The_bars_slide_in_after_the_start_and_the_black_screen_clears()
    {
        using var rig = new LevelRig();
        rig.Step();
        Assert.Equal("BlackScrFadeOut", rig.Animator("Canvas/BlackScreen").CurrentStateName);
        Assert.False(rig.Part("Canvas/LoadingScreen").ActiveSelf);
        // The bars still wait at 0.6 seconds after the first frame and are sliding at 0.8, so
        // their start must fall between the two.
        rig.Run.StepSeconds(0.6f);
        Assert.Equal("Waiting", rig.Animator("Canvas/TopBar").CurrentStateName);
        rig.Run.StepSeconds(0.2f);
        Assert.Equal("InGamBtnTopMoveDown", rig.Animator("Canvas/TopBar").CurrentStateName);
        Assert.Equal("InGamBtnBottomMoveUp", rig.Animator("Canvas/BottomBar").CurrentStateName);
        rig.Run.StepSeconds(1f);
        // A further second is enough for the slides to finish, and both bars must then rest
        // exactly at zero height.
        Assert.Equal(0f, rig.Part("Canvas/TopBar").GetComponent<RectTransform>()!.AnchoredPosition.Y);
        Assert.Equal(0f, rig.Part("Canvas/BottomBar").GetComponent<RectTransform>()!.AnchoredPosition.Y);
        Assert.False(rig.Part("Canvas/BlackScreen").GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void The_skip_button_comes_with_the_speech_and_a_press_ends_it_and_the_companions_bubbles()
    {
        TextMesh companionBubble = null!;
        using var rig = new LevelRig(more: (r, sim) =>
        {
            // The companion is put together by hand: a child with a text and a CompanionText, and
            // an entry in the level's companions list, through which the level can reach her
            // bubble.
            var companion = sim.CreateObject("Companion");
            var bubble = sim.CreateObject("Bubble", companion.Transform);
            companionBubble = bubble.AddComponent<TextMesh>();
            bubble.AddComponent<CompanionText>();
            r.Level.companions.Add(companion);
        });
        rig.Step(2);
        var button = rig.Part("Canvas/TextSkipButton");
        var speech = rig.Level.playerText!;
        Assert.NotNull(speech);
        Assert.False(button.ActiveSelf);

        speech.textComponent!.Enabled = true;
        rig.Step();
        Assert.True(button.ActiveSelf);
        var camera = Engine.Rendering.Display.Of(rig.Sim).MainCamera!;
        // The button sits where the speech's world position falls on the screen, so the expected
        // place comes from the same camera.
        var expected = camera.WorldToScreenPoint(speech.Transform.Position);
        Assert.Equal(expected.X, button.Transform.Position.X, 2);
        Assert.Equal(expected.Y, button.Transform.Position.Y, 2);

        // A bubble drawn moved to stay on the screen (a tenth of the view to the left and down) takes the button along.
        speech.textComponent.DrawnShift = new System.Numerics.Vector2(-0.1f, 0.1f);
        rig.Step();
        var height = Engine.Rendering.Display.Of(rig.Sim).Height;
        // Both parts of the shift are scaled by the screen's height, the horizontal one too. A
        // positive vertical shift points down while screen positions grow upward, so it is
        // subtracted: at a height of 500, the button moves 50 left and 50 down.
        Assert.Equal(expected.X - 0.1f * height, button.Transform.Position.X, 2);
        Assert.Equal(expected.Y - 0.1f * height, button.Transform.Position.Y, 2);
        speech.textComponent.DrawnShift = default;

        // Over the screen's edge, the button is held whole on it.
        speech.Transform.Position = camera.ScreenToWorldPoint(new Vector3(Engine.Rendering.Display.Of(rig.Sim).Width + 40f, height + 40f, 0f)) with { Z = speech.Transform.Position.Z };
        rig.Step();
        var skipRect = button.GetComponent<RectTransform>()!;
        // The button's far edge lies (1 - pivot) times its size beyond its position. With a pivot
        // of 0.5 and a width of 100, its position is therefore held 50 from the right edge; the
        // top works the same way.
        Assert.Equal(Engine.Rendering.Display.Of(rig.Sim).Width - (1f - skipRect.Pivot.X) * skipRect.WorldSize.X, button.Transform.Position.X, 2);
        Assert.Equal(height - (1f - skipRect.Pivot.Y) * skipRect.WorldSize.Y, button.Transform.Position.Y, 2);

        // A line that runs out by itself takes the button with it.
        speech.textComponent.Enabled = false;
        rig.Step();
        Assert.False(button.ActiveSelf);

        // The player's speech is off here, so the companion's bubble alone must bring the button
        // up.
        companionBubble.Enabled = true;
        rig.Step();
        Assert.True(button.ActiveSelf);
        speech.textComponent.Enabled = true;
        // No frame runs after this call: both bubbles, the finished flag and the button must be
        // settled when it returns.
        rig.Level.SkipPlayerText();
        Assert.True(speech.playerFinishedTalking);
        Assert.False(speech.textComponent.Enabled);
        Assert.False(companionBubble.Enabled);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void The_skip_button_goes_when_the_speaker_is_switched_off_mid_line()
    {
        // The player's object is switched off when he dies, a companion's when she falls: the bubble goes with it,
        // though its text is still enabled, and the button must not stay behind over the body.
        GameObject companion = null!;
        TextMesh companionBubble = null!;
        using var rig = new LevelRig(more: (r, sim) =>
        {
            companion = sim.CreateObject("Companion");
            var bubble = sim.CreateObject("Bubble", companion.Transform);
            companionBubble = bubble.AddComponent<TextMesh>();
            bubble.AddComponent<CompanionText>();
            r.Level.companions.Add(companion);
        });
        rig.Step(2);
        var button = rig.Part("Canvas/TextSkipButton");
        var speech = rig.Level.playerText!;
        // Both texts are enabled and stay so to the end; only the objects carrying them are
        // switched off. A check of the text's own flag alone would leave the button up.
        speech.textComponent!.Enabled = true;
        companionBubble.Enabled = true;
        rig.Step();
        Assert.True(button.ActiveSelf);

        rig.Level.player!.GameObject.SetActive(false);
        rig.Step();
        // One speaker has gone and the other has not, so the button must stay until nobody with an
        // enabled text is active.
        Assert.True(button.ActiveSelf, "the companion still speaks");
        companion.SetActive(false);
        rig.Step();
        Assert.False(button.ActiveSelf);
    }

    [Theory]
    [InlineData(InputNames.SkipLine, false, true)]
    [InlineData(InputNames.SkipLine, true, false)]
    [InlineData(InputNames.Fire, false, false)]
    [InlineData(InputNames.Submit, false, false)]
    public void The_skip_line_key_ends_the_line_on_show_unless_a_screen_holds_the_game(string pressed, bool paused, bool skips)
    {
        using var rig = new LevelRig(scene: "Level2");
        rig.Step(2);
        var speech = rig.Level.playerText!;
        speech.textComponent!.Enabled = true;
        // The flag is cleared first, so it can turn true only through the key pressed below.
        speech.playerFinishedTalking = false;
        rig.Step();
        // The pause comes before the tap, so the same key that skips in the first row must be
        // ignored while the screen holds the game.
        if (paused) rig.Run.Find<Quarrow.Game.Screens.PauseScreen>().PauseGame();
        rig.Run.Input.Tap(pressed);
        rig.Step();
        // The flag, the text and the button must agree: a skip changes all three, and an ignored
        // key leaves all three alone.
        Assert.Equal(skips, speech.playerFinishedTalking);
        Assert.Equal(!skips, speech.textComponent.Enabled);
        Assert.Equal(!skips, rig.Part("Canvas/TextSkipButton").ActiveSelf);
    }

    [Fact]
    public void Walking_and_firing_with_the_keys_neither_skip_the_speech_nor_raise_the_shield()
    {
        // Space is both fire and the screens' confirm, and the movement keys step the screens' selection.
        using var rig = new LevelRig(state: s => s.shieldButtonOn = true);
        // The shield is charged and a line is on show, so both buttons could be pressed if the
        // movement keys ever selected one.
        rig.Step(2);
        var speech = rig.Level.playerText!;
        speech.textComponent!.Enabled = true;
        rig.Step();
        foreach (var axis in new[] { "Vertical", "Horizontal" })
        {
            rig.Run.Input.SetAxis(axis, 1f);
            rig.Step(3);
            rig.Run.Input.SetAxis(axis, 0f);
            for (var k = 0; k < 3; k++)
            {
                // Confirming presses whatever the interface has selected. It is tapped three times
                // after each axis, so a selection made by walking would show as a skipped line or
                // a raised shield.
                rig.Run.Input.Tap("Submit");
                rig.Step(2);
            }
        }
        Assert.True(speech.textComponent.Enabled);
        Assert.False(speech.playerFinishedTalking);
        Assert.False(rig.State.playerInvincibleOn);
        // This is the rule behind the checks above: walking selects nothing, so confirm has
        // nothing to press.
        Assert.Null(InterfaceSystem.Of(rig.Sim).SelectedObject);
    }

    /// <summary>
    /// Sets the position directly, without walking through the space between; the level notices
    /// only in the frames stepped afterwards.
    /// </summary>
    private static void Teleport(GameObject o, Vector3 to) => o.Transform.Position = to;
}
