using System.Globalization;
using Quarrow.Engine.Content;
using Quarrow.Tools.Fuzz;

// Runs every content and data parser over seeded mutations of the real content and reports, per parser, how many
// inputs were refused, accepted and faulty, with the smallest input of each distinct fault.
//   dotnet run -c Release --project tools/Fuzz -- [--seed N] [--count N] [--only NAME] [--list]
var seed = 1;
var count = 100_000;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--count" when i + 1 < args.Length: count = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--list": only = "--list"; break;
        default:
            Console.Error.WriteLine("usage: Fuzz [--seed N] [--count N] [--only NAME] [--list]");
            return 2;
    }
}
var scratch = Directory.CreateTempSubdirectory("quarrow-fuzz-").FullName;
try
{
    var targets = Targets.All(ContentStore.FindDefault(), scratch);
    if (only == "--list")
    {
        foreach (var t in targets) Console.WriteLine(t.Name);
        return 0;
    }
    var chosen = targets.Where(t => only == null || t.Name == only).ToList();
    if (chosen.Count == 0)
    {
        Console.Error.WriteLine($"There is no parser '{only}' (--list names them).");
        return 2;
    }
    var faults = 0;
    foreach (var target in chosen)
    {
        var run = new FuzzRun(target);
        run.Run(seed, count);
        Console.WriteLine(run);
        foreach (var f in run.Faults) Console.WriteLine("  " + f.ToString().Replace("\n", "\n  ", StringComparison.Ordinal));
        faults += run.Faults.Count;
    }
    Console.WriteLine($"seed {seed}, {count} inputs a parser: {faults} distinct fault(s).");
    return faults == 0 ? 0 : 1;
}
finally
{
    Directory.Delete(scratch, recursive: true);
}
