using System.Reflection;
using Quarrow.Game.Ads;

namespace Quarrow.Game.Tests.Ads;

/// <summary>Every switch flag of <see cref="Const"/> by name, for comparing before and after.</summary>
public static class SwitchFlags
{
    public static Dictionary<string, string> Snapshot() =>
        typeof(Const).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral && f.Name != nameof(Const.SERVER_URL))
            .ToDictionary(f => f.Name, f => Convert.ToString(f.GetValue(null), System.Globalization.CultureInfo.InvariantCulture)!);

    public static string[] Changed(Dictionary<string, string> before) =>
        Snapshot().Where(p => before[p.Key] != p.Value).Select(p => p.Key).OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>A reply body as the server sends it: the reply object JSON-encoded as a string.</summary>
    public static string Encoded(string replyObject) => System.Text.Json.JsonSerializer.Serialize(replyObject);

    public const string GoodReply =
        "{\"gameid\":\"1079\",\"gamename\":\"Quarrow\",\"platid\":\"1117\",\"platname\":\"desk\",\"status\":\"1\"," +
        "\"data\":{\"1002\":{\"status\":\"1\"},\"1011\":{\"status\":\"1\"},\"1014\":{\"status\":\"0\"},\"1020\":{\"status\":\"1\"}},\"Versionnumber\":\"1100\"}";
}
