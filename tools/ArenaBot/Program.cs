using System.Globalization;
using Quarrow.Engine.Content;
using Quarrow.Tools.ArenaBot;

// Plays the arena's waves headless with a simple pilot and reports who wins and how fast, so the guns' and the
// enemies' numbers can be tuned against what a new player meets:
//   ArenaBot [--waves 1,7-10] [--guns 0,1,3] [--kits 2] [--kit-worth 50] [--seeds 5] [--trace]
// (--trace prints the standing enemies' health every five seconds)
// Waves are numbered from 1; guns are gun numbers (0 is the basic gun), the highest one in hand at the start.
var options = args.Select((a, i) => (a, i)).Where(p => p.a.StartsWith("--", StringComparison.Ordinal))
    .ToDictionary(p => p.a[2..], p => p.i + 1 < args.Length ? args[p.i + 1] : "");
var content = ContentStore.FindDefault(Environment.CurrentDirectory);
List<int> Numbers(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries).SelectMany(part =>
{
    var ends = part.Split('-');
    var from = int.Parse(ends[0], CultureInfo.InvariantCulture);
    var to = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
    return Enumerable.Range(from, to - from + 1);
}).ToList();
var waves = Numbers(options.GetValueOrDefault("waves", "1-10"));
var guns = Numbers(options.GetValueOrDefault("guns", "0"));
var kits = int.Parse(options.GetValueOrDefault("kits", "0"), CultureInfo.InvariantCulture);
var kitWorth = int.Parse(options.GetValueOrDefault("kit-worth", "50"), CultureInfo.InvariantCulture);
var trace = options.ContainsKey("trace");
var seeds = int.Parse(options.GetValueOrDefault("seeds", "5"), CultureInfo.InvariantCulture);

Console.WriteLine($"guns {string.Join(",", guns)}, {kits} first-aid kits of {kitWorth}, {seeds} seeds");
foreach (var wave in waves)
{
    var results = Enumerable.Range(1, seeds).Select(s => Fight.Play(content, wave - 1, guns, kits, kitWorth, (ulong)s, trace)).ToList();
    var won = results.Where(r => r.Won).ToList();
    var times = won.Select(r => r.Seconds).OrderBy(t => t).ToList();
    var median = times.Count == 0 ? "-" : times[times.Count / 2].ToString("0", CultureInfo.InvariantCulture) + " s";
    var health = won.Count == 0 ? "-" : won.Average(r => r.HealthLeft).ToString("0", CultureInfo.InvariantCulture);
    var endings = string.Join(", ", results.GroupBy(r => r.Ending).Select(g => $"{g.Count()} {g.Key}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"wave {wave,2} {Fight.Describe(content, wave - 1),-60} won {won.Count}/{seeds}  time to clear {median,6}  health left {health,4}  kits {results.Average(r => r.KitsUsed):0.0}  ({endings})"));
}
