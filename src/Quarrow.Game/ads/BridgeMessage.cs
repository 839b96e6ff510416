using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quarrow.Game.Ads;

/// <summary>A message the bridge cannot read: not JSON, not an object, or with a member that is neither text nor number.</summary>
public sealed class BridgeMessageException : Exception
{
    public BridgeMessageException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>
/// The bridge's messages in both directions: a JSON object whose members are all texts. Numbers are accepted on the
/// way in and read as their decimal text; on the way out every value is written as text, compactly, in the order given.
/// </summary>
public static class BridgeMessage
{
    private static readonly JsonWriterOptions Compact = new()
    {
        Indented = false,
        // The other side reads JSON, not HTML: texts go out as they are, with only what JSON itself must escape.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The message's members in their order; a later duplicate replaces an earlier one.</summary>
    /// <returns>Null for a message that holds nothing: no text, blank text, or the JSON literal null.</returns>
    /// <exception cref="BridgeMessageException">The text is not such an object.</exception>
    public static Dictionary<string, string>? Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new BridgeMessageException($"not JSON ({e.Message})", e);
        }
        catch (ArgumentException e)
        {
            // A lone surrogate: the text is not even valid UTF-16, so it cannot be JSON.
            throw new BridgeMessageException("not valid text", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return null;
            if (root.ValueKind != JsonValueKind.Object) throw new BridgeMessageException($"a JSON {Describe(root.ValueKind)}, not an object");
            var members = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                foreach (var p in root.EnumerateObject())
                {
                    members[p.Name] = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString()!,
                        // A number keeps the digits it was sent with: 8 reads "8", 8.0 reads "8.0".
                        JsonValueKind.Number => p.Value.GetRawText(),
                        var kind => throw new BridgeMessageException($"the member \"{p.Name}\" is a JSON {Describe(kind)}, not a text"),
                    };
                }
            }
            catch (InvalidOperationException e)
            {
                // An escape that makes half a character ("\ud800" alone) is valid JSON but no text.
                throw new BridgeMessageException("a name or text escapes half a character", e);
            }
            return members;
        }
    }

    /// <summary>A compact JSON object of the members in the order given.</summary>
    public static string Write(params (string Name, string Value)[] members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            w.WriteStartObject();
            foreach (var (name, value) in members) w.WriteString(name, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.Object => "object",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Number => "number",
        _ => "string",
    };
}
