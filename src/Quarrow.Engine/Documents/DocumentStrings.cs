using System.Text;
using System.Text.Json;

namespace Quarrow.Engine.Documents;

/// <summary>
/// JSON accepts an escape of half a UTF-16 pair ("\ud800") that no .NET string can be read from: every read of it
/// throws. The loader checks the whole document once after parsing, so the fault is reported at its place in the
/// file instead of wherever a string happens to be read.
/// </summary>
internal static class DocumentStrings
{
    /// <summary>The place ("objects[2].components[0].text") of the first string or key that cannot be read, or null.</summary>
    public static string? FindUnreadable(JsonElement root)
    {
        var path = new StringBuilder("$");
        return Find(root, path);
    }

    /// <summary>The message for an unreadable string at <paramref name="place"/>.</summary>
    public static string Problem(string place) =>
        $"the string at {place} holds a lone UTF-16 surrogate escape (such as \"\\ud800\"), which is no character";

    private static string? Find(JsonElement e, StringBuilder path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(e) ? null : path.ToString();
            case JsonValueKind.Array:
            {
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var length = path.Length;
                    path.Append('[').Append(i++).Append(']');
                    if (Find(item, path) is { } found) return found;
                    path.Length = length;
                }
                return null;
            }
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return path.Append(" (a key)").ToString();
                    }
                    var length = path.Length;
                    path.Append('.').Append(name);
                    if (Find(p.Value, path) is { } found) return found;
                    path.Length = length;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool Readable(JsonElement e)
    {
        try
        {
            e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
