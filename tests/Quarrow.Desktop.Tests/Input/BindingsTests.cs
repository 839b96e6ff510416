using Microsoft.Xna.Framework.Input;
using Quarrow.Desktop.Input;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Tests.Input;

public class BindingsTests
{
    [Fact]
    public void The_defaults_bind_every_action_to_a_key_and_a_pad_button_and_share_none()
    {
        var defaults = Bindings.Defaults();
        var seen = new HashSet<Control>();
        foreach (var action in Bindings.Actions)
        {
            var controls = defaults.For(action);
            Assert.Contains(controls, c => !c.IsPadButton);
            Assert.Contains(controls, c => c.IsPadButton);
            foreach (var c in controls) Assert.True(seen.Add(c), $"{c} drives two actions");
        }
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
        var b = Bindings.Parse("# mine\r\nfire = E, padx\nIteract = R   # moved\nShop =\n");
        Assert.Equal(new[] { Control.Key(Keys.E), Control.Pad(Buttons.X) }, b.For("Fire"));
        Assert.Equal(new[] { Control.Key(Keys.R) }, b.For("Iteract"));
        Assert.Empty(b.For("Shop"));
        Assert.Equal(Bindings.Defaults().For("Heal"), b.For("Heal"));
    }

    [Theory]
    [InlineData("Fire = Space, E", "both")]
    [InlineData("Heal = W", "both")]
    [InlineData("Fire = F11", "full screen")]
    [InlineData("Jump = Space", "no action")]
    [InlineData("Fire = Spacebar", "neither a key")]
    [InlineData("Fire = Pad", "neither a key")]
    [InlineData("Fire = 42", "neither a key")]
    [InlineData("Fire Space", "is not")]
    [InlineData("Fire = Space\nFire = J", "twice")]
    public void A_file_that_cannot_be_used_says_why(string text, string reason)
    {
        var e = Assert.Throws<BindingsException>(() => Bindings.Parse(text));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_a_bad_one_is_kept_aside()
    {
        var dir = Directory.CreateTempSubdirectory("quarrow-bindings-");
        try
        {
            var path = Path.Combine(dir.FullName, BindingsFile.FileName);
            var log = new Log();
            var lines = new List<LogEntry>();
            log.Written += lines.Add;

            BindingsFile.Load(path, log);
            Assert.True(File.Exists(path));
            Assert.Empty(lines);

            File.WriteAllText(path, "Fire = E\nIteract = Space\n");
            var swapped = BindingsFile.Load(path, log);
            Assert.Equal(new[] { Control.Key(Keys.E) }, swapped.For("Fire"));
            Assert.Empty(lines);

            File.WriteAllText(path, "Fire = E\n");
            var fallback = BindingsFile.Load(path, log);
            Assert.Equal(Bindings.Defaults().For("Fire"), fallback.For("Fire"));
            Assert.Equal("Fire = E\n", File.ReadAllText(path + ".bad"));
            var error = Assert.Single(lines, l => l.Level == LogLevel.Error);
            Assert.Contains("moved to", error.Message, StringComparison.Ordinal);
            // A fresh file with the defaults replaces the bad one.
            Assert.Equal(Bindings.Defaults().Format(), File.ReadAllText(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
