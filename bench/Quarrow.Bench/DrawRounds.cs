using System.Diagnostics;
using System.Globalization;

namespace Quarrow.Bench;

/// <summary>
/// The swarm's frame drawn by the program's renderer and by the bare sprite batch in turn in one process, so both
/// meet the same load of a shared machine; prints each one's median and quartiles and the ratio. A round is
/// <c>block</c> frames of one, then as many of the other (each frame timed); which goes first alternates.
/// </summary>
public static class DrawRounds
{
    public static void Run(int rounds, int block = 1)
    {
        var bench = new SwarmDrawBenchmark { Present = true };
        bench.Setup();
        var ours = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        var clock = new Stopwatch();
        double Time(Action frame)
        {
            clock.Restart();
            frame();
            return clock.Elapsed.TotalMilliseconds;
        }
        // Warm up both paths before anything is kept.
        for (var i = 0; i < 50; i++)
        {
            bench.Ours();
            bench.Bare();
        }
        var o = new List<double>();
        var b = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            o.Clear();
            b.Clear();
            for (var side = 0; side < 2; side++)
            {
                var oursNow = (side == 0) == (i % 2 == 0);
                for (var k = 0; k < block; k++) (oursNow ? o : b).Add(Time(oursNow ? bench.Ours : bench.Bare));
            }
            ours.AddRange(o);
            bare.AddRange(b);
            ratios.Add(Median(o) / Median(b));
        }
        bench.Cleanup();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {rounds} rounds of {block} frame(s) of each, presented"));
        Console.WriteLine("// ours: " + Describe(ours));
        Console.WriteLine("// bare: " + Describe(bare));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// ratio of the medians {Median(ours) / Median(bare):F3}; per round: {Describe(ratios, "")}"));
    }

    private static double Median(List<double> v) => Quantile(v, 0.5);

    private static double Quantile(List<double> values, double q)
    {
        var s = values.Order().ToArray();
        var rank = q * (s.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(s.Length - 1, lo + 1);
        return s[lo] + (s[hi] - s[lo]) * (rank - lo);
    }

    private static string Describe(List<double> v, string unit = " ms") => string.Create(CultureInfo.InvariantCulture,
        $"median {Median(v):F3}{unit}, quartiles {Quantile(v, 0.25):F3}-{Quantile(v, 0.75):F3}{unit}, 10-90 % {Quantile(v, 0.1):F3}-{Quantile(v, 0.9):F3}{unit}");
}
