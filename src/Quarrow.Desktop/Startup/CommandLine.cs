/*
 * Turns the program's arguments into one LaunchOptions value, and writes the help text from the
 * same table, so an entry added to Options is both understood and listed. Parse takes the words
 * from left to right, finds each option in the table and lets its Apply return a changed copy of
 * the result so far; some entries convert their text through ParseSeed, ParseCount or ParseSize.
 * Rules that concern several options wait for Check, after the last word, because options may come
 * in any order. A mistake ends the parse with a CommandLineException, not a partial result.
 */
using System.Globalization;
using System.Text;
using Quarrow.Desktop.Window;
using Quarrow.Game.Setup;

namespace Quarrow.Desktop.Startup;

/// <summary>Reads the command line. Every option has a long form; a value follows as the next word or after '='.</summary>
internal static class CommandLine
{
    /// <summary>
    /// A null ValueName marks a switch without a value; its Apply is then handed an empty string.
    /// </summary>
    private sealed record Option(string Name, string? ValueName, string Help, Func<LaunchOptions, string, LaunchOptions> Apply);

    private static readonly Option[] Options =
    {
        new("scene", "NAME", "start in this scene (any case; \"Sandbox\" is the program's test room)", (o, v) => o with { Scene = v }),
        new("data", "FOLDER", "keep saves, settings, bindings and logs in FOLDER", (o, v) => o with { DataFolder = v }),
        new("seed", "NUMBER", "seed of the random generator, for a run that can be repeated", (o, v) => o with { Seed = ParseSeed(v) }),
        new("headless", null, "run the game with no window and no sound device", (o, _) => o with { Headless = true }),
        new("frames", "N", "run N frames of the game, then exit", (o, v) => o with { Frames = ParseCount(v) }),
        new("screenshot", "FILE", "save the last frame as a PNG picture when the game exits", (o, v) => o with { ScreenshotPath = v }),
        new("record", "FILE", "write the input of every frame to FILE", (o, v) => o with { RecordPath = v }),
        new("replay", "FILE", "play the input recorded in FILE instead of reading the devices", (o, v) => o with { ReplayPath = v }),
        new("drive", "FILE", "play the window from a script of keys, mouse, pad and pictures (for tests), then exit", (o, v) => o with { DrivePath = v }),
        new("log", "FILE", "write the log to FILE", (o, v) => o with { LogPath = v }),
        new("window", "WxH", "the window's size, e.g. 1280x720 (headless: the screen the game lays out for)", (o, v) => o with { WindowSize = ParseSize(v) }),
        new("fullscreen", null, "start in full screen", (o, _) => o with { FullScreen = true }),
        new("help", null, "show this list and exit", (o, _) => o with { ShowHelp = true }),
    };

