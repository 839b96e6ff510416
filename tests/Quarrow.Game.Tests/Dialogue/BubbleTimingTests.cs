/*
 * Checks how long a line stays in the player's bubble and which line may push out another. Remark
 * methods show their text within the call, while a zone needs frames to be noticed, so the tests
 * step after laying one. Time runs at 30 frames a second, and the checks sit slightly before and
 * after each limit. A remark gives way to a newer remark or a story line; a story line shuts
 * remarks out until it has gone.
 */
using Quarrow.Game.Dialogue;

namespace Quarrow.Game.Tests.Dialogue;

/// <summary>How long a line stays, what replaces it and what is dropped.</summary>
public class BubbleTimingTests
{
    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 11f)]
    public void A_line_stays_until_its_age_reaches_its_display_time(bool story, float seconds)
    {
        using var s = new SpeechRig();
        s.Step();
        if (story) s.Zone(ScriptTrigger.ZoneTag, 1);
        else s.Speech.AlreadyHealthy();
        s.Step(story ? 2 : 0);
        var line = s.Shown;
        Assert.NotNull(line);
        Assert.False(s.Speech.playerFinishedTalking);

        // For a remark this stops at 6.9 s, with the line still up; the next 0.15 s carry it past
        // 7 s.
        s.StepSeconds(seconds - 0.1f);
        Assert.Equal(line, s.Shown);
        Assert.False(s.Speech.playerFinishedTalking);
        s.StepSeconds(0.15f);
        Assert.Null(s.Shown);
        Assert.True(s.Speech.playerFinishedTalking);
        Assert.False(s.Speech.scriptPhrase);
    }

    [Fact]
    public void A_skipped_line_stays_hidden_and_the_next_line_shows_again()
    {
        using var s = new SpeechRig();
        s.Step();
        s.Speech.AlreadyWithShield();
        s.Step(10);
        // What the skip button does.
        s.Speech.playerFinishedTalking = true;
        s.Speech.textComponent!.Enabled = false;
        // One second is far below the 7 s limit, so the bubble is hidden because of the skip and
        // not because of the line's age.
        s.Step(30);
        Assert.Null(s.Shown);
        Assert.True(s.Speech.playerFinishedTalking);

        s.Speech.AlreadyHaveThisGun();
        Assert.NotNull(s.Shown);
        Assert.False(s.Speech.playerFinishedTalking);
    }

    [Fact]
    public void A_new_remark_replaces_the_one_on_show_and_starts_its_own_seven_seconds()
    {
        using var s = new SpeechRig();
        s.Step();
        // No idle remark may fall in between.
        s.Speech.CancelScheduled();
        s.Speech.AlreadyHealthy();
        s.StepSeconds(5f);
        s.Speech.AlreadyWithShield();
        Assert.Contains(s.Shown!, SpeechRig.Texts("zeru_has_shield_", 1, 13));
        // By now 11.8 s have passed since the first remark, so a line still on show proves that
        // the second one restarted the clock.
        s.StepSeconds(6.8f);
        Assert.NotNull(s.Shown);
        s.StepSeconds(0.3f);
        Assert.Null(s.Shown);
    }

    [Fact]
    public void A_story_line_replaces_a_remark_at_once_and_remarks_wait_until_it_has_gone()
    {
        using var s = new SpeechRig();
        s.Step();
        s.Speech.AlreadyHealthy();
        s.StepSeconds(3f);
        s.Zone(ScriptTrigger.ZoneTag, 2);
        s.Step(2);
        var story = s.Shown;
        Assert.Equal(Quarrow.Game.Localization.Locale.Text("zeru_sc_2"), story);
        Assert.Equal(PlayerText.StoryColor, s.Bubble.Color);

        s.StepSeconds(4f);
        s.Speech.AlreadyHaveThisGun();
        s.Speech.TalkToCompanion();
        Assert.Equal(story, s.Shown);
        // The story line is now about 10.8 s old. The two refused remarks neither changed its text
        // nor gave it a new start, so it still goes at 11 s.
        s.StepSeconds(6.8f);
        Assert.Equal(story, s.Shown);
        s.StepSeconds(0.3f);
        Assert.Null(s.Shown);
        s.Speech.AlreadyHaveThisGun();
        Assert.NotNull(s.Shown);
    }
}
