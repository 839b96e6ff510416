/*
 * Turns the parsed JSON of a map into a TiledMap, checking each value as it takes it. Map drives
 * the work in a fixed order: size, map properties, tilesets, layers, then object ids, because
 * layers and objects look their tile ids up in the tilesets already stored on the map. Faults go
 * to the shared error list by two ways: Add notes one and lets the reading go on, Stop notes one
 * and throws MapFault. TiledMapReader.Read refuses the map if the list holds anything, so a
 * half-filled map may be returned here after an Add.
 */
using Quarrow.Engine.Rendering;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using Quarrow.Engine.Documents;

namespace Quarrow.Engine.Maps;

/// <summary>One reading of a map and its tilesets, collecting every fault with its place.</summary>
internal sealed class MapReading
{
    /// <summary>Bits 31 to 29 of a stored tile id say how the tile is turned; bit 28 belongs to hexagonal maps.</summary>
    private const uint FlipBits = 0xF0000000;

    private readonly string file;
    /// <summary>
    /// The caller's own list: TiledMapReader.Read looks in it after the reading, also when a
    /// MapFault ended it early.
    /// </summary>
    private readonly List<DocumentError> errors;
    /// <summary>
    /// Gives the text of a content path, or null when there is no such tileset; an IOException or
    /// UnauthorizedAccessException from it becomes a listed error in External.
    /// </summary>
    private readonly Func<string, string?> readText;
    /// <summary>
    /// Tilesets already read, by resolved content path, so two entries naming one file parse it
    /// once. Only successful readings are kept.
    /// </summary>
    private readonly Dictionary<string, TilesetData> externalSets = new(StringComparer.Ordinal);

    public MapReading(string file, List<DocumentError> errors, Func<string, string?> readText)
    {
        this.file = file;
        this.errors = errors;
        this.readText = readText;
    }

