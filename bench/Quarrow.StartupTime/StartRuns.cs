using System.Diagnostics;
using System.Globalization;

namespace Quarrow.StartupTime;

/// <summary>The three ways a start is timed.</summary>
internal enum StartKind
{
    /// <summary>The bare window of the same library.</summary>
    Bare,
    /// <summary>The game, its content cache kept from the run before.</summary>
    Warm,
    /// <summary>The game, its content cache emptied just before.</summary>
    Cold,
}

/// <summary>The times of one kind of start, in seconds by round, and whatever made a run not count.</summary>
internal sealed record StartResult(StartKind Kind, SortedDictionary<int, double> Seconds, List<string> Problems);

/// <summary>
/// Runs the starts. Each run is timed from just before its program is started to the moment its first drawn frame
/// shows up in its file (the game's log line, the bare window's mark), both written at the same point of the frame
/// and both read by the same polling, so whatever the polling adds it adds to both.
/// </summary>
internal sealed class StartRuns
{
    /// <summary>The words the game's log and the bare window's mark both begin their first-frame line with.</summary>
    public const string FirstFrame = "First frame drawn";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly StartOptions options;
    private readonly string data;

    public StartRuns(StartOptions options)
    {
        this.options = options;
        data = Path.Combine(options.Work, "data");
    }

    public List<StartResult> RunAll(TextWriter progress)
    {
        Directory.CreateDirectory(options.Work);
        var results = Enum.GetValues<StartKind>().Select(k => new StartResult(k, new SortedDictionary<int, double>(), new List<string>())).ToList();
        // One start first that is not counted: it writes the cache and the settings the warm starts find, and brings
        // the programs' files into the system's memory for every run alike.
        var prime = results[0].Problems;
        Once(StartKind.Cold, -1, prime);
        Once(StartKind.Bare, -1, prime);
        for (var round = 0; round < options.Rounds; round++)
        {
            // The order turns from round to round, so no kind always follows the same other one.
            for (var i = 0; i < 3; i++)
            {
                var kind = (StartKind)((round + i) % 3);
                var result = results[(int)kind];
                if (Once(kind, round, result.Problems) is { } seconds)
                {
                    result.Seconds[round] = seconds;
                    progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: {kind,-4} {seconds:0.000} s"));
                }
            }
        }
        return results;
    }

    private double? Once(StartKind kind, int round, List<string> problems)
    {
        var name = $"{kind.ToString().ToLowerInvariant()}-{(round < 0 ? "prime" : (round + 1).ToString(CultureInfo.InvariantCulture))}";
        var file = Path.Combine(options.Work, name + (kind == StartKind.Bare ? ".mark" : ".log"));
        if (File.Exists(file)) File.Delete(file);
        if (kind == StartKind.Cold)
        {
            var cache = Path.Combine(data, "cache", "content");
            if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        }
        var start = new ProcessStartInfo(kind == StartKind.Bare ? options.Bare : options.Game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var frames = options.Frames.ToString(CultureInfo.InvariantCulture);
        string[] arguments = kind == StartKind.Bare
            ? [file, frames]
            : ["--data", data, "--frames", frames, "--log", file, "--seed", "1"];
        foreach (var a in arguments) start.ArgumentList.Add(a);

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        double? seconds = null;
        while (clock.Elapsed < Limit)
        {
            if (Has(file, FirstFrame))
            {
                seconds = clock.Elapsed.TotalSeconds;
                break;
            }
            if (process.HasExited && !Has(file, FirstFrame)) break;
            Thread.Sleep(1);
        }
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            problems.Add($"{name}: did not exit within {Limit.TotalSeconds} s");
        }
        if (seconds == null) problems.Add($"{name}: no first frame within {Limit.TotalSeconds} s (exit {(process.HasExited ? process.ExitCode : -1)})");
        else if (process.HasExited && process.ExitCode != 0) problems.Add($"{name}: exit code {process.ExitCode}");
        if (kind != StartKind.Bare) CheckCache(kind, name, file, problems);
        return seconds;
    }

    // A warm start that made music, or a cold one that read it back, would be timing the other kind.
    private static void CheckCache(StartKind kind, string name, string log, List<string> problems)
    {
        var lines = File.Exists(log) ? File.ReadAllLines(log).Where(l => l.Contains("Content cache", StringComparison.Ordinal)).ToList() : [];
        var made = lines.Any(l => l.Contains(" made:", StringComparison.Ordinal));
        var readBack = lines.Any(l => l.Contains(" read back", StringComparison.Ordinal) && !l.Contains(": 0 read back", StringComparison.Ordinal));
        if (kind == StartKind.Warm && (made || !readBack)) problems.Add($"{name}: the warm start did not read its music from the cache ({string.Join(" / ", lines)})");
        if (kind == StartKind.Cold && (readBack || !made)) problems.Add($"{name}: the cold start did not make its music ({string.Join(" / ", lines)})");
    }

    private static bool Has(string file, string words)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains(words, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or IOException)
        {
            return false;
        }
    }
}
