/*
 * Turns a seed into a repeatable stream of test strings, one for each call of Next. Every choice
 * draws from the same Random, so the same seed, real inputs and tokens in the same order give the
 * same sequence, and adding, removing or reordering a draw changes the inputs that follow. Next
 * either hands a real input to Mutate or builds one with RandomCharacters or RandomJson.
 * RandomJson and RandomObject call each other with a shrinking depth that ends the recursion.
 */
using System.Text;

namespace Quarrow.Tools.Fuzz;

/// <summary>
/// Makes inputs for a reader from a seed: half of them mutations of real inputs (characters flipped, cut, repeated,
/// spliced, tokens dropped in), half generated from nothing (random JSON of every kind, random characters). A format
/// adds tokens of its own (keywords, numbers at the edge of its ranges) to those every format gets.
/// </summary>
public sealed class InputMaker
{
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", "\"", ":", ",", "\\", "\\u0000", "\\ud800", "\\\"", "null", "true", "false", "0", "1", "-1", "8",
        "9", "1e400", "99999999999", "8.0", "\"cmd\"", "\"flag\"", "\"status\"", "\"data\"", "\"1002\"", "\"1011\"", "\"1014\"",
        " ", "\n", "\t", "\u00e9", "\u89c2", "\ud83d\ude00", "\ud800", "\u0000", "/*", "*/",
    ];

    private static readonly string[] EdgeNumbers =
    [
        "100000000", "2147483647", "-2147483648", "2147483648", "4294967296", "0.01", "1e30", "-1e30", "NaN", "Infinity", "-0", "0",
    ];

    private readonly Random random;
    private readonly string[] seeds;
    private readonly string[] tokens;

    public InputMaker(int seed, IEnumerable<string> realInputs, IEnumerable<string>? formatTokens = null)
    {
        random = new Random(seed);
        seeds = realInputs.ToArray();
        // Next indexes into seeds without a check, so an empty list has to be refused here.
        if (seeds.Length == 0) throw new ArgumentException("A fuzzer needs at least one real input.", nameof(realInputs));
        // The edge numbers come only with format tokens: null leaves both out, while an empty list
        // still brings the numbers.
        tokens = Tokens.Concat(formatTokens == null ? [] : EdgeNumbers.Concat(formatTokens)).ToArray();
    }

    public long Mutated { get; private set; }
    public long Generated { get; private set; }

    public string Next()
    {
        if (random.Next(2) == 0)
        {
            Mutated++;
            return Mutate(seeds[random.Next(seeds.Length)]);
        }
        Generated++;
        return random.Next(3) == 0 ? RandomCharacters() : RandomJson(random.Next(1, 6));
    }

    private string Mutate(string text)
    {
        var s = new StringBuilder(text);
        var edits = 1 + random.Next(4);
        for (var i = 0; i < edits; i++)
        {
            // The upper bound is one past the last character, so an insertion can also land at the
            // end.
            var at = s.Length == 0 ? 0 : random.Next(s.Length + 1);
            // A case whose guard fails falls to default, so an empty text, or a flip aimed at the
            // end, gets an insertion instead.
            switch (random.Next(8))
            {
                case 0 when s.Length > 0 && at < s.Length:
                    s[at] = (char)random.Next(0, 0x80);
                    break;
                case 1 when s.Length > 0:
                    // The cut stops at the end of the text: with 10 characters and at 8, it
                    // removes 1 or 2.
                    var cut = Math.Min(s.Length - Math.Min(at, s.Length), 1 + random.Next(6));
                    s.Remove(Math.Min(at, s.Length), cut);
                    break;
                case 2:
                    s.Insert(at, tokens[random.Next(tokens.Length)]);
                    break;
                case 3 when s.Length > 0:
                    var from = random.Next(s.Length);
                    var len = Math.Min(s.Length - from, 1 + random.Next(12));
                    s.Insert(at, s.ToString(from, len));
                    break;
                case 4:
                    s.Length = random.Next(s.Length + 1);
                    break;
                case 5:
                    var other = seeds[random.Next(seeds.Length)];
                    var split = random.Next(other.Length + 1);
                    // Joins a head of this text to a tail of a real input: "abcd" at 2 with "wxyz"
                    // split at 3 gives "abz".
                    s.Length = Math.Min(s.Length, at);
                    s.Append(other, split, other.Length - split);
                    break;
                case 6:
                    // Adds 1 to 199 opening brackets and no closing ones, to test how a parser
                    // bears deep nesting.
                    var depth = random.Next(1, 200);
                    s.Insert(at, new string('[', depth));
                    break;
                default:
                    s.Insert(at, (char)random.Next(0, 0x10000));
                    break;
            }
        }
        return s.ToString();
    }

    private string RandomCharacters()
    {
        var n = random.Next(0, 40);
        var s = new StringBuilder(n);
        for (var i = 0; i < n; i++) s.Append(random.Next(4) == 0 ? tokens[random.Next(tokens.Length)] : ((char)random.Next(0x20, 0x7f)).ToString());
        return s.ToString();
    }

    private string RandomJson(int depth)
    {
        // At depth 0 only the four scalar cases remain, which is what stops the recursion.
        switch (random.Next(depth <= 0 ? 4 : 7))
        {
            case 0: return "null";
            case 1: return random.Next(2) == 0 ? "true" : "false";
            case 2: return random.Next(-20, 20).ToString(System.Globalization.CultureInfo.InvariantCulture);
            case 3: return Quote(Pick("1", "0", "8", "9", "6", "x", "", " 1", "01", "+1", "1.0"));
            case 4:
            {
                var items = Enumerable.Range(0, random.Next(4)).Select(_ => RandomJson(depth - 1));
                return "[" + string.Join(",", items) + "]";
            }
            case 5:
                // A reply object encoded as a string, the way the switch server sends it.
                return Quote(RandomObject(depth - 1));
            default:
                return RandomObject(depth - 1);
        }
    }

    private string RandomObject(int depth)
    {
        // Names are picked independently, so one object can hold the same name twice. The query is
        // lazy and draws as Join walks it; walking it twice would give other members and shift the
        // stream.
        var members = Enumerable.Range(0, random.Next(5)).Select(_ =>
            Quote(Pick("cmd", "flag", "name", "exit", "status", "data", "1002", "1011", "1014", "gameid", "Versionnumber", "other")) + ":" + RandomJson(depth));
        return "{" + string.Join(",", members) + "}";
    }

    private string Pick(params string[] options) => options[random.Next(options.Length)];

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