    /// <summary>Parses <paramref name="args"/>; a mistake throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var result = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // These short forms do not stop the parse, so a later mistake still throws. They may
            // be repeated, as they bypass the check for doubles.
            if (arg is "-h" or "-?" or "/?")
            {
                result = result with { ShowHelp = true };
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new CommandLineException($"'{arg}' is not an option; options start with '--'.");
            }
            var body = arg[2..];
            string? inlineValue = null;
            // Only the first '=' counts: "--data=a=b" is the option data with the value "a=b".
            var eq = body.IndexOf('=');
            if (eq >= 0)
            {
                inlineValue = body[(eq + 1)..];
                body = body[..eq];
            }
            var option = Array.Find(Options, o => o.Name == body) ?? throw new CommandLineException($"There is no option '--{body}'.");
            if (!seen.Add(option.Name)) throw new CommandLineException($"'--{option.Name}' is given twice.");
            string value;
            if (option.ValueName == null)
            {
                // "--headless=" is refused too: its inline value is empty, not null.
                if (inlineValue != null) throw new CommandLineException($"'--{option.Name}' takes no value.");
                value = "";
            }
            else if (inlineValue != null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Stepping i here keeps the loop from reading the value as an option. Only a
                // leading "--" bars a word, so "--data -h" takes "-h" as the folder, and a value
                // that starts with "--" has to be given after '='.
                value = args[++i];
            }
            else
            {
                throw new CommandLineException($"'--{option.Name}' needs a value: --{option.Name} {option.ValueName}.");
            }
            // Catches "--data=" and an empty quoted word, which pass the branches above. SamePath
            // relies on this, as Path.GetFullPath throws on an empty path.
            if (option.ValueName != null && value.Length == 0) throw new CommandLineException($"'--{option.Name}' needs a value: --{option.Name} {option.ValueName}.");
            result = option.Apply(result, value);
        }
        Check(result);
        return result;
    }

    private static void Check(LaunchOptions o)
    {
        // Recording during a replay is allowed as long as the two files differ. ShowHelp is not
        // looked at, so these rules hold for a help request as well.
        if (o.RecordPath != null && o.ReplayPath != null && SamePath(o.RecordPath, o.ReplayPath))
        {
            throw new CommandLineException("'--record' and '--replay' name the same file; the recording would overwrite the input it plays.");
        }
        if (o.Headless && o.ScreenshotPath != null) throw new CommandLineException("'--screenshot' needs a window to take the picture of; it cannot be used with '--headless'.");
        if (o.Headless && o.FullScreen) throw new CommandLineException("'--fullscreen' needs a window; it cannot be used with '--headless'.");
        if (o.ScreenshotPath is { } shot && NamesAFolder(shot))
        {
            throw new CommandLineException($"'--screenshot {shot}' names a folder; give the picture's file name, e.g. {Path.Combine(shot, "quarrow.png")}.");
        }
    }

    /// <summary>
    /// A trailing separator is enough even if the folder does not exist; without one, only a folder
    /// already on the disk is recognised.
    /// </summary>
    private static bool NamesAFolder(string path) =>
        path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar) || Directory.Exists(path);

    /// <summary>
    /// Full paths are compared, so "in.txt" and "a/../in.txt" count as the same file. Letter case
    /// makes a difference only on Linux.
    /// </summary>
    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-1", "+5" and "1,000" are refused, as is a number
    /// too large for ulong.
    /// </summary>
    private static ulong ParseSeed(string v) =>
        ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new CommandLineException($"'--seed {v}': the seed is a whole number from 0 to {ulong.MaxValue.ToString(CultureInfo.InvariantCulture)}.");

    private static int ParseCount(string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"'--frames {v}': the frame count is a whole number above 0.");

    private static (int, int) ParseSize(string v)
    {
        var x = v.IndexOfAny(new[] { 'x', 'X' });
        // "1280x720" splits at index 4 into 1280 and 720. Index 0 means no width and -1 no
        // separator; "1280x" and "1280x720x2" fail when the second part is parsed.
        if (x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && WindowSize.IsAllowed(w, h))
        {
            return (w, h);
        }
        throw new CommandLineException($"'--window {v}': the size is WIDTHxHEIGHT in pixels, {WindowSize.Limits}.");
    }

    /// <param name="scenes">The scenes the content holds, the one a plain start opens first; empty when no content was found.</param>
    public static string HelpText(IReadOnlyList<string> scenes)
    {
        var sb = new StringBuilder();
        sb.Append("Quarrow, a top-down pixel-art action shooter.\n\n");
        sb.Append("usage: Quarrow.Desktop [options]\n\noptions:\n");
        // The longest label sets the column: "--screenshot FILE" has 17 characters, so the help
        // texts start 19 after the indent.
        var width = Options.Max(o => OptionLabel(o).Length) + 2;
        foreach (var o in Options)
        {
            sb.Append("  ").Append(OptionLabel(o).PadRight(width)).Append(o.Help).Append('\n');
        }
        if (scenes.Count > 0) sb.Append("\nscenes for --scene: ").AppendJoin(", ", scenes).Append('\n');
        sb.Append("\nWith no options the game opens its window at ").Append(StartScenes.PlainStartDescription(scenes)).Append(".\n");
        return sb.ToString();
    }

    private static string OptionLabel(Option o) => o.ValueName == null ? "--" + o.Name : $"--{o.Name} {o.ValueName}";
}

/// <summary>A command line the program cannot follow; the message says why, for the person who typed it.</summary>
internal sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message)
    {
    }
}
