using System.Diagnostics;

namespace Quarrow.Tools.Fuzz;

/// <summary>
/// Runs one target over seeded inputs and counts what became of them. A fault is an exception the parser does not
/// document, or an input that took longer or allocated more than <see cref="MaxMilliseconds"/> and
/// <see cref="MaxAllocatedBytes"/>; each distinct fault (by exception type and the place that threw) is kept once, with
/// its input shrunk as far as it still fails the same way.
/// </summary>
public sealed class FuzzRun
{
    public const long MaxMilliseconds = 2000;
    public const long MaxAllocatedBytes = 256L << 20;

    private readonly FuzzTarget target;
    private readonly Dictionary<string, Fault> faults = new(StringComparer.Ordinal);

    public FuzzRun(FuzzTarget target) => this.target = target;

    public long Inputs { get; private set; }
    public long Accepted { get; private set; }
    public long Refused { get; private set; }
    public long Faulty { get; private set; }

    public IReadOnlyCollection<Fault> Faults => faults.Values;

    public void Run(int seed, int count)
    {
        var maker = new InputMaker(seed, target.Seeds, target.Tokens);
        // The first read of each real input loads what it uses (templates, sprites) and compiles the code: not a
        // measure of one input.
        foreach (var s in target.Seeds) Try(s, out _, count: false);
        for (var i = 0; i < count; i++)
        {
            var input = Shape(maker.Next());
            Inputs++;
            var signature = Try(input, out var what, count: true);
            if (signature == null) continue;
            Faulty++;
            if (faults.ContainsKey(signature)) continue;
            var small = Shrinker.Shrink(input, s => Try(Shape(s), out _, count: false) == signature);
            if (Try(small, out var smallWhat, count: false) == signature) what = smallWhat;
            faults[signature] = new Fault(target.Name, what!, small);
        }
    }

    /// <summary>Null when the input was read or refused as documented; otherwise what identifies the fault.</summary>
    private string? Try(string input, out string? what, bool count)
    {
        what = null;
        var clock = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        bool accepted;
        try
        {
            accepted = target.Read(input);
        }
        catch (Exception e)
        {
            var place = e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("Quarrow.", StringComparison.Ordinal))?.Trim() ?? "";
            what = $"{e.GetType().Name}: {e.Message.Split('\n')[0]} {place}";
            return e.GetType().FullName + " " + place;
        }
        var ms = clock.ElapsedMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (ms > MaxMilliseconds || bytes > MaxAllocatedBytes)
        {
            what = $"one input took {ms} ms and allocated {bytes >> 20} MB (at most {MaxMilliseconds} ms and {MaxAllocatedBytes >> 20} MB)";
            return "bounds";
        }
        if (count && accepted) Accepted++;
        else if (count) Refused++;
        return null;
    }

    /// <summary>
    /// The input as the parser can meet it: bytes for a binary format; for a text file, the text as reading the file
    /// gives it (a string holds no half of a UTF-16 pair once it has been through UTF-8). Messages are taken as made.
    /// </summary>
    private string Shape(string s)
    {
        if (target.Binary)
        {
            return string.Create(s.Length, s, (span, text) =>
            {
                for (var i = 0; i < span.Length; i++) span[i] = (char)(byte)text[i];
            });
        }
        return target.FromFile ? System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(s)) : s;
    }

    public override string ToString() =>
        $"{target.Name,-18} {Inputs,8} inputs {Refused,8} refused {Accepted,8} accepted {Faulty,6} faults ({faults.Count} distinct)";

    public sealed record Fault(string Target, string What, string Input)
    {
        public override string ToString() =>
            $"{Target}: {What}\n  smallest input ({Input.Length} characters): \"{Escape(Input.Length <= 2000 ? Input : Input[..2000])}\"{(Input.Length <= 2000 ? "" : " (cut at 2000)")}";

        /// <summary>Every character outside printable ASCII as \uXXXX, lone surrogates included.</summary>
        public static string Escape(string s) =>
            string.Concat(s.Select(c => c is >= ' ' and <= '~' and not '\\' and not '"' ? c.ToString() : $"\\u{(int)c:X4}"));
    }
}