    /// <summary>
    /// Expects an element whose JsonDocument stays open during the call. The result holds strings
    /// and numbers taken out of it, no JsonElement, so the document may be disposed afterwards.
    /// </summary>
    public TiledMap Map(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) Stop("", "a map is a JSON object (save it from the editor as a .tmj map)");
        // Read by hand and not through Text, so that a missing or non-string type also gets the
        // "is not a map" message.
        var type = root.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        if (type != "map") Stop("", "is not a map: its \"type\" is not \"map\" (a tileset cannot be a level)");
        if (Text(root, "orientation", "", "orthogonal") != "orthogonal") Stop("", "the map must be orthogonal");
        if (root.TryGetProperty("infinite", out var inf) && inf.ValueKind == JsonValueKind.True) Stop("", "the map must not be infinite (Map > Map Properties > Infinite off)");
        var width = Int(root, "width", "", 1, TiledMapReader.MaxSide);
        var height = Int(root, "height", "", 1, TiledMapReader.MaxSide);
        // The side limits alone would let 1024 x 1024 through. With 262144 cells as the limit,
        // 1024 x 256 passes and 1024 x 257 is refused, before any cell array is allocated.
        if ((long)width * height > TiledMapReader.MaxCells) Stop("", $"{width} x {height} cells is more than the {TiledMapReader.MaxCells} a map may have");
        var tw = Int(root, "tilewidth", "", 1, 256);
        var th = Int(root, "tileheight", "", 1, 256);
        var map = new TiledMap(file, width, height, tw, th);
        map.Properties.AddRange(Properties(root, ""));
        // Must come before the layers: TilesetOf finds nothing until the tilesets are on the map,
        // and each used tile id would be reported as unknown.
        ReadTilesets(root, map);
        if (root.TryGetProperty("layers", out var layers))
        {
            if (layers.ValueKind != JsonValueKind.Array) Stop("", "\"layers\" must be a list");
            var count = 0;
            ReadLayers(layers, map, ref count);
        }
        // Needs the object layers complete, since ids must be unique across the whole map and not
        // just within a layer.
        CheckObjectIds(map);
        return map;
    }

    /// <summary>
    /// Walks the layers in document order and goes into groups depth first, so layers inside a
    /// group land in the same flat lists as the others. The group's own name and properties are not
    /// kept.
    /// </summary>
    private void ReadLayers(JsonElement list, TiledMap map, ref int count)
    {
        foreach (var layer in list.EnumerateArray())
        {
            // The count is passed by reference through the recursion, so nested layers and the
            // groups themselves share one limit for the map.
            if (++count > TiledMapReader.MaxLayers) Stop("", $"the map has more than {TiledMapReader.MaxLayers} layers");
            if (layer.ValueKind != JsonValueKind.Object) Stop("", "a layer is a JSON object");
            var id = Int(layer, "id", "", 0, int.MaxValue, 0);
            var name = Text(layer, "name", "", "");
            var place = MapPlaces.Layer(id, name);
            // Checked before the type is looked at, so an offset on a group is reported too. It is
            // noted with Add, and the layer is still read to find further faults.
            if (Number(layer, "offsetx", place, 0) != 0 || Number(layer, "offsety", place, 0) != 0)
            {
                Add(place, "layers are not moved in the game: set the layer's offset back to 0, 0");
            }
            switch (Text(layer, "type", place, ""))
            {
                case "tilelayer":
                    map.TileLayers.Add(TileLayer(layer, map, id, name, place));
                    break;
                case "objectgroup":
                    map.ObjectLayers.Add(ObjectLayer(layer, map, id, name, place));
                    break;
                case "group":
                    // A group without a list of layers counts as empty and is no fault.
                    if (layer.TryGetProperty("layers", out var inner) && inner.ValueKind == JsonValueKind.Array) ReadLayers(inner, map, ref count);
                    break;
                case var other:
                    Add(place, $"the game reads tile layers, object layers and groups, not a layer of type '{other}'");
                    break;
            }
        }
    }

    // Tilesets.

    private void ReadTilesets(JsonElement root, TiledMap map)
    {
        if (!root.TryGetProperty("tilesets", out var list)) return;
        if (list.ValueKind != JsonValueKind.Array) Stop("", "\"tilesets\" must be a list");
        // The first id still free. Ids start at 1 because 0 marks an empty cell.
        uint end = 1;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) Stop("", "a tileset entry is a JSON object");
            // The upper limit is 0x0F000000. Even with the 65536 tiles a set may have, the last id
            // stays below 0x10000000, so ids never reach the flip bits and the sum below cannot
            // overflow.
            var first = (uint)Int(entry, "firstgid", "tilesets", 1, (int)(FlipBits >> 4));
            TilesetData? data;
            string? source = null;
            if (entry.TryGetProperty("source", out var src))
            {
                var raw = src.ValueKind == JsonValueKind.String ? src.GetString()! : "";
                source = TiledMapReader.Relative(file, raw);
                if (source == null)
                {
                    Add("tilesets", $"the tileset '{raw}' must be named by a path relative to the map that stays inside the content folder");
                    continue;
                }
                data = External(source, raw);
            }
            else
            {
                data = Tileset(entry, $"tileset '{Text(entry, "name", "tilesets", "")}'");
            }
            // The reason is already in the error list; the remaining tilesets are still read.
            if (data == null) continue;
            // Sets must come in ascending order without overlap, because TilesetOf searches from
            // the last one and settles on the first whose FirstGid is not above the id. After a
            // set with first id 1 and 100 tiles, end is 101: a next set at 101 is taken, one at 90
            // is reported and left out.
            if (first < end)
            {
                Add(source != null ? $"tileset {source}" : "tilesets", $"the tileset's first id {first} overlaps the tileset before it");
                continue;
            }
            end = first + (uint)data.Count;
            var set = new TiledTileset(first, data.Name, data.Count, source);
            // The property lists are handed over, not copied: two entries naming the same external
            // file share them, so changing a list through one tileset changes it for the other.
            foreach (var (id, props) in data.Properties) set.TileProperties[id] = props;
            foreach (var (id, type) in data.Types) set.TileTypes[id] = type;
            map.Tilesets.Add(set);
        }
    }

    /// <summary>
    /// Reads a tileset file, or returns null after listing why it could not. A MapFault is caught
    /// here, so a broken external tileset does not end the reading of the map, while a Stop inside
    /// an embedded one does.
    /// </summary>
    private TilesetData? External(string source, string raw)
    {
        if (externalSets.TryGetValue(source, out var known)) return known;
        string? text;
        try
        {
            text = readText(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Add("tilesets", $"the tileset '{raw}' could not be read: {e.Message}");
            return null;
        }
        if (text == null)
        {
            Add("tilesets", $"there is no tileset '{raw}' ({source})");
            return null;
        }
        TilesetData? data = null;
        try
        {
            using var doc = JsonDocument.Parse(text, TiledMapReader.Options);
            // Looks through the whole document before any of its strings is read. The fault is
            // thrown inside the try and caught below.
            if (DocumentStrings.FindUnreadable(doc.RootElement) is { } bad) Stop($"tileset {source}", DocumentStrings.Problem(bad));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) Stop($"tileset {source}", "a tileset is a JSON object");
            data = Tileset(doc.RootElement, $"tileset {source}");
        }
        catch (JsonException e)
        {
            Add($"tileset {source}", $"is not valid JSON: {e.Message}");
        }
        catch (MapFault)
        {
        }
        if (data != null) externalSets[source] = data;
        return data;
    }

    /// <summary>
    /// Serves both kinds of tileset; the place tells the errors which one is meant. Tiles with
    /// neither properties nor a type leave no entry, so a missing key in the result means there is
    /// nothing to know about that tile.
    /// </summary>
    private TilesetData Tileset(JsonElement set, string place)
    {
        var name = Text(set, "name", place, "");
        var count = Int(set, "tilecount", place, 0, TiledMapReader.MaxTilesetTiles);
        var data = new TilesetData(name, count);
        if (!set.TryGetProperty("tiles", out var tiles)) return data;
        if (tiles.ValueKind != JsonValueKind.Array) Stop(place, "\"tiles\" must be a list");
        foreach (var tile in tiles.EnumerateArray())
        {
            if (tile.ValueKind != JsonValueKind.Object) Stop(place, "a tile is a JSON object");
            var id = Int(tile, "id", place, 0, int.MaxValue);
            var tilePlace = $"{place} tile {id}";
            // Local ids run from 0 to count - 1: with 100 tiles, 99 is the last one accepted.
            if (id >= count)
            {
                Add(tilePlace, $"the tile id is outside the tileset's {count} tiles");
                continue;
            }
            var props = Properties(tile, tilePlace);
            if (props.Count > 0) data.Properties[id] = props;
            var type = TypeOf(tile, tilePlace);
            if (type.Length > 0) data.Types[id] = type;
        }
        return data;
    }

    /// <summary>
    /// What a tileset says about itself, without the first id, which belongs to the map's entry.
    /// That lets one reading serve several entries.
    /// </summary>
    private sealed record TilesetData(string Name, int Count)
    {
        public Dictionary<int, List<TiledProperty>> Properties { get; } = new();
        public Dictionary<int, string> Types { get; } = new();
    }

    // Tile layers.

    private TiledTileLayer TileLayer(JsonElement layer, TiledMap map, int id, string name, string place)
    {
        // A layer that leaves out its width or height is taken to have the map's; one that gives
        // another size is refused, since cells are addressed by the map's width.
        if (Int(layer, "width", place, 0, TiledMapReader.MaxSide, map.Width) != map.Width
            || Int(layer, "height", place, 0, TiledMapReader.MaxSide, map.Height) != map.Height)
        {
            Stop(place, $"a tile layer covers the whole map ({map.Width} x {map.Height})");
        }
        var cells = map.Width * map.Height;
        var gids = new uint[cells];
        if (!layer.TryGetProperty("data", out var data)) Stop(place, "a tile layer needs its \"data\"");
        if (data.ValueKind == JsonValueKind.Array) FromList(data, gids, place);
        else if (data.ValueKind == JsonValueKind.String) FromBase64(layer, data.GetString()!, gids, place);
        else Stop(place, "a tile layer's \"data\" is a list of tile ids (layer format CSV) or base64 text");

        var flips = new TileFlip[cells];
        // Splits each raw id into flips and id, writing the bare id back. For example 0x80000005
        // becomes flip value 4 and tile id 5. Bit 28 is cleared with the rest but kept nowhere.
        for (var i = 0; i < cells; i++)
        {
            var raw = gids[i];
            if (raw == 0) continue;
            flips[i] = (TileFlip)((raw >> 29) & 7);
            var gid = raw & ~FlipBits;
            gids[i] = gid;
            if (gid != 0 && map.TilesetOf(gid) == null)
            {
                // Cells are stored row by row from the top: in a map 10 wide, index 23 is column 3
                // of row 2. Each unknown cell gets its own error and the loop goes on.
                Add(MapPlaces.Cell(id, name, i % map.Width, i / map.Width), $"tile id {gid} belongs to none of the map's tilesets");
            }
        }
        return new TiledTileLayer(id, name, map.Width, map.Height, gids, flips, Properties(layer, place));
    }

    private void FromList(JsonElement data, uint[] gids, string place)
    {
        // Compared before the loop, so the index below cannot run past the array.
        if (data.GetArrayLength() != gids.Length) Stop(place, $"the layer has {data.GetArrayLength()} cells, the map {gids.Length}");
        var i = 0;
        foreach (var v in data.EnumerateArray())
        {
            uint gid = 0;
            // Read as unsigned because a turned tile has its top bits set and would not fit an
            // int.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt32(out gid)) Stop(place, $"cell {i} is not a tile id: {Show(v)}");
            gids[i++] = gid;
        }
    }

    private void FromBase64(JsonElement layer, string text, uint[] gids, string place)
    {
        // Without an "encoding" the layer counts as CSV, so text data is refused unless it names
        // base64.
        var encoding = Text(layer, "encoding", place, "csv");
        if (encoding != "base64") Stop(place, $"a tile layer's data is CSV or base64, not '{encoding}'");
        // Four bytes a cell. 100 cells need 400 bytes, which is 536 base64 letters; the limit
        // below allows 864.
        var bytes = gids.Length * 4;
        // Base64 holds three bytes in four letters: anything much longer than the cells need is refused unread.
        if (text.Length > bytes * 2 + 64) Stop(place, "the layer's data is far longer than the map's cells need");
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            Stop(place, "the layer's data is not base64");
            // Stop throws, but its attribute informs only the nullable analysis. Without this
            // return the compiler would hold packed to be unassigned further down.
            return;
        }
        var raw = Text(layer, "compression", place, "") switch
        {
            "" => packed,
            "zlib" => Inflate(new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress), bytes, place),
            "gzip" => Inflate(new GZipStream(new MemoryStream(packed), CompressionMode.Decompress), bytes, place),
            var other => Fail(place, $"the layer's data is compressed with '{other}'; save it uncompressed, zlib or gzip (CSV is best)"),
        };
        // Has to come before the exact comparison. Inflate hands back at most one byte too many,
        // so for 100 cells an overlong layer gives 401 bytes, and 401 / 4 would make the other
        // message say 100 cells against 100.
        if (raw.Length > bytes) Stop(place, $"the layer's data holds more cells than the map's {gids.Length}");
        if (raw.Length != bytes) Stop(place, $"the layer's data holds {raw.Length / 4} cells, the map {gids.Length}");
        // The bytes are little-endian whatever the machine's own order is.
        for (var i = 0; i < gids.Length; i++) gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(raw.AsSpan(4 * i));
    }

    /// <summary>Unpacks at most one byte more than expected, so a packed bomb cannot fill memory.</summary>
    private byte[] Inflate(Stream stream, int expected, string place)
    {
        using (stream)
        {
            var buffer = new byte[expected + 1];
            var read = 0;
            try
            {
                // One Read may give fewer bytes than asked for, so it is repeated until the buffer
                // is full or the stream ends. A stream that ends early returns a short array,
                // which the caller refuses by its length.
                while (read < buffer.Length)
                {
                    var n = stream.Read(buffer, read, buffer.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException)
            {
                Stop(place, "the layer's compressed data is damaged");
            }
            return buffer.AsSpan(0, read).ToArray();
        }
    }

    /// <summary>
    /// Stop in the form of an expression, so a switch arm that must yield bytes can use it. The
    /// return is there for the compiler and is not reached.
    /// </summary>
    private byte[] Fail(string place, string message)
    {
        Stop(place, message);
        return Array.Empty<byte>();
    }

    // Object layers.

    private TiledObjectLayer ObjectLayer(JsonElement layer, TiledMap map, int id, string name, string place)
    {
        var objects = new List<TiledObject>();
        if (layer.TryGetProperty("objects", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) Stop(place, "\"objects\" must be a list");
            // The limit holds for one layer, not for the map's layers together.
            if (list.GetArrayLength() > TiledMapReader.MaxObjects) Stop(place, $"the layer has more than {TiledMapReader.MaxObjects} objects");
            foreach (var o in list.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object) Stop(place, "an object is a JSON object");
                var obj = Object(o, map, name);
                if (obj != null) objects.Add(obj);
            }
        }
        return new TiledObjectLayer(id, name, objects, Properties(layer, place));
    }

    /// <summary>
    /// Returns null for an object made from a template, after listing it. The id is read first and
    /// then the name, so that errors can name the object as precisely as is known by then.
    /// </summary>
    private TiledObject? Object(JsonElement o, TiledMap map, string layer)
    {
        var id = Int(o, "id", "objects", 1, int.MaxValue);
        var name = Text(o, "name", MapPlaces.Object(id, ""), "");
        var place = MapPlaces.Object(id, name);
        if (o.TryGetProperty("template", out _))
        {
            Add(place, "the editor's object templates (.tx) are not read: give the object its type and properties itself");
            return null;
        }
        var shape = TiledShape.Rectangle;
        uint gid = 0;
        // A tile id decides the shape before the other keys are looked at. "point" and "ellipse"
        // count only when true, while for the rest it is enough that the key exists; their points
        // and text are not read.
        if (o.TryGetProperty("gid", out var g))
        {
            if (g.ValueKind != JsonValueKind.Number || !g.TryGetUInt32(out gid)) Stop(place, "\"gid\" is not a tile id");
            // The flip bits are dropped, so a turned tile object keeps no trace of its flip. A gid
            // of 0 belongs to no tileset and is reported.
            gid &= ~FlipBits;
            shape = TiledShape.Tile;
            if (map.TilesetOf(gid) == null) Add(place, $"tile id {gid} belongs to none of the map's tilesets");
        }
        else if (o.TryGetProperty("point", out var p) && p.ValueKind == JsonValueKind.True) shape = TiledShape.Point;
        else if (o.TryGetProperty("ellipse", out var e) && e.ValueKind == JsonValueKind.True) shape = TiledShape.Ellipse;
        else if (o.TryGetProperty("polygon", out _)) shape = TiledShape.Polygon;
        else if (o.TryGetProperty("polyline", out _)) shape = TiledShape.Polyline;
        else if (o.TryGetProperty("text", out _)) shape = TiledShape.Text;

        var type = TypeOf(o, place);
        // An object's own type wins; only an empty one is filled from its tile. With a first id of
        // 101, gid 105 asks for the type of local tile 4.
        if (type.Length == 0 && gid != 0 && map.TilesetOf(gid) is { } set && set.TileTypes.TryGetValue((int)(gid - set.FirstGid), out var tileType)) type = tileType;
        var x = Coordinate(o, "x", place, map.Width * (double)map.TileWidth);
        var y = Coordinate(o, "y", place, map.Height * (double)map.TileHeight);
        var w = Size(o, "width", place, map.Width * (double)map.TileWidth);
        var h = Size(o, "height", place, map.Height * (double)map.TileHeight);
        var rotation = Number(o, "rotation", place, 0);
        return new TiledObject(id, name, type, shape, x, y, w, h, rotation, gid, layer, Properties(o, place));
    }

    /// <summary>Object ids are how properties refer to objects, so two objects with one id would make references guesses.</summary>
    private void CheckObjectIds(TiledMap map)
    {
        var seen = new HashSet<int>();
        foreach (var layer in map.ObjectLayers)
        {
            foreach (var o in layer.Objects)
            {
                if (!seen.Add(o.Id)) Add(o.Place, $"another object has the id {o.Id}");
            }
        }
    }

    // Properties.

    private string TypeOf(JsonElement e, string place)
    {
        // The editor wrote "type" up to 1.8 and "class" from 1.9.
        var type = Text(e, "class", place, "");
        // When both keys are present "class" wins; an empty one falls through to "type".
        return type.Length > 0 ? type : Text(e, "type", place, "");
    }

    /// <summary>
    /// Keeps the order of the document and gives a new, possibly empty list. Names are compared
    /// exactly, so "Door" and "door" are two properties.
    /// </summary>
    private List<TiledProperty> Properties(JsonElement owner, string place)
    {
        var result = new List<TiledProperty>();
        if (!owner.TryGetProperty("properties", out var list)) return result;
        if (list.ValueKind != JsonValueKind.Array) Stop(place, "\"properties\" must be a list");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object) Stop(place, "a property is a JSON object");
            var name = Text(p, "name", place, "");
            // A name counts as used even if its value is then refused, so a second entry with it
            // is always reported as a repeat.
            if (name.Length == 0 || !names.Add(name))
            {
                Add(place, name.Length == 0 ? "a property has no name" : $"the property '{name}' is given twice");
                continue;
            }
            var prop = Property(p, name, place);
            if (prop != null) result.Add(prop);
        }
        return result;
    }

    private TiledProperty? Property(JsonElement p, string name, string place)
    {
        // The declared type and the kind of JSON value must agree. Values are boxed as string,
        // long for int, double for float, bool, or int for an object reference, and code that
        // unboxes them must use these exact types. Colours and file paths pass as plain text,
        // unchecked here.
        var kind = Text(p, "type", place, "string");
        if (!p.TryGetProperty("value", out var v))
        {
            Add(place, $"the property '{name}' has no value");
            return null;
        }
        (TiledPropertyType Type, object? Value) read = (kind, v.ValueKind) switch
        {
            ("string", JsonValueKind.String) => (TiledPropertyType.String, v.GetString()),
            ("file", JsonValueKind.String) => (TiledPropertyType.File, v.GetString()),
            ("color", JsonValueKind.String) => (TiledPropertyType.Color, v.GetString()),
            ("int", JsonValueKind.Number) => (TiledPropertyType.Int, v.TryGetInt64(out var l) ? l : null),
            ("float", JsonValueKind.Number) => (TiledPropertyType.Float, v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null),
            ("bool", JsonValueKind.True or JsonValueKind.False) => (TiledPropertyType.Bool, v.GetBoolean()),
            ("object", JsonValueKind.Number) => (TiledPropertyType.Object, v.TryGetInt32(out var id) && id >= 0 ? id : null),
            ("class", _) => (TiledPropertyType.Class, null),
            _ => (TiledPropertyType.String, null),
        };
        // Null stands for failure in every arm: 1.5 for an int, a negative object id or a number
        // for a string ends here. A class comes with null on purpose, to get its own message.
        if (read.Value == null)
        {
            Add(place, read.Type == TiledPropertyType.Class
                ? $"the property '{name}' is a class; the game reads string, int, float, bool, color, file and object properties"
                : $"the property '{name}' of type '{kind}' has the value {Show(v)}, which is not one");
            return null;
        }
        return new TiledProperty(name, read.Type, read.Value);
    }

    // Plain values.

    private int Int(JsonElement e, string key, string place, int min, int max, int? fallback = null)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            // Only a missing key takes the fallback, and the fallback is not held against the
            // range. An explicit null is a fault here, unlike in Text.
            if (fallback is { } f) return f;
            Stop(place, $"\"{key}\" is missing");
        }
        long n = 0;
        // Going through long lets 3000000000 fail on the range before the cast to int could wrap
        // it. A number written as 3.0 is refused as well, since it is not in integer form.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out n) || n < min || n > max)
        {
            Stop(place, $"\"{key}\" must be a whole number from {min} to {max}, not {Show(v)}");
        }
        return (int)n;
    }

    private double Number(JsonElement e, string key, string place, double fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        double d = 0;
        // A literal too large for a double, such as 1e999, can parse as infinity, which the finite
        // check refuses.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out d) || !double.IsFinite(d)) Stop(place, $"\"{key}\" must be a number, not {Show(v)}");
        return d;
    }

    /// <summary>A position within a few maps' reach of the map: further out is a typo or a broken file.</summary>
    private double Coordinate(JsonElement e, string key, string place, double extent)
    {
        var d = Number(e, key, place, 0);
        // For a map 20 cells of 32 pixels wide the extent is 640, so x may run from -3584 to 3584.
        if (Math.Abs(d) > 4 * extent + 1024) Stop(place, $"\"{key}\" {d} lies far outside the map");
        return d;
    }

    /// <summary>
    /// Same reach as Coordinate, but never negative. A missing size is 0.
    /// </summary>
    private double Size(JsonElement e, string key, string place, double extent)
    {
        var d = Number(e, key, place, 0);
        if (d < 0 || d > 4 * extent + 1024) Stop(place, $"\"{key}\" {d} is not a size within the map");
        return d;
    }

    /// <summary>
    /// An explicit null counts as a missing key. Any other value that is not a string ends the
    /// reading, so callers get text and never null.
    /// </summary>
    private string Text(JsonElement e, string key, string place, string fallback)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.String) Stop(place, $"\"{key}\" must be a string, not {Show(v)}");
        return v.GetString()!;
    }

    /// <summary>
    /// Cuts long values to 40 characters, dots included, so a whole nested object cannot flood an
    /// error message.
    /// </summary>
    private static string Show(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    /// <summary>
    /// For faults that leave the rest readable: the caller goes on, usually leaving the faulty item
    /// out, so one attempt can list many faults.
    /// </summary>
    private void Add(string place, string message) => errors.Add(new DocumentError(file, place, null, null, message));

    /// <summary>
    /// For faults after which the current document cannot be read on. The error is listed before
    /// the throw, because the handlers in External and TiledMapReader.Read only swallow the
    /// MapFault.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Stop(string place, string message)
    {
        Add(place, message);
        throw new MapFault();
    }
}
