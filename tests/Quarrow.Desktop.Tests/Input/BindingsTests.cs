/*
 * Covers the bindings from text to controls and back: the defaults, parsing, formatting, rebinding
 * at run time and the file on disk. Parse starts from the defaults, and a line replaces the whole
 * control list of its action; a line that can't be used goes to Skipped with its number, text and
 * reason, and its action falls back to its default or to an earlier good line. A control may serve
 * only one action within play and one within the screens, but the two groups may share it.
 * BindingsFile.Load adds the file handling and logs what was skipped.
 */
using Microsoft.Xna.Framework.Input;
using Quarrow.Desktop.Input;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Tests.Input;

public class BindingsTests
{
    [Fact]
    public void The_defaults_bind_every_action_to_a_key_and_a_pad_button_and_share_none_within_play_or_the_screens()
    {
        var defaults = Bindings.Defaults();
        foreach (var group in new[] { Bindings.PlayActions, Bindings.MenuButtons })
        {
            // A fresh set for each group: a control repeated inside play or inside the screens
            // fails, while one shared between the two, such as Escape for Pause and Cancel,
            // passes.
            var seen = new HashSet<Control>();
            foreach (var action in group)
            {
                var controls = defaults.For(action);
                Assert.Contains(controls, c => !c.IsPadButton);
                Assert.Contains(controls, c => c.IsPadButton);
                foreach (var c in controls) Assert.True(seen.Add(c), $"{c} drives two actions");
            }
        }
        // The screens answer the keys a player reaches for first, shared with play: Esc backs out and pauses.
        Assert.Contains(Control.Key(Keys.Enter), defaults.For("Submit"));
        Assert.Contains(Control.Pad(Buttons.A), defaults.For("Submit"));
        Assert.Contains(Control.Key(Keys.Escape), defaults.For("Cancel"));
        Assert.Contains(Control.Pad(Buttons.B), defaults.For("Cancel"));
        Assert.Contains(Control.Key(Keys.W), defaults.For("Vertical+"));
        Assert.Contains(Control.Key(Keys.Left), defaults.For("Horizontal-"));
        Assert.Contains(Control.Key(Keys.Space), defaults.For("Fire"));
        Assert.Contains(Control.Key(Keys.E), defaults.For("Iteract"));
        Assert.Contains(Control.Key(Keys.Escape), defaults.For("Pause"));
        Assert.Contains(Control.Key(Keys.Tab), defaults.For("ChangeGun"));
    }

    [Fact]
    public void The_written_file_reads_back_as_the_same_bindings()
    {
        var text = Bindings.Defaults().Format();
        var back = Bindings.Parse(text);
        foreach (var action in Bindings.Actions) Assert.Equal(Bindings.Defaults().For(action), back.For(action));
    }

    [Fact]
    public void A_player_can_move_a_key_between_actions_leave_others_out_and_unbind_one()
    {
        // Names are read without regard to case, a # starts a comment even after a value, and both
        // line endings work. Fire takes E one line before Iteract gives it up, so clashes have to
        // be judged on the whole file, not line by line. An empty value unbinds Shop, while Heal,
        // which is not mentioned, keeps its defaults.
        var b = Bindings.Parse("# mine\r\nfire = E, padx\nIteract = R   # moved\nShop =\n");
        Assert.Equal(new[] { Control.Key(Keys.E), Control.Pad(Buttons.X) }, b.For("Fire"));
        Assert.Equal(new[] { Control.Key(Keys.R) }, b.For("Iteract"));
        Assert.Empty(b.For("Shop"));
        Assert.Equal(Bindings.Defaults().For("Heal"), b.For("Heal"));
    }

