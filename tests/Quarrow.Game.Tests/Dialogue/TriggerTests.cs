/*
 * Lays a tagged zone over the player, steps two frames and checks the bubble, the sound and the
 * dialog cue. A gun zone gives a random line from its pool; a story zone looks up a fixed line by
 * number, may set a cue for a companion, and switches itself off. A story line on show keeps gun
 * lines out. The last test checks the table in StoryLines without a simulation.
 */
using Quarrow.Game.Dialogue;
using Quarrow.Game.Localization;
using Quarrow.Game.Tests.Localization;

namespace Quarrow.Game.Tests.Dialogue;

/// <summary>What the player says when he walks over a gun or into a story zone.</summary>
public class TriggerTests
{
    [Fact]
    public void Walking_over_a_gun_says_a_gun_found_line_unless_a_story_line_is_on_show()
    {
        using (var s = new SpeechRig())
        {
            s.Step();
            s.Zone(PlayerText.GunTag);
            s.Step(2);
            Assert.Contains(s.Shown!, SpeechRig.Texts("zeru_gf_", 1, 23));
            Assert.Equal(PlayerText.RemarkColor, s.Bubble.Color);
        }
        using (var s = new SpeechRig())
        {
            s.Step();
            s.Zone(ScriptTrigger.ZoneTag, 3);
            s.Step(2);
            s.Zone(PlayerText.GunTag);
            s.Step(2);
            Assert.Equal(Locale.Text("zeru_sc_3"), s.Shown);
            // The refused gun line must not leave its flag set either, since that flag would hold
            // off the idle schedule.
            Assert.False(s.Speech.gunPhrase);
        }
    }

    /// <summary>
    /// A null key marks numbers without a line, both inside the range (17, 35) and outside it (0,
    /// 123). Such a zone is still used up, plays the blip and sets scriptPhrase, but the bubble
    /// stays hidden.
    /// </summary>
    [Theory]
    [InlineData(1, "zeru_sc_1", 0)]
    [InlineData(36, "zeru_sc_36", 1)]
    [InlineData(40, "zeru_sc_40", 0)]
    [InlineData(103, "zeru_sc_103", 16)]
    [InlineData(106, "zeru_sc_106", 14)]
    [InlineData(122, "zeru_sc_122", 0)]
    [InlineData(17, null, 0)]
    [InlineData(35, null, 0)]
    [InlineData(123, null, 0)]
    [InlineData(0, null, 0)]
    public void A_story_zone_speaks_its_line_once_with_the_blip_and_its_cue(int number, string? key, int cue)
    {
        using var s = new SpeechRig();
        s.Step();
        var zone = s.Zone(ScriptTrigger.ZoneTag, number);
        s.Step(2);

        Assert.False(zone.ActiveSelf);
        Assert.True(s.Speech.scriptPhrase);
        Assert.Equal("speech", s.Rig.Sound!.playerEfxSource!.Clip?.Name);
        Assert.Equal(key == null ? null : Locale.Text(key), s.Shown);
        Assert.Equal(cue, s.Speech.dialog);

        // Walking off and back on finds the zone switched off.
        s.Rig.Body.Transform.Position += new System.Numerics.Vector3(6f, 0f, 0f);
        s.Step(3);
        s.Rig.Body.Transform.Position -= new System.Numerics.Vector3(6f, 0f, 0f);
        // A zone that fired again on the return would still be showing its 11 s line now. The idle
        // remark due at 9 s does not disturb the check, because it falls under the story line and
        // is dropped.
        s.StepSeconds(11.2f);
        Assert.Null(s.Shown);
    }

    [Fact]
    public void A_line_without_a_cue_keeps_the_cue_of_the_last_cued_line()
    {
        using var s = new SpeechRig();
        s.Step();
        s.Zone(ScriptTrigger.ZoneTag, 100);
        s.Step(2);
        Assert.Equal(14, s.Speech.dialog);
        s.Zone(ScriptTrigger.ZoneTag, 101);
        s.Step(2);
        Assert.Equal(Locale.Text("zeru_sc_101"), s.Shown);
        Assert.Equal(14, s.Speech.dialog);
    }

    [Fact]
    public void The_story_has_119_lines_between_1_and_122_and_every_one_is_a_listed_key()
    {
        // The range runs from -5 to 134, past both ends of the table, and OfType drops the nulls.
        // 119 keys for 122 numbers leave three gaps, 17 and 35 among them.
        var keys = Enumerable.Range(-5, 140).Select(StoryLines.Key).OfType<string>().ToList();
        Assert.Equal(119, keys.Count);
        var listed = KeyList.Read(Path.Combine(Engine.Content.ContentStore.FindDefault().Root, "localization", "keys.txt"));
        Assert.All(keys, k => Assert.Contains(k, listed));
    }
}
