namespace Quarrow.Tools.Fuzz;

/// <summary>
/// Makes a failing input smaller while it still fails the same way: drops ever smaller runs of characters (halves,
/// quarters... single ones), keeping each cut that still fails. The number of tries is bounded, so a slow parser
/// cannot keep the shrinking going for ever.
/// </summary>
public static class Shrinker
{
    public static string Shrink(string input, Func<string, bool> stillFails, int maxTries = 20000)
    {
        var tries = 0;
        var chunk = Math.Max(1, input.Length / 2);
        while (chunk >= 1 && tries < maxTries)
        {
            var cut = false;
            for (var at = 0; at + chunk <= input.Length && tries < maxTries;)
            {
                var candidate = input.Remove(at, chunk);
                tries++;
                if (stillFails(candidate))
                {
                    input = candidate;
                    cut = true;
                }
                else at += chunk;
            }
            if (!cut) chunk /= 2;
            else chunk = Math.Min(chunk, Math.Max(1, input.Length / 2));
        }
        return input;
    }
}