    [Theory]
    [InlineData("Fire = Space, E", "already drives \"Interact\" (default)")]
    [InlineData("Heal = W", "already drives \"Vertical+\" (default)")]
    [InlineData("Fire = F11", "full screen")]
    [InlineData("Jump = Space", "no action \"Jump\"")]
    [InlineData("Fire = Spacebar", "neither a key")]
    [InlineData("Fire = Pad", "neither a key")]
    [InlineData("Fire = 42", "neither a key")]
    [InlineData("Fire Space", "is not")]
    [InlineData("Cancel = Enter", "already drives \"Submit\" (default)")]
    public void A_line_that_cannot_be_used_is_skipped_with_its_number_and_the_other_lines_are_kept(string bad, string reason)
    {
        // The bad line sits between two good ones, so the test shows both that its number is
        // counted from 1 and that reading goes on after it.
        var b = Bindings.Parse($"Shop = N\n{bad}\nPause = P, PadStart\n");
        var problem = Assert.Single(b.Skipped);
        Assert.Equal(2, problem.Line);
        Assert.Equal(bad, problem.Text);
        Assert.Contains(reason, problem.Reason, StringComparison.Ordinal);
        Assert.Equal(new[] { Control.Key(Keys.N) }, b.For("Shop"));
        Assert.Equal(new[] { Control.Key(Keys.P), Control.Pad(Buttons.Start) }, b.For("Pause"));
        // A bad line is dropped whole: "Fire = Space, E" does not leave Fire with Space alone, but
        // with its full default list.
        Assert.Equal(Bindings.Defaults().For("Fire"), b.For("Fire"));
        Assert.Equal(Bindings.Defaults().For("Heal"), b.For("Heal"));
    }

    [Fact]
    public void A_key_of_play_may_also_work_the_screens()
    {
        // J and Q are default keys of Fire and ChangeGun. Submit and Cancel are in the screens'
        // group, so taking them causes no clash and the play actions keep them.
        var b = Bindings.Parse("Submit = J, PadA\nCancel = Q\n");
        Assert.Empty(b.Skipped);
        Assert.Contains(Control.Key(Keys.J), b.For("Fire"));
        Assert.Equal(new[] { Control.Key(Keys.Q) }, b.For("Cancel"));
        Assert.Contains(Control.Key(Keys.Q), b.For("ChangeGun"));
    }

    [Theory]
    [InlineData("Fire", "K", true, null)]
    [InlineData("Fire", "PadLeftStick", true, null)]
    [InlineData("Fire", "PadX", false, "Iteract")]
    [InlineData("Fire", "E", false, "Iteract")]
    [InlineData("Fire", "F11", false, null)]
    [InlineData("Cancel", "Enter", false, "Submit")]
    [InlineData("Cancel", "Q", true, null)]
    public void Rebinding_replaces_the_controls_of_its_kind_or_refuses_a_control_another_action_keeps(string action, string control, bool bound, string? holder)
    {
        var b = Bindings.Defaults();
        Control.TryParse(control, out var c);
        // A refusal names the holder only when another action of the same group has the control:
        // PadX gives Iteract, but F11 gives null because it is reserved and no action holds it.
        // Cancel may take Q, since ChangeGun belongs to play.
        var answer = b.Rebind(action, c);
        Assert.Equal((bound, holder), (answer.Bound, answer.Holder));
        var defaults = Bindings.Defaults().For(action);
        if (!bound)
        {
            // A refused rebind must leave the action's controls as they were, with nothing removed
            // in advance.
            Assert.Equal(defaults, b.For(action));
            return;
        }
        // The new key takes the keys' place; the pad buttons stay (and the other way round).
        Assert.Equal(defaults.Where(d => d.IsPadButton != c.IsPadButton).Append(c).ToHashSet(), b.For(action).ToHashSet());
        // The changed list must survive being written and read again, in the same order, or a
        // player's choice would differ after a restart.
        Assert.Equal(b.For(action), Bindings.Parse(b.Format()).For(action));
        b.ResetToDefaults();
        Assert.Equal(defaults, b.For(action));
    }

