/*
 * Feeds map texts to TiledMapReader and checks the values it returns or the errors it collects.
 * Most tests start from MapJson.Small, change one part and pass the result through Read or Fails,
 * which also stand in for the content folder with a lookup by path. Faults supplies the rows for
 * one shared test of error places and messages. The remaining tests cover packed layers, external
 * tilesets, property types and the memory spent on an oversized layer.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Maps;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Tests.Maps;

/// <summary>Reading the editor's maps: what comes out of a good one, and a fault of every kind that names its place.</summary>
public sealed class TiledMapReaderTests
{
    /// <summary>
    /// Tileset sources are resolved against this path's folder, so "tiles.tsj" is looked up as
    /// "levels/tiles.tsj".
    /// </summary>
    private const string File = "levels/Test.tmj";

    /// <summary>
    /// The lookup answers null for a path it does not hold, which the reader reports as a missing
    /// tileset.
    /// </summary>
    private static TiledMap Read(JsonObject map, Dictionary<string, string>? files = null) =>
        TiledMapReader.Read(File, map.ToJsonString(), p => files != null && files.TryGetValue(p, out var t) ? t : null);

    /// <summary>
    /// Takes text instead of an object so that broken JSON can be passed too.
    /// </summary>
    private static DocumentException Fails(string json, Dictionary<string, string>? files = null) =>
        Assert.Throws<DocumentException>(() => TiledMapReader.Read(File, json, p => files != null && files.TryGetValue(p, out var t) ? t : null));

    [Fact]
    public void A_map_gives_its_cells_top_row_first_its_objects_and_world_places_with_y_up()
    {
        var json = MapJson.Small();
        const uint flippedH = 0x80000000u;
        // The high bits of a cell carry its flips and the low bits the tile id. The reader has to
        // part them: 2 with the top bit set must come out as gid 2 and a horizontal flip.
        MapJson.Layer(json, 0)["data"] = new JsonArray(1, 2u | flippedH, 0, 0, 3, 4u | 0x20000000u);
        var objects = MapJson.Objects(json);
        objects.Add(MapJson.Point(5, "Start", "", 8, 24));
        objects.Add(new JsonObject { ["id"] = 6, ["name"] = "Box", ["class"] = "station/box", ["x"] = 16, ["y"] = 0, ["width"] = 32, ["height"] = 16 });
        objects.Add(new JsonObject { ["id"] = 7, ["name"] = "", ["gid"] = 4, ["x"] = 0, ["y"] = 32, ["width"] = 16, ["height"] = 16 });

        var map = Read(json);

        Assert.Equal((3, 2), (map.Width, map.Height));
        var layer = Assert.Single(map.TileLayers);
        Assert.Equal(new uint[] { 1, 2, 0, 0, 3, 4 }, layer.Gids);
        Assert.Equal(TileFlip.Horizontal, layer.Flips[1]);
        Assert.Equal(TileFlip.Diagonal, layer.Flips[5]);
        Assert.Equal("sprites/floor", map.Tilesets[0].TileString(0, "sprite"));

        var placed = map.ObjectLayers.Single().Objects;
        Assert.Equal(("Start", "", TiledShape.Point), (placed[0].Name, placed[0].Type, placed[0].Shape));
        // The map is 2 x 16 = 32 pixels high and y is turned over: (8, 24) gives 8 / 16 = 0.5 and
        // (32 - 24) / 16 = 0.5.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), map.ToWorld(placed[0].Anchor.X, placed[0].Anchor.Y));
        // The 1.9 "class" is read as the type; a rectangle is anchored at its middle.
        Assert.Equal("station/box", placed[1].Type);
        // The middle of the box is (16 + 16, 0 + 8) = (32, 8) in pixels, so 32 / 16 = 2 and (32 -
        // 8) / 16 = 1.5.
        Assert.Equal(new System.Numerics.Vector2(2f, 1.5f), map.ToWorld(placed[1].Anchor.X, placed[1].Anchor.Y));
        // A tile object takes its tile's type and stands on its bottom edge's middle.
        Assert.Equal(("station/locker", TiledShape.Tile), (placed[2].Type, placed[2].Shape));
        // Gid 4 less firstgid 1 is tile 3, the locker. Its bottom middle is pixel (8, 32), the
        // lower edge of the map, hence y = 0.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), map.ToWorld(placed[2].Anchor.X, placed[2].Anchor.Y));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("zlib", "")]
    [InlineData("gzip", "")]
    public void Base64_layers_plain_or_packed_read_as_the_list_does(string compression, string _)
    {
        var json = MapJson.Small();
        var layer = MapJson.Layer(json, 0);
        layer["encoding"] = "base64";
        // Plain base64 is written without the key, not with an empty one.
        if (compression.Length > 0) layer["compression"] = compression;
        layer["data"] = Base64(new uint[] { 1, 2, 0, 0, 3, 4 }, compression);
        Assert.Equal(new uint[] { 1, 2, 0, 0, 3, 4 }, Read(json).TileLayers[0].Gids);
    }

    [Fact]
    public void An_external_tileset_is_found_beside_the_map_and_read_once_for_all_its_uses()
    {
        var json = MapJson.Small();
        // The path climbs out of "levels" and back in. The lookup below knows only the tidied
        // form, so the test fails if the reader passes the source on unresolved.
        json["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "../levels/tiles.tsj" });
        var reads = 0;
        var tsj = new JsonObject { ["type"] = "tileset", ["name"] = "tiles", ["tilecount"] = 4, ["tiles"] = new JsonArray(new JsonObject { ["id"] = 2, ["properties"] = MapJson.Props(("sprite", "string", "sprites/wall")) }) }.ToJsonString();
        var map = TiledMapReader.Read(File, json.ToJsonString(), p =>
        {
            reads++;
            return p == "levels/tiles.tsj" ? tsj : null;
        });
        Assert.Equal("levels/tiles.tsj", map.Tilesets[0].Source);
        Assert.Equal("sprites/wall", map.Tilesets[0].TileString(2, "sprite"));
        Assert.Equal(1, reads);
    }

    /// <summary>
    /// Each row holds the JSON, the exact place and a part of the message. Add takes a fresh small
    /// map for every row, so one change cannot leak into the next.
    /// </summary>
    public static TheoryData<string, string, string> Faults()
    {
        var data = new TheoryData<string, string, string>();
        void Add(string expectedPlace, string expectedMessage, Action<JsonObject> change)
        {
            var m = MapJson.Small();
            change(m);
            data.Add(m.ToJsonString(), expectedPlace, expectedMessage);
        }
        // These two are written as raw text because no change to a JsonObject can yield a cut-off
        // document or an array at the root.
        data.Add("{\"type\": \"map\", \"width\": 3,", "", "is not valid JSON");
        data.Add("[1, 2]", "", "a map is a JSON object");
        Add("", "from 1 to 1024", m => m["width"] = 100000);
        // Each side is within 1024, but 1024 x 1024 = 1048576 cells, so only the limit on the
        // total can catch it.
        Add("", "more than the 262144", m => { m["width"] = 1024; m["height"] = 1024; });
        Add("", "must not be infinite", m => m["infinite"] = true);
        Add("", "must be orthogonal", m => m["orientation"] = "isometric");
        Add("layer 1 'Floor'", "has 2 cells, the map 6", m => MapJson.Layer(m, 0)["data"] = new JsonArray(1, 1));
        // Cells are counted from 0 in the message, so "x", the third entry, is cell 2.
        Add("layer 1 'Floor'", "cell 2 is not a tile id", m => MapJson.Layer(m, 0)["data"] = new JsonArray(1, 1, "x", 0, 0, 0));
        // The tileset covers gids 1 to 4. The 9 is at index 5, which in a map 3 wide is column 5 %
        // 3 = 2, row 5 / 3 = 1.
        Add("layer 1 'Floor' cell (2, 1)", "tile id 9 belongs to none", m => MapJson.Layer(m, 0)["data"] = new JsonArray(1, 1, 0, 0, 0, 9));
        Add("layer 1 'Floor'", "offset back to 0, 0", m => MapJson.Layer(m, 0)["offsetx"] = 8);
        Add("layer 3 'Picture'", "not a layer of type 'imagelayer'", m => ((JsonArray)m["layers"]!).Add(new JsonObject { ["id"] = 3, ["name"] = "Picture", ["type"] = "imagelayer" }));
        Add("object 4 'Crate'", "\"x\" must be a number", m => MapJson.Objects(m).Add(new JsonObject { ["id"] = 4, ["name"] = "Crate", ["x"] = "left", ["y"] = 0 }));
        // 1e12 is a proper number, so it passes the type check and must be caught by the range
        // check.
        Add("object 4 'Crate'", "lies far outside the map", m => MapJson.Objects(m).Add(new JsonObject { ["id"] = 4, ["name"] = "Crate", ["x"] = 1e12, ["y"] = 0 }));
        // The error belongs to the second holder of the id, B, not to A.
        Add("object 4 'B'", "another object has the id 4", m => { MapJson.Objects(m).Add(MapJson.Point(4, "A", "", 0, 0)); MapJson.Objects(m).Add(MapJson.Point(4, "B", "", 0, 0)); });
        Add("object 4 'Door'", "of type 'int' has the value \"two\"", m =>
        {
            var o = MapJson.Point(4, "Door", "station/door", 0, 0);
            o["properties"] = MapJson.Props(("gateNumber", "int", "two"));
            MapJson.Objects(m).Add(o);
        });
        Add("object 4 'Door'", "is a class", m =>
        {
            var o = MapJson.Point(4, "Door", "station/door", 0, 0);
            o["properties"] = MapJson.Props(("settings", "class", new JsonObject()));
            MapJson.Objects(m).Add(o);
        });
        Add("object 4 'Door'", "object templates (.tx)", m => MapJson.Objects(m).Add(new JsonObject { ["id"] = 4, ["name"] = "Door", ["template"] = "door.tx", ["x"] = 0, ["y"] = 0 }));
        Add("tilesets", "there is no tileset 'missing.tsj'", m => m["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "missing.tsj" }));
        // The map is one folder deep, so three steps up lead above the content folder.
        Add("tilesets", "stays inside the content folder", m => m["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "../../../etc/passwd" }));
        // With a tilecount of 4 the valid ids are 0 to 3.
        Add("tileset 'inline' tile 7", "outside the tileset's 4 tiles", m => ((JsonArray)((JsonObject)m["tilesets"]![0]!)["tiles"]!).Add(new JsonObject { ["id"] = 7 }));
        var lone = MapJson.Small();
        MapJson.Objects(lone).Add(MapJson.Point(4, "LONE", "", 0, 0));
        // The escape is put into the finished text so that it reaches the reader exactly as
        // written. No object is named: the expected place is empty.
        data.Add(lone.ToJsonString().Replace("LONE", "\\ud800", StringComparison.Ordinal), "", "lone UTF-16 surrogate");
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_fault_is_a_document_error_naming_the_map_and_the_place(string json, string place, string message)
    {
        var e = Fails(json);
        Assert.Equal(File, e.File);
        // The place must match exactly and the message only in part; further errors beside the
        // expected one are allowed.
        Assert.Contains(e.Errors, err => err.File == File && err.ObjectPath == place && err.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_tileset_with_a_string_that_is_no_text_is_refused_by_its_place()
    {
        var json = MapJson.Small();
        json["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "tiles.tsj" });
        var tsj = """{ "type": "tileset", "name": "\udc00", "tilecount": 4 }""";
        // The lookup returns this tileset for whatever path is asked.
        var e = Assert.Throws<DocumentException>(() => TiledMapReader.Read(File, json.ToJsonString(), _ => tsj));
        Assert.Contains(e.Errors, err => err.ObjectPath == "tileset levels/tiles.tsj" && err.Message.Contains("at $.name holds a lone UTF-16 surrogate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_packed_layer_that_unpacks_to_far_more_than_the_map_is_refused_without_unpacking_it_all()
    {
        var json = MapJson.Small();
        json["width"] = 64;
        json["height"] = 64;
        var layer = MapJson.Layer(json, 0);
        // The small layer's own 3 x 2 size would contradict the 64 x 64 map and could raise a
        // different error first.
        layer.Remove("width");
        layer.Remove("height");
        layer["encoding"] = "base64";
        layer["compression"] = "zlib";
        // 16 MB of zeros packs into a few kilobytes, short enough to pass as the 16 kB a 64 x 64 layer needs.
        using var packed = new MemoryStream();
        // The compressor must be disposed before ToArray, or its last bytes would be missing;
        // leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 16; i++) z.Write(zeros);
        }
        layer["data"] = Convert.ToBase64String(packed.ToArray());
        var text = json.ToJsonString();
        // Taken after the text is built, so the test's own zeros and JSON do not count. The
        // counter is per thread, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Fails(text);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("layer 1 'Floor'", e.Message, StringComparison.Ordinal);
        Assert.Contains("more cells than the map's 4096", e.Message, StringComparison.Ordinal);
        // The limit is 2 MiB, far below the 16 MiB that unpacking everything would take.
        Assert.True(allocated < 2 << 20, $"the reader took {allocated} bytes for a 16 kB layer");
    }

    [Fact]
    public void A_property_of_a_kind_the_game_reads_keeps_its_kind()
    {
        var json = MapJson.Small();
        var o = MapJson.Point(4, "Door", "station/door", 0, 0);
        o["properties"] = MapJson.Props(("gateNumber", "int", 2), ("speed", "float", 1.5), ("gateLocked", "bool", true), ("text", "string", "msg_a"), ("tint", "color", "#ff102030"), ("target", "object", 5));
        MapJson.Objects(json).Add(o);
        var props = Read(json).ObjectLayers[0].Objects.Single().Properties;
        // Whole numbers come out as long, floats as double and object references as int, while a
        // colour stays the text it was.
        Assert.Equal(new object[] { 2L, 1.5, true, "msg_a", "#ff102030", 5 }, props.Select(p => p.Value));
        Assert.Equal(TiledPropertyType.Object, props[^1].Type);
    }

    private static string Base64(uint[] gids, string compression)
    {
        var raw = new byte[gids.Length * 4];
        // Each cell takes four bytes, lowest byte first, so six cells make 24 bytes before
        // packing.
        for (var i = 0; i < gids.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(raw.AsSpan(4 * i), gids[i]);
        if (compression.Length == 0) return Convert.ToBase64String(raw);
        using var packed = new MemoryStream();
        // The using ends on this line, so the packed data is complete before it is read below.
        using (Stream z = compression == "zlib" ? new ZLibStream(packed, CompressionLevel.Optimal, true) : new GZipStream(packed, CompressionLevel.Optimal, true)) z.Write(raw);
        return Convert.ToBase64String(packed.ToArray());
    }
}
