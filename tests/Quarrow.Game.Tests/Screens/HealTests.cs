/*
 * Checks the heal panel of the pause screen: healing for points, healing for a watched video,
 * opening and closing, and where the refusal line sits. Each test builds its own ScreenRig, writes
 * health and points straight into the state, opens the panel with the heal input and then calls
 * the screen's methods. Results are read from the state, the clips played, the panel's objects and
 * the commands sent to the activity. The panel pauses the game while it is open, so the time scale
 * serves as a second sign of whether it is.
 */
using Quarrow.Game.Localization;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Screens;

public sealed class HealTests
{
    /// <summary>
    /// The price is 200 points however little health is gained: at 199 of 200 the player pays all
    /// 200 for a single point of health. With room to spare the gain is the full 200, as in 300 of
    /// 600 becoming 500. 199 points are one too few, and zero health is refused even with 500
    /// points.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> PointHeals => new()
    {
        // health, maximum, points -> health, points, refused
        { 50, 200, 250, 200, 50, false },
        { 300, 600, 200, 500, 0, false },
        { 100, 200, 199, 100, 199, true },
        { 199, 200, 400, 200, 200, false },
        { 0, 200, 500, 0, 500, true },
        // At full health the points would buy nothing: kept, and the line says the health is full.
        { 200, 200, 500, 200, 500, true },
        { 600, 600, 199, 600, 199, true },
    };

    [Theory]
    [MemberData(nameof(PointHeals))]
    public void A_heal_for_points_costs_200_and_gives_200_health_up_to_the_maximum_and_is_refused_without_points_health_or_room(
        int health, int maximum, int points, int healthAfter, int pointsAfter, bool refused)
    {
        using var rig = new ScreenRig();
        rig.State.healthPoints = health;
        rig.State.maxHealthPoints = maximum;
        rig.State.xPoints = points;
        rig.Tap(InputNames.Heal);
        Assert.True(rig.Pause.healBarShowed);
        Assert.Equal(0f, rig.TimeScale);

        rig.Pause.HealWithPoints();
        rig.Step();

        Assert.Equal(healthAfter, rig.State.healthPoints);
        Assert.Equal(pointsAfter, rig.State.xPoints);
        // Exactly one of the two clips plays for an attempt, so the counts are mirror images of
        // each other.
        Assert.Equal(refused ? 1 : 0, rig.Plays(rig.Pause.buySoundFail));
        Assert.Equal(refused ? 0 : 1, rig.Plays(rig.Pause.buySoundSuccess));
        // Only a refusal for points says so; with no health left the clip alone tells it.
        var line = rig.Part("Dimmer/HealBar/DescriptionLine");
        var says = refused && health >= 1;
        Assert.Equal(says, line.ActiveSelf);
        // Full health outranks missing points. In the row with 600 of 600 health and 199 points
        // both reasons apply, and the line must say that the health is full.
        var why = health >= maximum ? PauseScreen.AlreadyFullKey : PauseScreen.NoPointsKey;
        if (says) Assert.Equal(Locale.Text(why), rig.Pause.descriptionLine!.Text);
        // The panel stays open after a heal, so the player may heal again.
        Assert.True(rig.Pause.healBarShowed);
    }

    [Fact]
    public void A_watched_video_heals_200_without_taking_points_and_only_when_the_reward_is_reported()
    {
        using var rig = new ScreenRig(state: s => { });
        rig.State.healthPoints = 150;
        rig.State.xPoints = 40;
        rig.Tap(InputNames.Heal);
        rig.Pause.WatchAd();
        rig.Step();
        Assert.Contains("{\"cmd\":\"6\"}", rig.Activity.Commands);
        // Asking for the video changes nothing yet; the health moves only after the report below.
        Assert.Equal(150, rig.State.healthPoints);

        rig.Rewarded();
        // 150 + 200 would be 350, but the heal stops at 200.
        Assert.Equal(200, rig.State.healthPoints);
        Assert.Equal(40, rig.State.xPoints);
        // The reward was used up: a second report heals nothing more.
        rig.State.healthPoints = 20;
        // Health was lowered to 20 first so that there is room for a heal; at 200 a wrongly
        // repeated reward would not show.
        rig.Rewarded();
        Assert.Equal(20, rig.State.healthPoints);
    }

