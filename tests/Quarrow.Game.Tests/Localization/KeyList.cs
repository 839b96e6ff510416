namespace Quarrow.Game.Tests.Localization;

/// <summary>
/// Reads the key lists kept beside the language files: one key per line, "#" starts a note, and a key may carry one
/// number set in braces, "zeru_sc_{1..16,18}", standing for one key per number.
/// </summary>
internal static class KeyList
{
    public static List<string> Read(string path) => Expand(File.ReadAllLines(path));

    public static List<string> Expand(IEnumerable<string> lines)
    {
        var keys = new List<string>();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var open = line.IndexOf('{');
            if (open < 0)
            {
                keys.Add(line);
                continue;
            }
            var close = line.IndexOf('}', open);
            if (close < 0) throw new FormatException($"'{line}' opens a number set and does not close it.");
            var prefix = line[..open];
            var suffix = line[(close + 1)..];
            foreach (var part in line[(open + 1)..close].Split(','))
            {
                var dots = part.IndexOf("..", StringComparison.Ordinal);
                var from = int.Parse(dots < 0 ? part : part[..dots], System.Globalization.CultureInfo.InvariantCulture);
                var to = dots < 0 ? from : int.Parse(part[(dots + 2)..], System.Globalization.CultureInfo.InvariantCulture);
                if (to < from) throw new FormatException($"'{line}' has a number range that runs backwards.");
                for (var n = from; n <= to; n++) keys.Add(prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix);
            }
        }
        return keys;
    }
}
