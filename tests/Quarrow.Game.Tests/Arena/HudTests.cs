/*
 * Loads the level interface from its real templates and checks its wiring, its layout, and how
 * touches, keys and the pad reach the game's inputs. xunit makes a new instance for each test, so
 * each starts with a freshly loaded level whose bars have slid in. Tests act through two doors: Ui
 * dispatches a pointer straight to the interface, while run.Input plays the part of the devices.
 * Results are read back through Input after a step or two, since a press is not visible until the
 * simulation has run.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Hud;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.Arena;

/// <summary>
/// The level interface as every level instances it, with the state object, the sound manager and the camera beside
/// it, on a 1280 x 720 screen; the on-screen buttons are pressed as the window presses them, through the interface's
/// pointer dispatch.
/// </summary>
public sealed class HudTests : IDisposable
{
    private static readonly ContentStore Content = ContentStore.FindDefault();
    private readonly HeadlessRunner run = new();

    // The sound manager renders the music when it loads, which takes seconds; only the test of the wiring needs it.
    public HudTests() : this(withSound: false)
    {
    }

    /// <summary>
    /// The display size is set before anything is spawned, so the interface is laid out for 1280 x
    /// 720 from the start, and the state object comes before the hud that shows its values.
    /// </summary>
    private HudTests(bool withSound)
    {
        var loader = GameContent.Install(run.Simulation, Content);
        run.Load("Hud", sim =>
        {
            Display.Of(sim).SetSize(1280, 720);
            sim.Spawn(loader.Template("templates/level/state"));
            if (withSound) sim.Spawn(loader.Template("templates/level/sound"));
            sim.Spawn(loader.Template("templates/level/camera"));
            sim.Spawn(loader.Template("templates/level/hud"));
        });
        // The bars slide in after the level has begun.
        run.StepSeconds(1.2f);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The side the game reads from. It is not run.Input, which the tests use to feed in keys,
    /// touches and axes.
    /// </summary>
    private InputModule Input => run.InputModule;
    private InterfaceSystem Ui => InterfaceSystem.Of(run.Simulation);
    private GameObject Hud => run.Find("HUD");
    /// <summary>
    /// The path starts below the HUD object. A path that leads nowhere fails here with a null
    /// reference, which in these tests means a part was renamed or moved in the template.
    /// </summary>
    private GameObject Part(string path) => Hud.Transform.Find(path)!.GameObject;

    /// <summary>
    /// Gives the centre in the same coordinates the pointer calls take, so a press lands on the
    /// part wherever the layout puts it.
    /// </summary>
    private Vector2 CentreOf(string path)
    {
        var c = Part(path).GetComponent<RectTransform>()!.WorldCentre;
        return new Vector2(c.X, c.Y);
    }

    /// <summary>
    /// xunit has already built this instance without sound, so the test makes a second one with it
    /// and runs the checks there.
    /// </summary>
    [Fact]
    public void The_level_manager_is_wired_to_the_copy_and_shows_health_and_points_from_the_state_object()
    {
        using var full = new HudTests(withSound: true);
        full.Wiring();
    }

    private void Wiring()
    {
        var level = run.Find<LevelManager>();
        // Same object, not equal text: the manager must hold the parts of this spawned copy and
        // not those of the template.
        Assert.Same(Part("Canvas/TopBar/HealthPanel/HealthText").GetComponent<TextField>(), level.healthText);
        Assert.Same(Part("Canvas/TopBar/PointsPanel/PointsText").GetComponent<TextField>(), level.pointsText);
        Assert.Same(Part("Canvas/TopBar/HealthPanel/HealthBar"), level.healthBar);
        Assert.Same(Part("Canvas"), level.canvas);

        var state = GlobalControl.control;
        Assert.Equal(22, state.gunsAvailable.Length);
        Assert.True(state.gunsAvailable[0]);
        Assert.Equal(4, state.companionsAvailable.Length);
        Assert.Equal(4, state.compHealthPoints.Length);
        Assert.Equal(6f, state.moveSpeed);
        // Picks the eighth audio source by position, so the order of the sources in the sound
        // template matters.
        Assert.Same(SoundManager.Live!.menuMusicSource, run.Find("SoundManager").GetComponents<Engine.Audio.AudioSource>()[7]);

        // The texts and the bar follow the state object with no call from the test. 150 of 200
        // health fills the bar to 0.75.
        state.healthPoints = 150;
        state.xPoints = 1234;
        run.Step(2);
        Assert.Equal("150/200", level.healthText!.Text);
        Assert.Equal("1234", level.pointsText!.Text);
        Assert.Equal(0.75f, Part("Canvas/TopBar/HealthPanel/HealthBar/Fill").GetComponent<Image>()!.FillAmount, 3);
    }

    /// <summary>
    /// The hit state has to fall back to "Rest" by itself within a second, or a second hit would
    /// not be seen to start anew. The death state has no such way back and is still playing after
    /// two seconds, with the fill faded below half.
    /// </summary>
    [Fact]
    public void The_health_bar_plays_the_hit_again_for_every_hit_and_holds_the_death()
    {
        var anim = Part("Canvas/TopBar/HealthPanel/HealthBar").GetComponent<Animator>()!;
        anim.Play("HealthBarHitAnim");
        run.Step(1);
        Assert.Equal("HealthBarHitAnim", anim.CurrentStateName);
        run.StepSeconds(1f);
        Assert.Equal("Rest", anim.CurrentStateName);
        anim.Play("HealthBarHitAnim");
        run.Step(1);
        Assert.Equal("HealthBarHitAnim", anim.CurrentStateName);
        anim.Play("PlayerDead");
        run.StepSeconds(2f);
        Assert.Equal("PlayerDead", anim.CurrentStateName);
        Assert.True(Part("Canvas/TopBar/HealthPanel/HealthBar/Fill").GetComponent<Image>()!.Color.A < 0.5f);
    }

    /// <summary>
    /// The button's picture is checked along with its input: it changes while pressed, and the idle
    /// sprite must return on release.
    /// </summary>
    [Theory]
    [InlineData("Canvas/BottomBar/FireButton", "Fire")]
    [InlineData("Canvas/BottomBar/GunButton", "GunInventory")]
    public void A_press_on_a_button_holds_its_input_until_the_finger_lifts(string button, string input)
    {
        var at = CentreOf(button);
        var face = Part(button).GetComponent<Image>()!;
        var idle = face.Sprite;

        Ui.PointerDown(0, at);
        run.Step(2);
        Assert.True(Input.GetButton(input));
        Assert.True(Input.GetOnScreenButton(input));
        Assert.NotSame(idle, face.Sprite);

        // The pointer is now far off the button, and the lift happens there too, so the release
        // must go to the button that took the press and not to what lies under the finger.
        Ui.PointerMove(0, at + new Vector2(300f, 200f));
        run.Step(2);
        Assert.True(Input.GetButton(input), "a finger sliding off keeps the button held, as a thumb on a phone does");

        Ui.PointerUp(0, at + new Vector2(300f, 200f));
        run.Step(2);
        Assert.True(Input.GetButtonUp(input));
        Assert.False(Input.GetButton(input));
        Assert.Same(idle, face.Sprite);
    }

    /// <summary>
    /// Down and up arrive before a single step has run. The press must still be kept for one frame:
    /// it reads as down after two steps, is not held, and is gone one step later.
    /// </summary>
    [Fact]
    public void A_click_shorter_than_a_frame_still_reads_as_one_press_of_gun_inventory()
    {
        var at = CentreOf("Canvas/BottomBar/GunButton");
        Ui.PointerDown(0, at);
        Ui.PointerUp(0, at);
        run.Step(2);
        Assert.True(Input.GetOnScreenButtonDown("GunInventory"));
        Assert.False(Input.GetOnScreenButton("GunInventory"));
        run.Step(1);
        Assert.False(Input.GetOnScreenButtonDown("GunInventory"));
    }

    /// <summary>
    /// Each pointer id counts as its own finger, so lifting finger 0 leaves finger 1 holding the
    /// button.
    /// </summary>
    [Fact]
    public void Two_fingers_on_fire_hold_it_until_both_lift_and_hiding_the_button_lets_go()
    {
        var at = CentreOf("Canvas/BottomBar/FireButton");
        Ui.PointerDown(0, at);
        Ui.PointerDown(1, at + new Vector2(5f, 5f));
        run.Step(2);
        Ui.PointerUp(0, at);
        run.Step(2);
        Assert.True(Input.GetButton("Fire"));

        // Finger 1 is still down here, so it is the hiding that ends the hold. Without that, a
        // button switched off mid-press would go on firing.
        Part("Canvas/BottomBar/FireButton").SetActive(false);
        run.Step(2);
        Assert.False(Input.GetButton("Fire"));
    }

    /// <summary>
    /// The point (640, 360) is the middle of the screen, clear of the buttons.
    /// </summary>
    [Fact]
    public void A_press_beside_the_buttons_presses_nothing_and_the_stick_takes_its_own_presses()
    {
        Ui.PointerDown(0, new Vector2(640f, 360f));
        run.Step(2);
        Assert.False(Input.GetButton("Fire"));
        Assert.False(Input.GetButton("GunInventory"));
        Ui.PointerUp(0, new Vector2(640f, 360f));
        run.Step(1);

        var stick = Part("Canvas/Joystick").GetComponent<LeftJoystick>()!;
        var rect = stick.GetComponent<RectTransform>()!;
        // One unit inside the right edge of the stick, so the press still hits it and the
        // direction comes out close to full right.
        var right = CentreOf("Canvas/Joystick") + new Vector2(rect.WorldSize.X / 2f - 1f, 0f);
        Ui.PointerDown(0, right);
        run.Step(2);
        Assert.True(stick.touched);
        Assert.True(stick.GetInputDirection().X > 0.9f);
        Assert.False(Input.GetButton("Fire"));
    }

    /// <summary>
    /// Y grows upwards, so low values are the bottom of the screen. The limits are a quarter of the
    /// width from either side, 320 and 960, and a third of the height, 240.
    /// </summary>
    [Fact]
    public void The_stick_sits_at_the_lower_left_and_the_buttons_at_the_lower_right_of_the_screen()
    {
        var stick = CentreOf("Canvas/Joystick");
        var fire = CentreOf("Canvas/BottomBar/FireButton");
        var gun = CentreOf("Canvas/BottomBar/GunButton");
        Assert.True(stick.X < 320f && stick.Y < 240f, $"stick at {stick}");
        Assert.True(fire.X > 960f && fire.Y < 240f, $"fire at {fire}");
        Assert.True(gun.X > 960f && gun.Y < 240f && gun.X < fire.X, $"inventory at {gun}");
    }

    // The hud's touch controls against what every player reads; the shop button waits inactive until the shop is found.
    private static readonly string[] TouchControls = { "Canvas/Joystick", "Canvas/BottomBar/FireButton", "Canvas/BottomBar/ShieldButton", "Canvas/TopBar/PauseButton" };
    private static readonly string[] ForEveryPlayer = { "Canvas/TopBar/HealthPanel", "Canvas/TopBar/PointsPanel", "Canvas/BottomBar/GunButton", "Canvas/Minimap" };

    /// <summary>
    /// True when at least one graphic of the part, or below it, is in the list the interface would
    /// draw. This sees parts hidden by any means that keeps them off that list, whether or not
    /// their object is active.
    /// </summary>
    private bool Drawn(string path)
    {
        var graphics = new List<Graphic>();
        Ui.CollectInDrawingOrder(graphics);
        var part = Part(path).Transform;
        return graphics.Any(g => g.Transform.IsChildOf(part));
    }

    /// <summary>
    /// The touch goes to the middle of the screen and not to a control: any finger brings the
    /// controls back, and no button has to be hit while hidden.
    /// </summary>
    [Fact]
    public void A_key_hides_the_touch_controls_but_not_what_the_player_reads_and_a_finger_shows_them_again()
    {
        Assert.All(TouchControls.Concat(ForEveryPlayer), p => Assert.True(Drawn(p), p + " is not drawn at the start"));

        run.Input.TapKey(Key.D);
        run.Step(1);
        Assert.All(TouchControls, p => Assert.False(Drawn(p), p + " is still drawn after a key"));
        Assert.All(ForEveryPlayer, p => Assert.True(Drawn(p), p + " went with the touch controls"));

        run.Input.TouchDown(1, new Vector2(640f, 360f));
        run.Step(1);
        run.Input.TouchUp(1);
        run.Step(1);
        Assert.All(TouchControls.Concat(ForEveryPlayer), p => Assert.True(Drawn(p), p + " did not come back on a touch"));
    }

    [Fact]
    public void A_hidden_fire_button_takes_no_press_and_a_shown_one_lets_go_when_the_pad_takes_over()
    {
        // Taken while the button is still shown, so the later press goes exactly where it was.
        var fire = CentreOf("Canvas/BottomBar/FireButton");
        run.Input.Tap("Iteract");
        run.Step(1);
        // A pointer sent straight to the interface is not a touch from the devices, so it does not
        // bring the controls back and meets a hidden button.
        Ui.PointerDown(0, fire);
        run.Step(2);
        Assert.False(Input.GetButton("Fire"), "a click on the hidden fire button fired");
        Ui.PointerUp(0, fire);
        run.Step(1);

        run.Input.TouchDown(1, fire);
        run.Step(1);
        // The device touch only makes the button appear; the press itself still has to be
        // dispatched to the interface.
        Ui.PointerDown(1, fire);
        run.Step(2);
        Assert.True(Input.GetButton("Fire"));
        // The finger has not lifted. Moving the axis hides the touch controls, and the hiding must
        // release the button.
        run.Input.SetAxis("Horizontal", 1f);
        run.Step(2);
        Assert.False(Input.GetButton("Fire"), "the fire button kept firing after it hid");
    }
}
