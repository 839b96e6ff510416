/*
 * Turns the command line into the settings of a measuring run, or into null, on which the program
 * prints the usage text and exits with 2. Parse fills in defaults first, looking for the
 * repository above the program's own folder to place the two programs, then lets name and value
 * pairs override them. It does not check that the programs or the work folder exist.
 */
using System.Globalization;

namespace Quarrow.StartupTime;

/// <summary>What to start, how often and where the runs keep their files.</summary>
internal sealed record StartOptions(string Game, string Bare, string Work, int Rounds, int Frames)
{
    public const string Usage = """
        Usage: Quarrow.StartupTime [--rounds N] [--frames N] [--game PROGRAM] [--bare PROGRAM] [--work FOLDER]
          --rounds  rounds of bare, warm and cold starts (default 9)
          --frames  frames each program draws before it exits (default 30)
          --game    the game's program (default: the Release build of src/Quarrow.Desktop)
          --bare    the bare window's program (default: the Release build of bench/Quarrow.BareWindow)
          --work    folder for the runs' data, logs and marks (default: a new temporary folder)
        """;

    public static StartOptions? Parse(string[] args)
    {
        var repo = FindRepository();
        var game = repo == null ? null : Path.Combine(repo, "src", "Quarrow.Desktop", "bin", "Release", "net10.0", Program("Quarrow.Desktop"));
        var bare = repo == null ? null : Path.Combine(repo, "bench", "Quarrow.BareWindow", "bin", "Release", "net10.0", Program("Quarrow.BareWindow"));
        var work = Path.Combine(Path.GetTempPath(), "quarrow-startup-" + Guid.NewGuid().ToString("N")[..8]);
        int rounds = 9, frames = 30;
        for (var i = 0; i < args.Length; i++)
        {
            // Options come only as name and value, so a name left at the end without its value
            // refuses the whole command line.
            if (i + 1 >= args.Length) return null;
            var value = args[++i];
            switch (args[i - 1])
            {
                // A count that fails its guard, such as 0, -3 or a word, matches no case and falls
                // to the default branch, so it is refused instead of quietly staying at 9.
                case "--rounds" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0: rounds = r; break;
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0: frames = f; break;
                case "--game": game = Path.GetFullPath(value); break;
                case "--bare": bare = Path.GetFullPath(value); break;
                case "--work": work = Path.GetFullPath(value); break;
                default: return null;
            }
        }
        // With no repository found, both --game and --bare must have been given.
        if (game == null || bare == null) return null;
        return new StartOptions(game, bare, work, rounds, frames);
    }

    private static string Program(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    private static string? FindRepository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quarrow.slnx"))) return d.FullName;
        }
        return null;
    }
}
