/*
 * Lets the simulation run for long stretches and notes when the player speaks unasked. Health at
 * the start picks hurt or idle remarks, which then repeat with a period drawn once for the
 * schedule; after the final monologue a battle schedule takes over. The flags casualPhrase,
 * battlePhrase and gunPhrase, together with IsScheduled, show which state the speech is in. The
 * period depends on the seed, so the tests check ranges instead of exact times.
 */
using Quarrow.Game.Dialogue;

namespace Quarrow.Game.Tests.Dialogue;

/// <summary>When the player speaks by himself: the idle schedule of a level, and battle remarks after the monologue has begun.</summary>
public class ScheduleTests
{
    /// <summary>
    /// The two rows sit on either side of the limit: below 50 the player complains of his wounds,
    /// from 50 on he makes idle remarks.
    /// </summary>
    [Theory]
    [InlineData(49, "zeru_hurt_", 17)]
    [InlineData(50, "zeru_rd_", 54)]
    public void Health_when_the_level_starts_chooses_hurt_or_idle_remarks_for_the_whole_level(int health, string prefix, int last)
    {
        using var s = new SpeechRig(health);
        var pool = SpeechRig.Texts(prefix, 1, last);
        // The first remark is due at 9 s: nothing at 8.8 s, a line at 9.2 s.
        s.StepSeconds(8.8f);
        Assert.Null(s.Shown);
        s.StepSeconds(0.4f);
        Assert.Contains(s.Shown!, pool);

        // Healing (or getting hurt) later does not change the choice while the schedule stands.
        s.State.healthPoints = health < 50 ? 200 : 10;
        var said = new List<string>();
        for (var second = 0; second < 140; second++)
        {
            s.StepSeconds(1f);
            // A line stays for several polls, so it is added only when it differs from the last
            // one noted.
            if (s.Shown is { } line && (said.Count == 0 || said[^1] != line)) said.Add(line);
        }
        // Even at the longest period of 64 s, remarks fall at about 9, 73 and 137 s, all within
        // the time watched.
        Assert.True(said.Count >= 3, $"{said.Count} remarks in 140 s");
        Assert.All(said, line => Assert.Contains(line, pool));
    }

    [Fact]
    public void Idle_remarks_come_first_after_9_s_then_every_45_to_64_s()
    {
        var gaps = new HashSet<int>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var s = new SpeechRig(seed: seed);
            var shownAt = new List<int>();
            // 200 s leave room for the three remarks that the comparison of two gaps needs, the
            // third coming at about 137 s at the latest.
            for (var frame = 1; frame <= 30 * 200; frame++)
            {
                s.Step();
                // Speech.time is the age of the line, so an age below one frame marks the frame in
                // which a line began.
                if (s.Speech.time == 0f || (s.Shown != null && s.Speech.time < 1f / 30f)) shownAt.Add(frame);
            }
            Assert.InRange(shownAt[0], 270, 271);
            // Whole seconds, rounded down: 1400 frames give 46.
            var gap = (shownAt[1] - shownAt[0]) / 30;
            Assert.InRange(gap, 45, 64);
            // One period per schedule.
            Assert.Equal(shownAt[1] - shownAt[0], shownAt[2] - shownAt[1]);
            gaps.Add(gap);
        }
        Assert.True(gaps.Count > 3, "the period is drawn, not fixed");
    }

    [Fact]
    public void An_idle_remark_that_falls_while_an_enemy_is_near_is_not_said_and_the_schedule_goes_on()
    {
        using var s = new SpeechRig();
        // The enemy arrives at 5 s, so the remark due at 9 s falls within the next stretch and is
        // dropped.
        s.StepSeconds(5f);
        var enemy = s.EnemyNearby();
        s.StepSeconds(5f);
        Assert.True(s.Rig.Aim.IsEnemyAround);
        Assert.Null(s.Shown);
        Assert.True(s.Speech.IsScheduled(nameof(PlayerText.GeneratePhrase)));

        s.Rig.Sim.Destroy(enemy);
        var spoke = false;
        // 65 s is longer than the longest period, so the next remark must fall within this loop.
        for (var second = 0; second < 65 && !spoke; second++)
        {
            s.StepSeconds(1f);
            spoke = s.Shown != null;
        }
        Assert.True(spoke);
    }

    [Fact]
    public void Battle_remarks_never_come_before_the_final_monologue_and_come_3_s_into_a_fight_after_it()
    {
        using var s = new SpeechRig();
        s.EnemyNearby();
        var battle = SpeechRig.Texts("zeru_bf_", 1, 64);
        for (var second = 0; second < 150; second++)
        {
            s.StepSeconds(1f);
            Assert.False(s.Shown is { } line && battle.Contains(line));
        }
        Assert.False(s.Speech.battlePhrase);

        // Setting finalMonolog is a request: one frame later the speech has noted it in final and
        // cleared it on the player.
        s.Rig.Player.finalMonolog = true;
        s.Step();
        Assert.True(s.Speech.final);
        Assert.False(s.Rig.Player.finalMonolog);
        // The schedule follows on the next frame.
        s.Step();
        Assert.True(s.Speech.battlePhrase);
        Assert.False(s.Speech.casualPhrase);
        s.StepSeconds(2.8f);
        Assert.False(s.Shown is { } early && battle.Contains(early));
        s.StepSeconds(0.4f);
        Assert.Contains(s.Shown!, battle);
    }

    [Fact]
    public void A_gun_found_line_holds_off_the_schedule_until_it_has_gone()
    {
        using var s = new SpeechRig();
        // The gun is laid before the first frame, so its line comes before an idle schedule
        // exists.
        s.Zone(PlayerText.GunTag);
        s.Step(2);
        Assert.True(s.Speech.gunPhrase);
        Assert.False(s.Speech.casualPhrase);
        Assert.False(s.Speech.IsScheduled(nameof(PlayerText.GeneratePhrase)));
        s.StepSeconds(7.1f);
        Assert.True(s.Speech.casualPhrase);
        Assert.True(s.Speech.IsScheduled(nameof(PlayerText.GeneratePhrase)));
    }
}
