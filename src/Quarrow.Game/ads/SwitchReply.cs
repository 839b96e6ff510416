using System.Globalization;
using System.Text.Json;

namespace Quarrow.Game.Ads;

/// <summary>A switch reply the game refuses; no flag is changed by it.</summary>
public sealed class SwitchReplyException : Exception
{
    public SwitchReplyException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>What a switch reply sets: the flags it names, null where it leaves one as it is.</summary>
public readonly record struct SwitchChanges(bool? adShow, bool? permanent_banner, bool? forceToExit, bool? autoVedio)
{
    public void Apply()
    {
        if (adShow is { } a) Const.adShow = a;
        if (permanent_banner is { } p) Const.permanent_banner = p;
        if (forceToExit is { } f) Const.forceToExit = f;
        if (autoVedio is { } v) Const.autoVedio = v;
    }
}

/// <summary>
/// Reads the switch server's reply: a JSON string whose content is the reply object. The whole reply is read and
/// checked before anything is decided, so a reply refused halfway changes nothing.
/// </summary>
public static class SwitchReply
{
    // The switch records the game reads, by switch id.
    public const string PermanentBannerId = "1002";
    public const string ForceToExitId = "1011";
    public const string AutoVedioId = "1014";

    /// <exception cref="SwitchReplyException">The body is not a JSON string holding a reply object of the known member types.</exception>
    public static ServerData Read(string? body)
    {
        try
        {
            return ReadChecked(body);
        }
        catch (InvalidOperationException e)
        {
            // An escape that makes half a character ("\ud800" alone) is valid JSON but no text.
            throw new SwitchReplyException("a name or text escapes half a character", e);
        }
    }

    private static ServerData ReadChecked(string? body)
    {
        var inner = Parse(body, "the body");
        string? text;
        using (inner)
        {
            if (inner.RootElement.ValueKind != JsonValueKind.String) throw new SwitchReplyException($"the body is a JSON {Kind(inner.RootElement)}, not a JSON-encoded string");
            text = inner.RootElement.GetString();
        }
        using var doc = Parse(text, "the reply");
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new SwitchReplyException($"the reply is a JSON {Kind(root)}, not an object");
        var reply = new ServerData
        {
            gameid = Text(root, "gameid"),
            gamename = Text(root, "gamename"),
            platid = Text(root, "platid"),
            platname = Text(root, "platname"),
            status = Text(root, "status"),
            Versionnumber = Text(root, "Versionnumber"),
        };
        if (root.TryGetProperty("data", out var data))
        {
            if (data.ValueKind != JsonValueKind.Object) throw new SwitchReplyException($"\"data\" is a JSON {Kind(data)}, not an object");
            reply.data = new Dictionary<string, PlatData>(StringComparer.Ordinal);
            foreach (var record in data.EnumerateObject())
            {
                if (record.Value.ValueKind != JsonValueKind.Object) throw new SwitchReplyException($"the switch record \"{record.Name}\" is a JSON {Kind(record.Value)}, not an object");
                reply.data[record.Name] = new PlatData { status = Text(record.Value, "status") };
            }
        }
        return reply;
    }

    /// <summary>The flags a reply sets. Only a reply whose "status" is 1 sets any.</summary>
    /// <exception cref="SwitchReplyException">A status the game reads is not a whole number.</exception>
    public static SwitchChanges Decide(ServerData reply)
    {
        if (reply.status == null || Number(reply.status, "\"status\"") != 1) return default;
        return new SwitchChanges(
            adShow: true,
            permanent_banner: Switch(reply, PermanentBannerId),
            forceToExit: Switch(reply, ForceToExitId),
            autoVedio: Switch(reply, AutoVedioId));
    }

    private static bool? Switch(ServerData reply, string id)
    {
        if (reply.data == null || !reply.data.TryGetValue(id, out var record)) return null;
        if (record.status == null) throw new SwitchReplyException($"the switch record \"{id}\" has no \"status\"");
        return Number(record.status, $"the status of \"{id}\"") == 1;
    }

    private static int Number(string text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new SwitchReplyException($"{what} is \"{text}\", not a whole number");

    private static JsonDocument Parse(string? text, string what)
    {
        if (text == null) throw new SwitchReplyException($"{what} is empty");
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new SwitchReplyException($"{what} is not JSON ({e.Message})", e);
        }
        catch (ArgumentException e)
        {
            // A lone surrogate: the text is not even valid UTF-16, so it cannot be JSON.
            throw new SwitchReplyException($"{what} is not valid text", e);
        }
    }

    private static string? Text(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new SwitchReplyException($"\"{name}\" is a JSON {Kind(v)}, not a text");
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();
}
