using System.Globalization;
using System.Text;
using System.Text.Json;
using Quarrow.Engine.Content;

namespace Quarrow.Tools.ContentPreview;

/// <summary>
/// The map editor's tileset of the game's tiles: every 16x16 still picture of the sprite sheets named "tiles*", as
/// one picture (tiles.png) and a tileset (tiles.tsj) whose tiles carry a string property "sprite" naming the sprite
/// each stands for. A tile keeps its id once it has one, because maps store ids: new tiles are added at the end, and
/// the place of a sprite that is gone stays, empty and without a sprite, so a map still using it fails to load
/// instead of showing another tile.
/// </summary>
public static class TilesetSheet
{
    public const string Name = "tiles";
    public const int Columns = 16;
    public const int Tile = 16;

    /// <summary>
    /// Ids the tileset holds before it must grow: a map that uses a second tileset numbers its tiles after this one's
    /// count, so a count that grew with every new tile would shift the second tileset's ids under the map's feet. The
    /// editor counts tiles from the picture's size, so the picture keeps room for them all.
    /// </summary>
    public const int Capacity = 1024;

    /// <param name="LeftOut">Sprites of the tile sheets that are no 16x16 still picture, so the tileset cannot hold them.</param>
    public sealed record Sheet(int Width, int Height, byte[] Rgba, string Tsj, IReadOnlyList<string> LeftOut);

    /// <param name="previousTsj">The tileset written before, whose ids are kept; null for a first one.</param>
    public static Sheet Make(AssetLibrary library, string? previousTsj)
    {
        var all = library.All(AssetLibrary.SpriteFolder, ".sprite")
            .Where(p => p.Split('/')[^1].StartsWith("tiles", StringComparison.Ordinal))
            .SelectMany(p => library.SpriteSheet(p).Animations).ToList();
        bool Fits(SpriteAnimation a) => a.Frames.Count == 1 && a.Frames[0].Width == Tile && a.Frames[0].Height == Tile;
        var sprites = all.Where(Fits).Select(a => a.Frames[0]).ToList();
        var leftOut = all.Where(a => !Fits(a)).Select(a => a.Name).ToList();
        var byName = sprites.ToDictionary(s => "sprites/" + s.Name, StringComparer.Ordinal);
        var slots = TilesetSlots.Assign(previousTsj, SpriteOf, sprites.Select(s => "sprites/" + s.Name));

        var places = Math.Max(Capacity, slots.Count);
        var rows = (places + Columns - 1) / Columns;
        var width = Columns * Tile;
        var height = rows * Tile;
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } name) continue;
            var s = byName[name];
            var x0 = i % Columns * Tile;
            var y0 = i / Columns * Tile;
            for (var y = 0; y < Tile; y++) Array.Copy(s.Rgba!, y * Tile * 4, rgba, ((y0 + y) * width + x0) * 4, Tile * 4);
        }

        var json = new StringBuilder();
        json.Append("{\n  \"name\": \"").Append(Name).Append("\",\n  \"type\": \"tileset\",\n  \"version\": \"1.8\",\n  \"tiledversion\": \"1.8.2\",\n");
        json.Append("  \"image\": \"").Append(Name).Append(".png\",\n");
        json.Append(TilesetSlots.PropertiesLine(slots.Count));
        json.Append(CultureInfo.InvariantCulture, $"  \"imagewidth\": {width},\n  \"imageheight\": {height},\n");
        json.Append(CultureInfo.InvariantCulture, $"  \"tilewidth\": {Tile},\n  \"tileheight\": {Tile},\n  \"columns\": {Columns},\n  \"tilecount\": {rows * Columns},\n  \"margin\": 0,\n  \"spacing\": 0,\n");
        json.Append("  \"tiles\": [\n");
        var written = slots.Select((n, i) => (n, i)).Where(t => t.n != null).ToList();
        for (var k = 0; k < written.Count; k++)
        {
            var (name, id) = written[k];
            json.Append(CultureInfo.InvariantCulture, $"    {{ \"id\": {id}, \"properties\": [{{ \"name\": \"sprite\", \"type\": \"string\", \"value\": \"{name}\" }}] }}");
            json.Append(k + 1 < written.Count ? ",\n" : "\n");
        }
        json.Append("  ]\n}\n");
        return new Sheet(width, height, rgba, json.ToString(), leftOut);
    }

    /// <summary>The sprite of each id of an earlier tileset (null where there is none), so ids stay put.</summary>
    private static string? SpriteOf(JsonElement tile)
    {
        if (!tile.TryGetProperty("properties", out var props)) return null;
        foreach (var p in props.EnumerateArray())
        {
            if (p.GetProperty("name").GetString() == "sprite") return p.GetProperty("value").GetString();
        }
        return null;
    }

    /// <summary>Writes the tileset into <paramref name="outDir"/>, keeping the ids of the tileset already there.</summary>
    public static Sheet Write(AssetLibrary library, string outDir)
    {
        var tsj = Path.Combine(outDir, Name + ".tsj");
        var sheet = Make(library, File.Exists(tsj) ? File.ReadAllText(tsj) : null);
        Canvas.Save(Path.Combine(outDir, Name + ".png"), sheet.Width, sheet.Height, sheet.Rgba);
        File.WriteAllText(tsj, sheet.Tsj);
        return sheet;
    }
}
