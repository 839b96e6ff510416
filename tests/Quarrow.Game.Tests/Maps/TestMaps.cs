using System.Text.Json.Nodes;

namespace Quarrow.Game.Tests.Maps;

/// <summary>Maps for the loader's tests, drawn as rows of characters: '#' wall, '.' floor, ' ' nothing.</summary>
internal static class TestMaps
{
    // Ids in content/levels/tiles.tsj (first id 1): floor_medbay_a is tile 0, wall_top tile 14.
    public const int Floor = 1;
    public const int Wall = 15;

    /// <summary>A map using the game's tileset, top row first, with one object layer holding <paramref name="objects"/>.</summary>
    public static JsonObject Rows(string[] rows, params JsonObject[] objects)
    {
        var h = rows.Length;
        var w = rows[0].Length;
        var floor = new JsonArray();
        var walls = new JsonArray();
        foreach (var row in rows)
        {
            foreach (var c in row)
            {
                floor.Add(c == '.' ? Floor : 0);
                walls.Add(c == '#' ? Wall : 0);
            }
        }
        var list = new JsonArray();
        foreach (var o in objects) list.Add(o);
        return new JsonObject
        {
            ["type"] = "map", ["orientation"] = "orthogonal", ["infinite"] = false, ["width"] = w, ["height"] = h,
            ["tilewidth"] = 16, ["tileheight"] = 16,
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "tiles.tsj" }),
            ["layers"] = new JsonArray(
                new JsonObject { ["id"] = 1, ["name"] = "Floor", ["type"] = "tilelayer", ["width"] = w, ["height"] = h, ["data"] = floor },
                new JsonObject { ["id"] = 2, ["name"] = "Walls", ["type"] = "tilelayer", ["width"] = w, ["height"] = h, ["data"] = walls },
                new JsonObject { ["id"] = 3, ["name"] = "Objects", ["type"] = "objectgroup", ["objects"] = list }),
        };
    }

    public static readonly string[] Room =
    {
        "########",
        "#......#",
        "#......#",
        "#......#",
        "########",
    };

    /// <summary>A point object at cell-centre (x, y) counted in cells from the top left, as the editor places it.</summary>
    public static JsonObject Point(int id, string name, string type, double x, double y, params (string Name, string Type, JsonNode? Value)[] props)
    {
        var o = new JsonObject { ["id"] = id, ["name"] = name, ["type"] = type, ["point"] = true, ["x"] = x * 16, ["y"] = y * 16, ["width"] = 0, ["height"] = 0 };
        if (props.Length > 0) o["properties"] = Props(props);
        return o;
    }

    public static JsonObject Rect(int id, string name, string type, double x, double y, double w, double h)
        => new() { ["id"] = id, ["name"] = name, ["type"] = type, ["x"] = x * 16, ["y"] = y * 16, ["width"] = w * 16, ["height"] = h * 16 };

    public static JsonArray Props(params (string Name, string Type, JsonNode? Value)[] props) =>
        new(props.Select(p => (JsonNode)new JsonObject { ["name"] = p.Name, ["type"] = p.Type, ["value"] = p.Value }).ToArray());
}
