/*
 * Tests the movement stick from finger to player velocity. The nested `Stick` builds the stick and
 * its touch controller inside a player rig and sends each finger action to both the touch list and
 * the interface pointer before stepping one frame. The controller uses the touch to show, hide or
 * move the stick, and the stick turns the pointer's position into a direction that the player
 * reads. Positions are given in canvas units and scaled to pixels, so the same numbers serve a
 * full-size and a half-size screen.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Game.Player;

namespace Quarrow.Game.Tests.Player;

/// <summary>
/// The movement stick through the interface's pointer dispatch, and its touch controller through the touch list, as
/// a finger on a phone (or the mouse as a finger) delivers both.
/// </summary>
public class JoystickTests
{
    /// <summary>
    /// A stick in a level: the background, 200 x 200 canvas units centred at (300, 250), the knob its first child,
    /// and the touch controller. The screen is 1920 x 1080 (one pixel a canvas unit) unless a scale is given.
    /// </summary>
    private sealed class Stick : IDisposable
    {
        public Stick(float scale = 1f, bool pinned = true, bool alwaysVisible = false, Action<LeftJoystick>? set = null, bool knob = true, bool image = true)
        {
            Scale = scale;
            Rig = new PlayerRig(state: s => s.joystickStaysInFixedPosition = pinned, more: sim =>
            {
                Engine.Rendering.Display.Of(sim).SetSize((int)(1920 * scale), (int)(1080 * scale));
                var canvas = sim.FindByName("Canvas")!;
                var bg = sim.CreateObject("Joystick", canvas.Transform);
                // The object stays inactive until the knob has been added and `set` has run, so
                // the stick starts with its child and its settings in place.
                bg.SetActive(false);
                var rect = bg.AddComponent<RectTransform>();
                // With both anchors at zero the position counts from the canvas's bottom left
                // corner, so the background covers 200 to 400 across and 150 to 350 up.
                rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                rect.SizeDelta = new Vector2(200f, 200f);
                rect.AnchoredPosition = new Vector2(300f, 250f);
                if (image) Background = bg.AddComponent<Image>();
                Joystick = bg.AddComponent<LeftJoystick>();
                set?.Invoke(Joystick);
                var k = sim.CreateObject("Knob", bg.Transform);
                KnobRect = k.AddComponent<RectTransform>();
                KnobRect.SizeDelta = new Vector2(80f, 80f);
                // Without `knob` the child object still exists but has no image, which is the case
                // the missing-image test needs.
                if (knob) Knob = k.AddComponent<Image>();
                bg.SetActive(true);
                var controller = sim.CreateObject("JoystickTouch").AddComponent<LeftJoystickTouchContoller>();
                // When `image` is false, `Background` is still null here and the controller starts
                // without a stick.
                controller.leftJoystickBackgroundImage = Background;
                controller.leftJoyStickAlwaysVisible = alwaysVisible;
                Controller = controller;
            });
        }

        public PlayerRig Rig { get; }
        public float Scale { get; }
        public Image Background { get; private set; } = null!;
        public Image Knob { get; private set; } = null!;
        public RectTransform KnobRect { get; private set; } = null!;
        public LeftJoystick Joystick { get; private set; } = null!;
        public LeftJoystickTouchContoller Controller { get; private set; } = null!;
        public RectTransform BackgroundRect => Joystick.GetComponent<RectTransform>()!;

        private InterfaceSystem Ui => InterfaceSystem.Of(Rig.Sim);

        // Positions are given in canvas units and put on the screen at its scale.
        private Vector2 Screen(Vector2 canvas) => canvas * Scale;

        /// <summary>
        /// Both routes get the finger before the single step, so the controller and the stick
        /// handle it in the same frame. Feeding just one would leave the stick hidden or without a
        /// direction.
        /// </summary>
        public void Down(int finger, Vector2 at)
        {
            Rig.Run.Input.TouchDown(finger, Screen(at));
            Ui.PointerDown(finger, Screen(at));
            Rig.Step();
        }

        public void Move(int finger, Vector2 at)
        {
            Rig.Run.Input.TouchMove(finger, Screen(at));
            Ui.PointerMove(finger, Screen(at));
            Rig.Step();
        }

        /// <summary>
        /// The pointer's release needs the place where the finger lifted, while the touch list
        /// needs the finger's number alone.
        /// </summary>
        public void Up(int finger, Vector2 at)
        {
            Rig.Run.Input.TouchUp(finger);
            Ui.PointerUp(finger, Screen(at));
            Rig.Step();
        }

        public Vector3 Input => Joystick.GetInputDirection();

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// X and Y are compared to three decimals because of the scaling and normalising; Z must be
    /// exactly zero, as the stick works in a plane.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(0f, actual.Z);
    }

    /// <summary>
    /// Moving the pivot from the centre to the bottom right corner must shift the position by half
    /// the size, from (300, 250) to (400, 150), or the stick would jump. The corners checked last
    /// show that it still covers the same area.
    /// </summary>
    [Fact]
    public void Before_the_first_frame_the_background_is_pivoted_on_its_bottom_right_corner_where_it_stood()
    {
        using var s = new Stick();
        s.Rig.Step();
        var rect = s.BackgroundRect;
        Assert.Equal(new Vector2(1f, 0f), rect.Pivot);
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.Zero, rect.AnchorMax);
        Assert.Equal(new Vector2(400f, 150f), s.Joystick.bgImageStartPosition);
        Assert.Equal(new Vector3(400f, 150f, 0f), rect.Position);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Assert.Equal(new Vector3(200f, 150f, 0f), corners[0]);
        Assert.Equal(new Vector3(400f, 350f, 0f), corners[2]);
    }

    /// <summary>
    /// The raw input is the distance from the centre over half the size, 100 units. A press at
    /// (400, 350) gives (1, 1), whose length of 1.414 is cut to 1, so both parts become 0.707. A
    /// press at (250, 170) gives (-0.5, -0.8), of length 0.94, and stays as it is.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Presses => new()
    {
        // pressed at (canvas units), then the input and the raw input
        { 300f, 250f, 0f, 0f, 0f, 0f },
        { 400f, 250f, 1f, 0f, 1f, 0f },
        { 200f, 250f, -1f, 0f, -1f, 0f },
        { 300f, 350f, 0f, 1f, 0f, 1f },
        { 300f, 150f, 0f, -1f, 0f, -1f },
        { 350f, 300f, 0.5f, 0.5f, 0.5f, 0.5f },
        { 400f, 350f, 0.70710677f, 0.70710677f, 1f, 1f },
        { 250f, 170f, -0.5f, -0.8f, -0.5f, -0.8f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_gives_the_direction_from_the_centre_limited_to_length_one(float x, float y, float ix, float iy, float rx, float ry)
    {
        // At half scale the screen is 960 x 540 and the finger's pixels are halved, yet the
        // direction and the knob's travel in canvas units must not change.
        foreach (var scale in new[] { 1f, 0.5f })
        {
            using var s = new Stick(scale);
            s.Rig.Step();
            s.Down(1, new Vector2(x, y));
            Assert.True(s.Joystick.touched);
            Near(new Vector2(ix, iy), s.Input);
            Near(new Vector2(rx, ry), s.Joystick.unNormalizedInput);
            // The knob's travel is the input times the size over the divisor of 4.
            Assert.Equal(new Vector2(ix * 50f, iy * 50f).X, s.KnobRect.AnchoredPosition.X, 3);
            Assert.Equal(new Vector2(ix * 50f, iy * 50f).Y, s.KnobRect.AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void A_drag_far_outside_keeps_full_input_in_the_fingers_direction_and_the_knob_at_the_rim()
    {
        // A divisor of 2 gives the knob a travel of 200 / 2 = 100 units, which puts it on the rim
        // of the background at full input.
        using var s = new Stick(set: j => j.joystickHandleDistance = 2);
        s.Rig.Step();
        s.Down(3, new Vector2(300f, 250f));
        Near(Vector2.Zero, s.Input);
        s.Move(3, new Vector2(1300f, 250f));
        Near(new Vector2(1f, 0f), s.Input);
        Assert.Equal(new Vector2(100f, 0f), s.KnobRect.AnchoredPosition);
        // The finger is 1000 units left of and below the centre, so each part is -0.707 and the
        // knob sits at -70.71 on each axis.
        s.Move(3, new Vector2(-700f, -750f));
        Near(new Vector2(-0.70710677f, -0.70710677f), s.Input);
        Assert.Equal(-70.71068f, s.KnobRect.AnchoredPosition.X, 3);
        s.Up(3, new Vector2(-700f, -750f));
        Assert.False(s.Joystick.touched);
        Near(Vector2.Zero, s.Input);
        Assert.Equal(Vector2.Zero, s.KnobRect.AnchoredPosition);
    }

    [Fact]
    public void The_player_walks_by_the_stick_and_the_stick_wins_over_the_keys_while_held()
    {
        using var s = new Stick();
        // The key gives full speed to the left, -6, so a stick pushed to the right shows clearly
        // which of the two the player follows.
        s.Rig.Run.Input.SetControllers("Keyboard").SetAxis("Horizontal", -1f);
        s.Rig.Step();
        Assert.Equal(-6f, s.Rig.Body.Velocity.X, 4);
        // The finger comes down on a hidden stick: the touch shows it in the physics step, the press lands the same frame.
        Assert.False(s.Background.Enabled);
        s.Down(1, new Vector2(350f, 250f));
        Assert.True(s.Background.Enabled);
        Near(new Vector2(0.5f, 0f), s.Input);
        // The press already reads 0.5 on the stick, but the player's velocity is checked a frame
        // later: 0.5 x 6 = 3.
        s.Rig.Step();
        Assert.Equal(new Vector2(3f, 0f), s.Rig.Body.Velocity);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), s.Rig.Player.leftJoystickInput);
        Assert.Equal(1f, s.Rig.PlayerBody.Transform.LocalScale.X);
        s.Up(1, new Vector2(350f, 250f));
        // After the lift, too, one more frame passes before the keys, still held, drive the player
        // again.
        s.Rig.Step();
        Assert.Equal(-6f, s.Rig.Body.Velocity.X, 4);
    }

    /// <summary>
    /// No controller is set here, so the upward speed of 6 can come from the stick alone.
    /// </summary>
    [Fact]
    public void Without_a_pad_or_keyboard_the_stick_alone_moves_the_player()
    {
        using var s = new Stick();
        s.Rig.Step();
        s.Down(1, new Vector2(300f, 350f));
        s.Rig.Step();
        Assert.Equal(new Vector2(0f, 6f), s.Rig.Body.Velocity);
    }

    /// <summary>
    /// The stick covers 200 to 400 across and 150 to 350 up. The corner at (400, 150) counts as on
    /// it, while (100, 250) misses it although it lies on the left half.
    /// </summary>
    public static TheoryData<string, bool, float, float, bool> PinnedTouches => new()
    {
        // finger down at (canvas units), shown
        { "inside", true, 250f, 200f, true },
        { "on the corner", true, 400f, 150f, true },
        { "beside it on the left half", true, 100f, 250f, false },
        { "on the right half", true, 1500f, 250f, false },
    };

    [Theory]
    [MemberData(nameof(PinnedTouches))]
    public void A_pinned_stick_shows_for_a_touch_on_it_and_hides_when_that_finger_lifts(string why, bool pinned, float x, float y, bool shown)
    {
        foreach (var scale in new[] { 1f, 0.5f })
        {
            using var s = new Stick(scale, pinned);
            s.Rig.Step();
            Assert.False(s.Background.Enabled, why);
            Assert.False(s.Knob.Enabled, why);
            s.Down(4, new Vector2(x, y));
            Assert.Equal(shown, s.Background.Enabled);
            Assert.Equal(shown, s.Knob.Enabled);
            // A pinned stick keeps its place whether or not the touch was on it; the expected
            // corner is (400, 150) in canvas units, brought to pixels.
            Assert.Equal(new Vector3(400f * scale, 150f * scale, 0f), s.BackgroundRect.Position);
            // Another finger lifting leaves it; the stick's own finger hides it.
            s.Down(5, new Vector2(1700f, 900f));
            s.Up(5, new Vector2(1700f, 900f));
            Assert.Equal(shown, s.Background.Enabled);
            s.Up(4, new Vector2(x, y));
            Assert.False(s.Background.Enabled);
            Assert.False(s.Knob.Enabled);
        }
    }

    /// <summary>
    /// The stick is visible before any touch, and the lift that would hide it otherwise must leave
    /// both images on.
    /// </summary>
    [Fact]
    public void A_stick_that_always_shows_stays_visible_when_its_finger_lifts()
    {
        using var s = new Stick(alwaysVisible: true);
        s.Rig.Step();
        Assert.True(s.Background.Enabled);
        Assert.True(s.Knob.Enabled);
        s.Down(1, new Vector2(300f, 250f));
        s.Up(1, new Vector2(300f, 250f));
        Assert.True(s.Background.Enabled);
        Assert.True(s.Knob.Enabled);
    }

    /// <summary>
    /// The corner wanted is the finger plus 100 across and minus 100 up, then limited to the left
    /// half of the screen. A finger at (0, 0) would give (100, -100), raised to (200, 0) so the
    /// whole stick fits. One at 950 would give 1050, cut to 960, and one at 1075 up gives 975, cut
    /// to 1080 - 200 = 880.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Jumps => new()
    {
        // finger down at, then the background's bottom-right corner (canvas units)
        { "centred under the finger", 500f, 600f, 600f, 500f },
        { "far left bottom corner", 0f, 0f, 200f, 0f },
        { "kept on the left half", 950f, 300f, 960f, 200f },
        { "kept below the top", 500f, 1075f, 600f, 880f },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void An_unpinned_stick_jumps_under_a_finger_on_the_left_half_and_stays_on_the_screen(string why, float x, float y, float cx, float cy)
    {
        foreach (var scale in new[] { 1f, 0.5f })
        {
            using var s = new Stick(scale, pinned: false);
            s.Rig.Step();
            s.Down(2, new Vector2(x, y));
            Assert.True(s.Background.Enabled, why);
            Assert.True(s.Knob.Enabled, why);
            Assert.Equal(cx * scale, s.BackgroundRect.Position.X, 2);
            Assert.Equal(cy * scale, s.BackgroundRect.Position.Y, 2);
            // `currentPosition` is in screen pixels, so the expected corner is scaled like the
            // background's position.
            Assert.Equal(new Vector3(cx * scale, cy * scale, 0f), s.Controller.currentPosition);
            s.Up(2, new Vector2(x, y));
            Assert.False(s.Background.Enabled, why);
        }
    }

    [Fact]
    public void An_unpinned_stick_ignores_a_finger_on_the_right_half()
    {
        using var s = new Stick(pinned: false);
        s.Rig.Step();
        // 960 is exactly half of 1920 and already counts as the right half, so the stick stays
        // hidden and keeps its starting place.
        s.Down(2, new Vector2(960f, 300f));
        Assert.False(s.Background.Enabled);
        Assert.Equal(new Vector3(400f, 150f, 0f), s.BackgroundRect.Position);
    }

    /// <summary>
    /// The jump has to come before the press is read in the same frame. Measured from the old
    /// centre at (300, 250), the finger at (700, 500) would read as a push up and to the right;
    /// from the new centre it reads zero, and 100 units further right gives full input.
    /// </summary>
    [Fact]
    public void The_jump_centres_the_stick_under_the_finger_so_a_press_there_reads_no_direction()
    {
        using var s = new Stick(pinned: false);
        s.Rig.Step();
        s.Down(2, new Vector2(700f, 500f));
        Near(Vector2.Zero, s.Input);
        s.Move(2, new Vector2(800f, 500f));
        Near(new Vector2(1f, 0f), s.Input);
    }

    public static TheoryData<bool, bool, string[]> Missing => new()
    {
        // Without the background's image the controller has no stick either, and so no knob.
        { false, true, new[] { "There is no joystick image attached to this script.", "There is no LeftJoystick script attached to the Left Joystick game object.", "There is no left joystick handle image attached to this script." } },
        { true, false, new[] { "There is no joystick handle image attached to this script.", "There is no left joystick handle image attached to this script." } },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_stick_without_its_images_says_so_and_reads_no_direction(bool image, bool knob, string[] errors)
    {
        using var s = new Stick(image: image, knob: knob);
        // The messages are announced before the step in which the stick and the controller log
        // them.
        foreach (var e in errors) s.Rig.Run.Log.Expect(e);
        s.Rig.Step();
        // Both lists are sorted, so the order in which the two components report does not matter.
        Assert.Equal(errors.Order(), s.Rig.Run.Log.Errors.Order());
        Assert.Null(s.Joystick.bgImage);
        Assert.Null(s.Joystick.joystickKnobImage);
        // On a complete stick this press would give (0.5, 0) and move the player, so the zeros
        // below show that the missing image stops it at either end.
        s.Rig.Run.Input.TouchDown(1, new Vector2(350f, 250f));
        InterfaceSystem.Of(s.Rig.Sim).PointerDown(1, new Vector2(350f, 250f));
        s.Rig.Step(2);
        Near(Vector2.Zero, s.Input);
        Assert.Equal(Vector2.Zero, s.Rig.Body.Velocity);
    }
}
