/*
 * Places four companions around the player and checks who answers a cue, when the answer starts
 * and when the cue is used up. A cue reaches PlayerText.dialog either by hand or through a story
 * zone whose line the player speaks first. The answer begins in a later frame, once
 * playerFinishedTalking is true, and sets dialog back to 0. So each test steps a couple of frames
 * to start, sets the cue, steps again, and only then reads all four bubbles through Shown.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Companions;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;

namespace Quarrow.Game.Tests.Companions;

/// <summary>The companions' answers to the player's cued story lines.</summary>
public class CompanionSpeechTests
{
    // Rozure, Zeve and Vodavid stand about the player; Vudur too, though he has no answers.
    private static CompanionRig Party() => new(companions: new[]
    {
        (0, new Vector3(-2.5f, 0f, 0f), true), (1, new Vector3(2.5f, 0f, 0f), true),
        (2, new Vector3(0f, 3f, 0f), true), (3, new Vector3(0f, -3f, 0f), true),
    });

    private static CompanionText Bubble(CompanionRig rig, int slot) => rig[slot].GetComponentInChildren<CompanionText>()!;

    /// <summary>
    /// A missing or disabled text component gives null, so one comparison of the four entries
    /// proves both who speaks and that the others are silent.
    /// </summary>
    private static string?[] Shown(CompanionRig rig) =>
        Enumerable.Range(0, 4).Select(i => Bubble(rig, i).textComponent is { Enabled: true } t ? t.Text : null).ToArray();

    private static PlayerText Speech(CompanionRig rig) => rig.Level.Player.GetComponentInChildren<PlayerText>()!;

    /// <summary>
    /// The rows touch the ends of each companion's range: 1 and 10 for slot 0, 11 to 13 for slot 1,
    /// 14 and 16 for slot 2. An answerer of -1 means nobody, which holds for 0 (no cue) and for 17,
    /// one past the last.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 1)]
    [InlineData(14, 2)]
    [InlineData(16, 2)]
    [InlineData(17, -1)]
    [InlineData(0, -1)]
    public void The_companion_whose_answers_hold_the_cue_answers_it_alone_once_the_player_has_finished(int cue, int answerer)
    {
        using var rig = Party();
        rig.Step(2);
        var speech = Speech(rig);
        speech.dialog = cue;
        // No line was spoken here, so the flag that releases the answer is set by hand.
        speech.playerFinishedTalking = true;
        rig.Step(1);

        var expected = new string?[4];
        if (answerer >= 0) expected[answerer] = Locale.Text("comp_f_" + cue);
        Assert.Equal(expected, Shown(rig));
        // Only an answered cue is cleared: 11 becomes 0, while 17 has no answerer and stays 17.
        Assert.Equal(answerer >= 0 ? 0 : cue, speech.dialog);
        if (answerer >= 0)
        {
            Assert.True(Bubble(rig, answerer).compScriptPhrase);
            // The speaker's camera marker is on while it answers, from the frame after the answer began.
            rig.Step(1);
            Assert.True(rig[answerer].GetComponent<Target>()!.Enabled);
            // Just over the ten seconds an answer lasts; bubble and camera marker must both be off
            // by then.
            rig.StepSeconds(10.1f);
            Assert.Equal(new string?[4], Shown(rig));
            Assert.False(rig[answerer].GetComponent<Target>()!.Enabled);
        }
    }

    [Fact]
    public void The_answer_table_names_each_cue_from_1_to_16_once()
    {
        var answerers = Enumerable.Range(1, 16).Select(CompanionAnswers.Answerer).ToList();
        Assert.All(answerers, a => Assert.NotNull(a));
        Assert.Null(CompanionAnswers.Answerer(17));
        Assert.DoesNotContain(CompanionName.Vudur, answerers);
        // Counting over the companions catches a cue held by two of them, which Answerer would
        // hide because it returns a single name.
        Assert.All(Enumerable.Range(1, 16), n => Assert.Equal(1, Enum.GetValues<CompanionName>().Count(c => CompanionAnswers.Answers(c, n))));
    }

    [Fact]
    public void A_cue_set_while_the_companion_still_answers_waits_for_its_ten_seconds()
    {
        using var rig = Party();
        rig.Step(2);
        var speech = Speech(rig);
        speech.playerFinishedTalking = true;
        speech.dialog = 11;
        // This frame starts the answer to 11, so the 12 written next finds the companion busy.
        rig.Step(1);
        // One answer a frame: the next cue for the same companion waits, even across a skip.
        speech.dialog = 12;
        rig.Level.Level.SkipPlayerText();
        rig.StepSeconds(5f);
        Assert.Equal(12, speech.dialog);
        // The skip hid the bubble but did not end the answer: compScriptPhrase stays true until
        // the ten seconds are over, and that is what keeps cue 12 waiting.
        Assert.True(Bubble(rig, 1).compScriptPhrase);
        Assert.Null(Shown(rig)[1]);

        rig.StepSeconds(5f);
        // The player's first idle remark came at 9 s and holds answers back while it shows: skip it.
        rig.Level.Level.SkipPlayerText();
        rig.Step(3);
        Assert.Equal(0, speech.dialog);
        Assert.Equal(Locale.Text("comp_f_12"), Shown(rig)[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_story_zone_speaks_once_and_its_companion_answers_when_the_line_ends_or_is_skipped(bool skip)
    {
        using var rig = Party();
        rig.Step(2);
        // Zone 62 speaks "zeru_sc_62" and cues Zeve's "comp_f_12".
        var zone = rig.Sim.Spawn(rig.Level.Loader.Template("templates/story/scriptTrigger"), rig.Level.Player.Transform.Position + new Vector3(0f, 0.7f, 0f), 0f);
        // The number has to be in place before the next step, because the zone already lies over
        // the player and fires then.
        zone.GetComponent<ScriptTrigger>()!.scriptTriggerNumber = 62;
        rig.Step(2);
        var speech = Speech(rig);
        Assert.False(zone.ActiveSelf);
        Assert.Equal(Locale.Text("zeru_sc_62"), speech.textComponent!.Text);
        Assert.Equal(12, speech.dialog);

        // A story line stays 11 s, so at 5 s the player is still talking and the companion must be
        // silent. Without a skip, 6.1 s more make 11.1 s and the line has ended by itself.
        rig.StepSeconds(5f);
        Assert.Null(Shown(rig)[1]);
        if (skip) rig.Level.Level.SkipPlayerText();
        else rig.StepSeconds(6.1f);
        rig.Step(1);
        Assert.Equal(new[] { null, Locale.Text("comp_f_12"), null, null }, Shown(rig));
        Assert.Equal(0, speech.dialog);

        // Walking back over the place says nothing more.
        rig.Level.Player.GetComponent<RigidBody>()!.Transform.Position += new Vector3(5f, 0f, 0f);
        rig.Step(3);
        rig.Level.Player.GetComponent<RigidBody>()!.Transform.Position -= new Vector3(5f, 0f, 0f);
        rig.Step(3);
        Assert.Equal(0, speech.dialog);
        Assert.False(zone.ActiveSelf);
    }
}
