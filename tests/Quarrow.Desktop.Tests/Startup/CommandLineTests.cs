/*
 * Checks how CommandLine turns arguments into LaunchOptions, and what it says when it refuses
 * them. Good lines are compared option by option, while bad ones must throw a CommandLineException
 * whose message holds a telling fragment, so the wording around it may change freely. The help
 * text is built from a list of scene names passed in. The screenshot test alone touches the disk,
 * as whether a path is a folder can depend on what is there.
 */
using Quarrow.Desktop.Startup;

namespace Quarrow.Desktop.Tests.Startup;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value". The seed is the largest ulong, which a signed
        // parse would refuse.
        var o = CommandLine.Parse(new[]
        {
            "--scene", "Sandbox", "--data=/tmp/q", "--seed", "18446744073709551615", "--frames=90",
            "--screenshot", "shot.png", "--record", "in.rec", "--log", "q.log", "--window", "960x540", "--fullscreen",
        });
        Assert.Equal("Sandbox", o.Scene);
        Assert.Equal("/tmp/q", o.DataFolder);
        Assert.Equal(ulong.MaxValue, o.Seed);
        Assert.Equal(90, o.Frames);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal("in.rec", o.RecordPath);
        Assert.Equal("q.log", o.LogPath);
        Assert.Equal((960, 540), o.WindowSize);
        Assert.True(o.FullScreen);
        // Headless cannot be tried in the same line, as it is refused together with --fullscreen.
        Assert.False(o.Headless);
        Assert.Null(o.ReplayPath);
    }

    [Fact]
    public void No_arguments_start_the_game_plainly()
    {
        // Two separate objects are compared, so LaunchOptions has to be equal by value.
        Assert.Equal(new LaunchOptions(), CommandLine.Parse(Array.Empty<string>()));
    }

    /// <summary>
    /// Several cases sit right at a limit: 0 frames is one too few, and 1280x16385 is one pixel too
    /// high while its width is fine.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "no option '--bogus'")]
    [InlineData("scene", "not an option")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--frames -3", "above 0")]
    [InlineData("--frames 1.5", "whole number")]
    [InlineData("--seed -1", "whole number")]
    [InlineData("--seed 1e3", "whole number")]
    [InlineData("--window 100x100", "from 320x180 to 16384x16384")]
    [InlineData("--window 99999x99999", "from 320x180 to 16384x16384")]
    [InlineData("--window 1280x16385", "from 320x180 to 16384x16384")]
    [InlineData("--window wide", "WIDTHxHEIGHT")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--scene a --scene b", "given twice")]
    [InlineData("--scene=", "needs a value")]
    [InlineData("--record x.rec --replay x.rec", "same file")]
    [InlineData("--headless --fullscreen", "needs a window")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    public void A_bad_command_line_is_refused_with_a_reason(string line, string reason)
    {
        // The line is cut at each space, so no value in the cases can hold one; "--scene=" stays
        // one argument with an empty value.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Asking for help works beside another option too.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    public void Help_is_asked_for(string line)
    {
        Assert.True(CommandLine.Parse(line.Split(' ')).ShowHelp);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var help = CommandLine.HelpText([]);
        foreach (var name in new[] { "--scene", "--data", "--seed", "--headless", "--frames", "--screenshot", "--record", "--replay", "--log", "--window", "--fullscreen", "--help" })
        {
            Assert.Contains(name, help, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Help_names_the_scenes_and_what_a_plain_start_opens()
    {
        var help = CommandLine.HelpText(["Arena", "FiringRange", "Sandbox"]);
        Assert.Contains("scenes for --scene: Arena, FiringRange, Sandbox", help, StringComparison.Ordinal);
        Assert.Contains("With no options the game opens its window at the scene 'Arena'.", help, StringComparison.Ordinal);
        // The plain start opens the Arena scene, so the help must not promise a menu.
        Assert.DoesNotContain("main menu", help, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void A_screenshot_that_names_a_folder_is_refused_with_the_other_options(string ending)
    {
        // A real folder is needed: with the empty ending only the disk can tell that the path is
        // not a file name.
        var folder = Directory.CreateTempSubdirectory("quarrow-shot-").FullName;
        try
        {
            var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--screenshot", folder + ending]));
            Assert.Contains("names a folder", e.Message, StringComparison.Ordinal);
            // This folder does not exist, so the closing slash alone has to give it away.
            e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--screenshot", Path.Combine(folder, "not-yet") + "/"]));
            Assert.Contains("names a folder", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Delete without the recursive flag fails on a folder with content, so this also shows
            // that parsing left nothing behind.
            Directory.Delete(folder);
        }
    }
}
