using System.Text.Json;
using Quarrow.Engine.Documents;

namespace Quarrow.Engine.Maps;

/// <summary>
/// Reads maps of the Tiled editor in its JSON form (.tmj) with their tilesets (external .tsj files or embedded).
/// Everything is checked as it is read: any fault, however the file came to be, is a <see cref="DocumentException"/>
/// naming the map and the place (layer, cell or object), and sizes are bounded before anything is allocated for them.
/// </summary>
public static class TiledMapReader
{
    /// <summary>The largest map side the game takes, in cells.</summary>
    public const int MaxSide = 1024;

    /// <summary>The most cells a map may have: 512 x 512, far more than a level of the game needs.</summary>
    public const int MaxCells = 1 << 18;

    /// <summary>The most tiles a tileset may declare.</summary>
    public const int MaxTilesetTiles = 1 << 16;

    /// <summary>The most layers and objects a map may hold.</summary>
    public const int MaxLayers = 256;

    public const int MaxObjects = 1 << 16;

    /// <summary>Reads a map. <paramref name="readText"/> gives a content path's text (a tileset beside the map), or null.</summary>
    /// <param name="file">The map's content path ("levels/Level1.tmj"), which errors name and tileset paths start from.</param>
    /// <exception cref="DocumentException">The map or one of its tilesets is faulty.</exception>
    public static TiledMap Read(string file, string json, Func<string, string?> readText)
    {
        var errors = new List<DocumentError>();
        TiledMap? map = null;
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            if (DocumentStrings.FindUnreadable(doc.RootElement) is { } bad) errors.Add(new DocumentError(file, "", null, null, DocumentStrings.Problem(bad)));
            else map = new MapReading(file, errors, readText).Map(doc.RootElement);
        }
        catch (JsonException e)
        {
            errors.Add(new DocumentError(file, "", null, null, $"is not valid JSON: {e.Message}"));
        }
        catch (MapFault)
        {
            // The fault is in the list; what follows it cannot be read.
        }
        if (errors.Count > 0 || map == null) throw new DocumentException(file, errors);
        return map;
    }

    internal static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, MaxDepth = 32 };

    /// <summary>
    /// Resolves a path the editor wrote relative to <paramref name="from"/> (a content path) into a content path, or
    /// null when it is absolute or leaves the content folder.
    /// </summary>
    public static string? Relative(string from, string path)
    {
        if (path.Length == 0 || path.StartsWith('/') || path.Contains('\\') || path.Contains(':')) return null;
        var parts = new List<string>(from.Split('/'));
        parts.RemoveAt(parts.Count - 1);
        foreach (var segment in path.Split('/'))
        {
            if (segment is "" or ".") continue;
            if (segment == "..")
            {
                if (parts.Count == 0) return null;
                parts.RemoveAt(parts.Count - 1);
            }
            else
            {
                parts.Add(segment);
            }
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }
}

/// <summary>Thrown inside a reading to stop at a fault that leaves nothing more to read; the fault is already listed.</summary>
internal sealed class MapFault : Exception
{
}
