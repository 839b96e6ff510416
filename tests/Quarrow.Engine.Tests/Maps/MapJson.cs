using System.Text.Json.Nodes;

namespace Quarrow.Engine.Tests.Maps;

/// <summary>Small maps written as the editor writes them, for the reader's tests to change one thing at a time.</summary>
internal static class MapJson
{
    /// <summary>A 3x2 map with one tile layer, one object layer and an embedded tileset of four tiles.</summary>
    public static JsonObject Small() => new()
    {
        ["type"] = "map",
        ["orientation"] = "orthogonal",
        ["infinite"] = false,
        ["width"] = 3,
        ["height"] = 2,
        ["tilewidth"] = 16,
        ["tileheight"] = 16,
        ["tilesets"] = new JsonArray(new JsonObject
        {
            ["firstgid"] = 1,
            ["name"] = "inline",
            ["tilecount"] = 4,
            ["tiles"] = new JsonArray(
                new JsonObject { ["id"] = 0, ["properties"] = Props(("sprite", "string", "sprites/floor")) },
                new JsonObject { ["id"] = 3, ["type"] = "station/locker" }),
        }),
        ["layers"] = new JsonArray(
            new JsonObject { ["id"] = 1, ["name"] = "Floor", ["type"] = "tilelayer", ["width"] = 3, ["height"] = 2, ["data"] = new JsonArray(1, 2, 0, 0, 3, 4) },
            new JsonObject { ["id"] = 2, ["name"] = "Objects", ["type"] = "objectgroup", ["objects"] = new JsonArray() }),
    };

    public static JsonArray Props(params (string Name, string Type, JsonNode? Value)[] props) =>
        new(props.Select(p => (JsonNode)new JsonObject { ["name"] = p.Name, ["type"] = p.Type, ["value"] = p.Value }).ToArray());

    public static JsonObject Layer(JsonObject map, int index) => (JsonObject)map["layers"]![index]!;

    public static JsonArray Objects(JsonObject map) => (JsonArray)Layer(map, 1)["objects"]!;

    public static JsonObject Point(int id, string name, string type, double x, double y) =>
        new() { ["id"] = id, ["name"] = name, ["type"] = type, ["point"] = true, ["x"] = x, ["y"] = y, ["width"] = 0, ["height"] = 0 };
}
