/*
 * Pins down when health, points and kills reach the screen, frame by frame. The rig's state object
 * holds the numbers; the bar turns health into a fraction and passes it to the filler image, while
 * the level manager writes the texts. Tests change the state or call the level manager, then step
 * and compare, so the number of steps between a change and its check is part of what is tested.
 */
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Level;

namespace Quarrow.Game.Tests.Player;

/// <summary>The health bar's lag, and the level manager's health text, points and kills.</summary>
public class HealthDisplayTests
{
    /// <summary>
    /// The bar's own fraction follows in the first frame, 100 / 200 = 0.5, while the image still
    /// gets the fraction of the frame before.
    /// </summary>
    [Fact]
    public void The_bar_shows_a_change_of_health_one_frame_late()
    {
        using var rig = new PlayerRig();
        rig.Step(3);
        Assert.Equal(1f, rig.Filler.FillAmount);
        rig.State.healthPoints = 100;
        rig.Step();
        Assert.Equal(0.5f, rig.Bar.fillAmount);
        Assert.Equal(1f, rig.Filler.FillAmount);
        rig.Step();
        Assert.Equal(0.5f, rig.Filler.FillAmount);
    }

    /// <summary>
    /// Two lags add up: the fraction is divided by the maximum read a frame earlier, and the image
    /// shows the fraction a frame later. So 150 / 200 = 0.75 first appears in the third frame.
    /// </summary>
    [Fact]
    public void At_the_level_start_the_bar_needs_two_frames_before_it_has_read_a_maximum()
    {
        using var rig = new PlayerRig(state: s => s.healthPoints = 150);
        var shown = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            rig.Step();
            shown.Add(rig.Filler.FillAmount);
        }
        // Frame 1 shows the bar's starting fraction, frame 2 a health divided by no maximum yet (full).
        Assert.Equal(new[] { 0f, 1f, 0.75f, 0.75f }, shown);
    }

    /// <summary>
    /// In the first frame 200 is still divided by the old 200, in the second by 400, and the image
    /// follows in the third.
    /// </summary>
    [Fact]
    public void A_raised_maximum_is_used_from_the_frame_after_it_was_read()
    {
        using var rig = new PlayerRig();
        rig.Step(3);
        rig.State.maxHealthPoints = 400;
        rig.Step();
        Assert.Equal(1f, rig.Bar.fillAmount);
        rig.Step();
        Assert.Equal(0.5f, rig.Bar.fillAmount);
        rig.Step();
        Assert.Equal(0.5f, rig.Filler.FillAmount);
    }

    /// <summary>
    /// Forty itself keeps the normal colour and 39 is the first red value. A health of -6 is
    /// written as 0, but still counts as below forty.
    /// </summary>
    [Theory]
    [InlineData(40, "40/200", false)]
    [InlineData(39, "39/200", true)]
    [InlineData(200, "200/200", false)]
    [InlineData(0, "0/200", true)]
    [InlineData(-6, "0/200", true)]
    public void The_health_text_turns_red_below_forty_and_never_reads_below_zero(int health, string shown, bool red)
    {
        using var rig = new PlayerRig(state: s => s.healthPoints = health);
        rig.Step();
        Assert.Equal(shown, rig.HealthText.Text);
        Assert.Equal(red ? new Color(1f, 0f, 0f, 1f) : new Color(191f / 255f, 214f / 255f, 110f / 255f, 213f / 255f), rig.HealthText.Color);
    }

    [Fact]
    public void Points_and_kills_add_up_in_the_state_object_and_the_points_show_at_once()
    {
        using var rig = new PlayerRig(state: s =>
        {
            s.xPoints = 120;
            s.killedEnemies = 3;
        });
        rig.Step();
        Assert.Equal("120", rig.PointsText.Text);
        // The text is read without a step because `AddPoints` must update it itself: 120 + 35 =
        // 155. A direct write to the state, as below, shows only after a frame.
        rig.Level.AddPoints(35);
        Assert.Equal("155", rig.PointsText.Text);
        // The argument is the number of kills to add, so 3 + 1 + 2 gives 6.
        rig.Level.AddDeadBody(1);
        rig.Level.AddDeadBody(2);
        Assert.Equal(155, rig.State.xPoints);
        Assert.Equal(6, rig.State.killedEnemies);
        rig.State.xPoints = 5000;
        rig.Step();
        Assert.Equal("5000", rig.PointsText.Text);
    }

    [Fact]
    public void The_level_holds_the_frame_rate_at_thirty()
    {
        using var rig = new PlayerRig();
        rig.Step();
        Assert.Equal(LevelManager.LevelFrameRate, rig.Sim.Time.TargetFrameRate);
        Assert.Same(rig.Player, rig.Level.player);
        Assert.Same(rig.Aim, rig.Level.attackController);
        // Changing the rate in the middle of the level shows that it is set again in a later
        // frame, not just at the start.
        rig.Sim.Time.TargetFrameRate = 60;
        rig.Step();
        Assert.Equal(30, rig.Sim.Time.TargetFrameRate);
    }

    [Fact]
    public void A_level_turns_vertical_sync_off_when_it_starts()
    {
        using var rig = new PlayerRig();
        rig.Step();
        Assert.False(Display.Of(rig.Sim).VerticalSync);
    }

    [Fact]
    public void The_points_and_health_texts_are_built_again_only_when_their_numbers_change()
    {
        using var rig = new PlayerRig(state: s => s.xPoints = 70);
        rig.Step();
        var points = rig.PointsText.Text;
        var health = rig.HealthText.Text;
        rig.Step(3);
        // `Assert.Same` compares references: an equal text built anew would fail, so this shows
        // that unchanged numbers create no new string.
        Assert.Same(points, rig.PointsText.Text);
        Assert.Same(health, rig.HealthText.Text);

        // Whatever else writes into them, the next frame shows the numbers again.
        rig.PointsText.Text = "?";
        rig.HealthText.Text = "?";
        rig.Step();
        Assert.Equal("70", rig.PointsText.Text);
        Assert.Equal("200/200", rig.HealthText.Text);

        rig.State.healthPoints = 150;
        rig.State.maxHealthPoints = 220;
        rig.Level.AddPoints(5);
        Assert.Equal("75", rig.PointsText.Text);
        rig.Step();
        Assert.Equal("150/220", rig.HealthText.Text);
        // Only the maximum changes here, so the health text must watch both of its numbers.
        rig.State.maxHealthPoints = 200;
        rig.Step();
        Assert.Equal("150/200", rig.HealthText.Text);
    }
}
