using System.Globalization;
using Quarrow.Tools.BridgeFuzz;

// Fuzzes the bridge's message reader and the switch reply reader.
//   dotnet run -c Release --project tools/BridgeFuzz -- [--seed N] [--count N] [--only messages|switch]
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
        default:
            Console.Error.WriteLine("usage: BridgeFuzz [--seed N] [--count N] [--only messages|switch]");
            return 2;
    }
}
try
{
    if (only is null or "messages")
    {
        var m = new MessageFuzz();
        m.Run(seed, count);
        Console.WriteLine(m);
    }
    if (only is null or "switch")
    {
        var s = new SwitchReplyFuzz();
        s.Run(seed, count);
        Console.WriteLine(s);
    }
}
catch (FuzzFault fault)
{
    Console.Error.WriteLine($"seed {seed}: {fault.Message}");
    return 1;
}
return 0;