    [Fact]
    public void A_video_asked_for_with_no_health_left_closes_the_panel_and_asks_for_nothing()
    {
        using var rig = new ScreenRig();
        rig.Tap(InputNames.Heal);
        // The health is emptied after the panel has opened, so the check inside WatchAd is what
        // gets tested, not the opening of the panel.
        rig.State.healthPoints = 0;
        // Opening the menus may already have sent commands, so the test compares with the count at
        // this moment instead of with zero.
        var sent = rig.Activity.Commands.Count;
        rig.Pause.WatchAd();
        rig.Step();
        Assert.False(rig.Pause.healBarShowed);
        Assert.False(rig.Pause.healScreenActive);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal(sent, rig.Activity.Commands.Count);
        Assert.Equal(1, rig.Plays(rig.Pause.buySoundFail));
    }

    [Fact]
    public void The_heal_input_opens_the_panel_and_closes_it_again_and_the_dimmer_goes_once_it_has_faded()
    {
        using var rig = new ScreenRig();
        rig.Tap(InputNames.Heal);
        Assert.True(rig.Pause.healScreenActive);
        Assert.True(rig.Part("Dimmer").ActiveSelf);
        Assert.True(rig.Animator("Dimmer/HealBar").IsInState(ScreenStates.PanelIn));
        Assert.True(rig.Level.Animator("Canvas/BottomBar").IsInState(ScreenStates.BottomBarOut));

        rig.Tap(InputNames.Heal);
        Assert.False(rig.Pause.healScreenActive);
        Assert.Equal(1f, rig.TimeScale);
        Assert.True(rig.Animator("Dimmer/HealBar").IsInState(ScreenStates.PanelOut));
        // Closing the panel also sends the health bar into its hit state.
        Assert.True(rig.Level.Animator("Canvas/TopBar/HealthPanel/HealthBar").IsInState(ScreenStates.HealthBarHit));
        // The dimmer outlasts the panel's closing by its fade, so it is looked at only after half
        // a second.
        rig.Level.Run.StepSeconds(0.5f);
        Assert.False(rig.Part("Dimmer").ActiveSelf);
    }

    [Fact]
    public void The_refusal_line_reads_on_the_heal_panel_clear_of_its_buttons_while_the_level_name_shows_below()
    {
        using var rig = new ScreenRig();
        // Health equal to the maximum gets a refusal despite 500 points, which is what brings the
        // line up.
        rig.State.healthPoints = rig.State.maxHealthPoints;
        rig.State.xPoints = 500;
        Assert.True(rig.Level.Part("Canvas/LevelName").ActiveSelf);
        rig.Tap(InputNames.Heal);
        // The wait gives the panel time to finish coming in. Corners measured during the movement
        // would not be its resting place.
        rig.Level.Run.StepSeconds(1f);
        rig.Pause.HealWithPoints();
        rig.Step();

        var line = rig.Part("Dimmer/HealBar/DescriptionLine");
        Assert.True(line.ActiveInHierarchy);
        var at = Rect(line);
        var panel = Rect(rig.Part("Dimmer/HealBar"));
        Assert.True(at.min.X >= panel.min.X && at.min.Y >= panel.min.Y && at.max.X <= panel.max.X && at.max.Y <= panel.max.Y,
            $"the line {at} is not on the panel {panel}");
        foreach (var part in new[] { "Title", "Icon", "HealPoints", "HealVideo", "Back" })
        {
            var other = Rect(rig.Part("Dimmer/HealBar/" + part));
            // Two boxes overlap only if they do so on both axes. The comparisons are strict, so
            // boxes that merely touch pass: a line ending at x = 10 and a button starting at x =
            // 10 do not overlap.
            var overlaps = at.min.X < other.max.X && other.min.X < at.max.X && at.min.Y < other.max.Y && other.min.Y < at.max.Y;
            Assert.False(overlaps, $"the line {at} runs into {part} {other}");
        }
    }

    /// <summary>
    /// Builds the box from two corners taken as diagonal opposites, 0 and 2. Taking the smaller and
    /// larger value on each axis keeps min below max even if the object is mirrored. It fits
    /// unrotated objects only.
    /// </summary>
    private static (System.Numerics.Vector2 min, System.Numerics.Vector2 max) Rect(Engine.GameObject o)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        o.GetComponent<Engine.Interface.RectTransform>()!.GetWorldCorners(c);
        return (new(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }
}
