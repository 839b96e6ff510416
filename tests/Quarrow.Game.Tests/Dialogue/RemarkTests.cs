/*
 * Calls each remark operation of PlayerText by method name and reads the text, colour, font style
 * and sound clip it leaves. Pools lists what an operation may say and how it looks; Silences pairs
 * operations with the conditions that must keep them quiet. Lines are drawn at random, so the
 * tests call an operation many times and compare sets. GenerateBattlePhrase needs an enemy around
 * and GeneratePhrase needs none, so Aim.IsEnemyAround has to be set before the call.
 */
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Dialogue;

/// <summary>The remark operations: which lines each can say, in which colour, with or without the blip, and when it stays silent.</summary>
public class RemarkTests
{
    /// <summary>
    /// Picks one of the three PlayerText colours; Remark also implies that the font style goes back
    /// to Normal.
    /// </summary>
    public enum Tint { Remark, Hurt, Story }

    /// <summary>
    /// The columns are operation, key prefix, first and last number, tint, and whether the "speech"
    /// clip plays. TalkToCompanion starts at 2 and also draws from CompanionGreetings, which the
    /// test adds by itself.
    /// </summary>
    public static TheoryData<string, string, int, int, Tint, bool> Pools => new()
    {
        { nameof(PlayerText.GeneratePhrase), "zeru_rd_", 1, 54, Tint.Remark, false },
        { nameof(PlayerText.TalkWhenUnhealthy), "zeru_hurt_", 1, 17, Tint.Hurt, false },
        { nameof(PlayerText.GenerateBattlePhrase), "zeru_bf_", 1, 64, Tint.Remark, false },
        { nameof(PlayerText.TalkToCompanion), "zeru_comp_go_", 2, 16, Tint.Remark, false },
        { nameof(PlayerText.TalkToDeadCompanion), "zeru_comp_dead_", 1, 20, Tint.Remark, false },
        { nameof(PlayerText.DeadCompanion), "zeru_comp_died_", 1, 9, Tint.Story, true },
        { nameof(PlayerText.AlreadyHealthy), "zeru_healed_", 1, 14, Tint.Remark, false },
        { nameof(PlayerText.AlreadyWithShield), "zeru_has_shield_", 1, 13, Tint.Remark, false },
        { nameof(PlayerText.AlreadyHaveThisGun), "zeru_hasgun_", 1, 11, Tint.Remark, false },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void Each_remark_says_every_line_of_its_own_pool_and_no_other_in_its_colour(string operation, string prefix, int first, int last, Tint tint, bool blip)
    {
        using var s = new SpeechRig();
        s.Step();
        // The battle remark speaks only in a fight.
        s.Rig.Aim.IsEnemyAround = operation == nameof(PlayerText.GenerateBattlePhrase);
        // Starting from bold makes a reset to Normal visible; a bubble that was already normal
        // would prove nothing.
        s.Bubble.FontStyle = FontStyle.Bold;
        var expected = SpeechRig.Texts(prefix, first, last);
        if (operation == nameof(PlayerText.TalkToCompanion)) expected.UnionWith(PlayerText.CompanionGreetings);

        var said = new HashSet<string>();
        var say = Operations.Find(typeof(PlayerText), operation)!;
        // Enough calls to hear every line: with an even draw from the largest pool of 64, one
        // given line is missed with a chance of about (63/64)^1500, or 6 in 100 billion. The rig's
        // seed is fixed, so the draws repeat from run to run. A larger pool may need more calls.
        for (var i = 0; i < 1500; i++)
        {
            say(s.Speech);
            said.Add(s.Shown!);
        }

        // Equality fails in both directions, on a pool line that was not said and on a line from
        // outside the pool. Sorting removes the order in which they were drawn.
        Assert.Equal(expected.OrderBy(t => t, StringComparer.Ordinal), said.OrderBy(t => t, StringComparer.Ordinal));
        var colour = tint switch { Tint.Hurt => PlayerText.HurtColor, Tint.Story => PlayerText.StoryColor, _ => PlayerText.RemarkColor };
        Assert.Equal(colour, s.Bubble.Color);
        Assert.Equal(225f / 255f, s.Bubble.Color.A, 4);
        // Only the remark colour resets the style.
        Assert.Equal(tint == Tint.Remark ? FontStyle.Normal : FontStyle.Bold, s.Bubble.FontStyle);
        // A null clip means that nothing has played, which compares as false and suits the rows
        // without the blip.
        Assert.Equal(blip, s.Rig.Sound!.playerEfxSource!.Clip?.Name == "speech");
        Assert.Equal("PlayerText", s.Bubble.SortingLayerName);
    }

    public enum Guard { Dead, StoryLineOnShow, EnemyAround, NoEnemyAround, MonologueRequested }

    /// <summary>
    /// Death and a story line silence each listed operation. The enemy and monologue guards apply
    /// only to GeneratePhrase and GenerateBattlePhrase, and the enemy guard is opposite for the
    /// two.
    /// </summary>
    public static TheoryData<string, Guard> Silences()
    {
        var rows = new TheoryData<string, Guard>();
        foreach (var op in new[]
                 {
                     nameof(PlayerText.GeneratePhrase), nameof(PlayerText.TalkWhenUnhealthy), nameof(PlayerText.GenerateBattlePhrase),
                     nameof(PlayerText.TalkToCompanion), nameof(PlayerText.TalkToDeadCompanion), nameof(PlayerText.DeadCompanion),
                     nameof(PlayerText.AlreadyHealthy), nameof(PlayerText.AlreadyWithShield), nameof(PlayerText.AlreadyHaveThisGun),
                 })
        {
            rows.Add(op, Guard.Dead);
            rows.Add(op, Guard.StoryLineOnShow);
        }
        rows.Add(nameof(PlayerText.GeneratePhrase), Guard.EnemyAround);
        rows.Add(nameof(PlayerText.GeneratePhrase), Guard.MonologueRequested);
        rows.Add(nameof(PlayerText.GenerateBattlePhrase), Guard.NoEnemyAround);
        rows.Add(nameof(PlayerText.GenerateBattlePhrase), Guard.MonologueRequested);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Silences))]
    public void A_remark_that_falls_on_its_guard_says_nothing_and_leaves_the_line_on_show(string operation, Guard guard)
    {
        using var s = new SpeechRig();
        s.Step();
        // First gives the operation the surroundings in which it would speak, so that the guard
        // set below is the only thing that can silence it.
        s.Rig.Aim.IsEnemyAround = operation == nameof(PlayerText.GenerateBattlePhrase);
        switch (guard)
        {
            case Guard.Dead: s.Rig.Player.isDead = true; break;
            // The flag alone is enough; no story line has to be in the bubble.
            case Guard.StoryLineOnShow: s.Speech.scriptPhrase = true; break;
            case Guard.EnemyAround: s.Rig.Aim.IsEnemyAround = true; break;
            case Guard.NoEnemyAround: s.Rig.Aim.IsEnemyAround = false; break;
            case Guard.MonologueRequested: s.Rig.Player.finalMonolog = true; break;
        }
        // Marker values: if the operation wrote to the bubble at all, the text or the colour would
        // differ afterwards.
        s.Bubble.Text = "line on show";
        s.Bubble.Color = Color.White;

        Operations.Find(typeof(PlayerText), operation)!(s.Speech);

        Assert.Equal("line on show", s.Bubble.Text);
        Assert.Equal(Color.White, s.Bubble.Color);
        // The rig is fresh, so a clip here could only come from the operation that should have
        // stayed silent.
        Assert.Null(s.Rig.Sound!.playerEfxSource!.Clip);
    }

    [Fact]
    public void The_two_fixed_greetings_stand_in_every_language()
    {
        using var s = new SpeechRig();
        s.Step();
        foreach (var language in new[] { "Russian", "Turkish" })
        {
            Locale.CurrentLanguage = language;
            var said = new HashSet<string>();
            for (var i = 0; i < 400; i++)
            {
                s.Speech.TalkToCompanion();
                said.Add(s.Shown!);
            }
            // Superset takes the expected subset first: said must contain all the fixed greetings
            // and may hold more.
            Assert.Superset(PlayerText.CompanionGreetings.ToHashSet(), said);
            // Locale.Text reads the language just chosen, so the numbered lines change with it
            // while the fixed greetings stay the same.
            Assert.Contains(Locale.Text("zeru_comp_go_2"), said);
        }
    }
}
