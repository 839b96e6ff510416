using Quarrow.StartupTime;

// Starts the bare window, the game with its content cache kept from the run before (warm) and the game with the
// cache emptied (cold), in turn, several rounds, and prints each one's time from starting the program to its first
// drawn frame: median, quartiles, range, and the game's ratio to the bare window.
var options = StartOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(StartOptions.Usage);
    return 2;
}
var runs = new StartRuns(options);
var results = runs.RunAll(Console.Out);
Console.Out.Write(StartReport.Table(results, options.Rounds));
return results.All(r => r.Problems.Count == 0) ? 0 : 1;