    [Fact]
    public void An_action_set_twice_keeps_the_first_line()
    {
        var b = Bindings.Parse("Fire = Space\nFire = J\n");
        Assert.Equal(new[] { Control.Key(Keys.Space) }, b.For("Fire"));
        var problem = Assert.Single(b.Skipped);
        Assert.Equal(2, problem.Line);
        Assert.Contains("already set on line 1", problem.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Of_two_lines_that_take_the_same_key_the_later_is_skipped()
    {
        // Heal loses PadLeftShoulder along with G, as the line is skipped as a unit, and goes back
        // to its defaults.
        var b = Bindings.Parse("Shop = G\nHeal = G, PadLeftShoulder\n");
        Assert.Equal(new[] { Control.Key(Keys.G) }, b.For("Shop"));
        Assert.Equal(Bindings.Defaults().For("Heal"), b.For("Heal"));
        Assert.Equal(2, Assert.Single(b.Skipped).Line);
    }

    [Theory]
    [InlineData("Interact = R")]
    [InlineData("interact = R")]
    [InlineData("Iteract = R")]
    public void The_use_action_is_written_Interact_and_the_old_spelling_still_reads(string line)
    {
        var b = Bindings.Parse(line + "\n");
        Assert.Empty(b.Skipped);
        // The lookup goes by the game's own name for the action, whichever spelling the line used;
        // only the text form says Interact.
        Assert.Equal(new[] { Control.Key(Keys.R) }, b.For(Quarrow.Game.Setup.InputNames.Iteract));
        // The line breaks on both sides pin the whole line, so an extra control or another order
        // would fail too.
        Assert.Contains("\nInteract = E, PadX\n", Bindings.Defaults().Format(), StringComparison.Ordinal);
        Assert.DoesNotContain("Iteract", Bindings.Defaults().Format(), StringComparison.Ordinal);
    }

    [Fact]
    public void Both_spellings_of_the_use_action_in_one_file_are_one_action_set_twice()
    {
        // Both spellings are resolved to one action before the check for repeats; otherwise the
        // second line would quietly win or count as a separate action.
        var b = Bindings.Parse("Interact = R\nIteract = T\n");
        Assert.Equal(new[] { Control.Key(Keys.R) }, b.For("Iteract"));
        Assert.Contains("already set on line 1", Assert.Single(b.Skipped).Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_a_file_with_a_bad_line_keeps_its_good_ones()
    {
        var dir = Directory.CreateTempSubdirectory("quarrow-bindings-");
        try
        {
            var path = Path.Combine(dir.FullName, BindingsFile.FileName);
            var log = new Log();
            var lines = new List<LogEntry>();
            // Collects the entries written from here on, so the same list shows that the first two
            // loads are silent and the third warns once.
            log.Written += lines.Add;

            // The file does not exist yet, which counts as a normal first start: it is created and
            // nothing is logged.
            BindingsFile.Load(path, log);
            Assert.True(File.Exists(path));
            Assert.Empty(lines);

            // E and Space trade places. Each key is still a default of the other action, so
            // checking a line against the defaults alone would refuse this swap.
            File.WriteAllText(path, "Fire = E\nIteract = Space\n");
            var swapped = BindingsFile.Load(path, log);
            Assert.Equal(new[] { Control.Key(Keys.E) }, swapped.For("Fire"));
            Assert.Empty(lines);

            const string mine = "Shop = N\nHeal = Bogus\nInteract = R\n";
            File.WriteAllText(path, mine);
            var kept = BindingsFile.Load(path, log);
            Assert.Equal(new[] { Control.Key(Keys.N) }, kept.For("Shop"));
            Assert.Equal(new[] { Control.Key(Keys.R) }, kept.For("Iteract"));
            Assert.Equal(Bindings.Defaults().For("Heal"), kept.For("Heal"));
            var warning = Assert.Single(lines);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("line 2 \"Heal = Bogus\"", warning.Message, StringComparison.Ordinal);
            // The player's file is left as they wrote it.
            Assert.Equal(mine, File.ReadAllText(path));
            Assert.False(File.Exists(path + ".bad"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
