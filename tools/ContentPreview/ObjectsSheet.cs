using System.Globalization;
using System.Text;
using System.Text.Json;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Setup;

namespace Quarrow.Tools.ContentPreview;

/// <summary>
/// The map editor's tileset of things to place (objects.tsj and objects.png): one tile for each template a level map
/// places (the player, station objects, the companions, enemies, bosses, the level end, story zones), showing the template's picture
/// with its pivot on the tile's bottom middle, where a tile object stands in the game. Each tile's type is the
/// template's path, so a tile object dragged into an object layer becomes that template with no typing. As in the
/// tiles' tileset, a template keeps its id once it has one.
/// </summary>
public static class ObjectsSheet
{
    public const string Name = "objects";
    public const int Columns = 8;
    public const int Cell = 48;

    /// <summary>Ids kept free for templates to come, for the reason the tiles' tileset keeps room (see there).</summary>
    public const int Capacity = 256;

    /// <summary>A template is placed in maps when its root carries one of these components.</summary>
    private static readonly string[] PlacedKinds = { "PlayerController", "IteractController", "Gates", "Enemy", "LevelEnd", "ScriptTrigger" };

    private static readonly string[] Folders = { "", "station", "companions", "enemies", "bosses", "level", "story" };

    public sealed record Sheet(int Width, int Height, byte[] Rgba, string Tsj);

    public static Sheet Make(ContentStore content, string? previousTsj)
    {
        var sim = new Simulation(1);
        var loader = GameContent.Install(sim, content);
        var placed = new SortedDictionary<string, Sprite?>(StringComparer.Ordinal);
        var pictureOffsets = new Dictionary<string, (int X, int Y)>(StringComparer.Ordinal);
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(content.Root, "templates", folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json"))
            {
                var type = (folder.Length > 0 ? folder + "/" : "") + Path.GetFileNameWithoutExtension(file);
                var root = loader.Template("templates/" + type);
                if (!root.Components.Any(c => PlacedKinds.Contains(c.GetType().Name))) continue;
                var (sprite, offset) = Picture(root);
                placed[type] = sprite;
                pictureOffsets[type] = offset;
            }
        }

        var slots = TilesetSlots.Assign(previousTsj, TypeOf, placed.Keys);

        var rows = (Math.Max(Capacity, slots.Count) + Columns - 1) / Columns;
        var width = Columns * Cell;
        var height = rows * Cell;
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } type) continue;
            var x0 = i % Columns * Cell;
            var y0 = i / Columns * Cell;
            if (placed[type] is { } sprite) Blit(rgba, width, x0, y0, sprite, pictureOffsets[type]);
            else Frame(rgba, width, x0, y0);
        }

        var json = new StringBuilder();
        json.Append("{\n  \"name\": \"").Append(Name).Append("\",\n  \"type\": \"tileset\",\n  \"version\": \"1.8\",\n  \"tiledversion\": \"1.8.2\",\n");
        json.Append("  \"image\": \"").Append(Name).Append(".png\",\n");
        json.Append(TilesetSlots.PropertiesLine(slots.Count));
        json.Append(CultureInfo.InvariantCulture, $"  \"imagewidth\": {width},\n  \"imageheight\": {height},\n");
        json.Append(CultureInfo.InvariantCulture, $"  \"tilewidth\": {Cell},\n  \"tileheight\": {Cell},\n  \"columns\": {Columns},\n  \"tilecount\": {rows * Columns},\n  \"margin\": 0,\n  \"spacing\": 0,\n");
        json.Append("  \"tiles\": [\n");
        var written = slots.Select((t, i) => (t, i)).Where(s => s.t != null).ToList();
        for (var k = 0; k < written.Count; k++)
        {
            var (type, id) = written[k];
            json.Append(CultureInfo.InvariantCulture, $"    {{ \"id\": {id}, \"type\": \"{type}\" }}");
            json.Append(k + 1 < written.Count ? ",\n" : "\n");
        }
        json.Append("  ]\n}\n");
        return new Sheet(width, height, rgba, json.ToString());
    }

    /// <summary>The template's picture: its root's sprite, or else the first child's that has one, with where that child sits.</summary>
    private static (Sprite? Sprite, (int X, int Y) Offset) Picture(GameObject root)
    {
        if (root.GetComponent<SpriteRenderer>()?.Sprite is { } own) return (own, (0, 0));
        foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (r.Sprite == null) continue;
            var p = r.Transform.LocalPosition;
            return (r.Sprite, ((int)MathF.Round(p.X * 16), (int)MathF.Round(-p.Y * 16)));
        }
        return (null, (0, 0));
    }

    /// <summary>Copies a sprite so its pivot lands on the cell's bottom middle; what falls outside the cell is cut.</summary>
    private static void Blit(byte[] rgba, int width, int x0, int y0, Sprite s, (int X, int Y) offset)
    {
        if (s.Rgba == null) return;
        var left = x0 + Cell / 2 + offset.X - (int)MathF.Round(s.Pivot.X * s.Width);
        var top = y0 + Cell + offset.Y - (int)MathF.Round((1f - s.Pivot.Y) * s.Height);
        for (var y = 0; y < s.Height; y++)
        {
            for (var x = 0; x < s.Width; x++)
            {
                int px = left + x, py = top + y;
                if (px < x0 || py < y0 || px >= x0 + Cell || py >= y0 + Cell) continue;
                Array.Copy(s.Rgba, (y * s.Width + x) * 4, rgba, (py * width + px) * 4, 4);
            }
        }
    }

    /// <summary>A template without a picture (a trigger zone) shows as a dashed frame.</summary>
    private static void Frame(byte[] rgba, int width, int x0, int y0)
    {
        for (var i = 4; i < Cell - 4; i++)
        {
            if (i / 3 % 2 == 1) continue;
            foreach (var (x, y) in new[] { (x0 + i, y0 + 4), (x0 + i, y0 + Cell - 5), (x0 + 4, y0 + i), (x0 + Cell - 5, y0 + i) })
            {
                var o = (y * width + x) * 4;
                rgba[o] = 0xF0;
                rgba[o + 1] = 0xC8;
                rgba[o + 2] = 0x40;
                rgba[o + 3] = 0xFF;
            }
        }
    }

    private static string? TypeOf(JsonElement tile) => tile.TryGetProperty("type", out var type) ? type.GetString() : null;

    public static Sheet Write(ContentStore content, string outDir)
    {
        var tsj = Path.Combine(outDir, Name + ".tsj");
        var sheet = Make(content, File.Exists(tsj) ? File.ReadAllText(tsj) : null);
        Canvas.Save(Path.Combine(outDir, Name + ".png"), sheet.Width, sheet.Height, sheet.Rgba);
        File.WriteAllText(tsj, sheet.Tsj);
        return sheet;
    }
}
