using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Maps;

/// <summary>
/// A map of the Tiled editor as read from its JSON form (.tmj): orthogonal, finite, its tile layers, object layers and
/// tilesets. Coordinates stay in the editor's pixels, y down; <see cref="ToWorld"/> turns them into world units.
/// </summary>
public sealed class TiledMap
{
    public TiledMap(string file, int width, int height, int tileWidth, int tileHeight)
    {
        File = file;
        Width = width;
        Height = height;
        TileWidth = tileWidth;
        TileHeight = tileHeight;
    }

    /// <summary>The map's content path ("levels/Level1.tmj"), which every error names.</summary>
    public string File { get; }

    /// <summary>Size in cells.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Size of a cell in pixels.</summary>
    public int TileWidth { get; }

    public int TileHeight { get; }

    public List<TiledTileLayer> TileLayers { get; } = new();

    public List<TiledObjectLayer> ObjectLayers { get; } = new();

    /// <summary>The map's tilesets by ascending first id.</summary>
    public List<TiledTileset> Tilesets { get; } = new();

    public List<TiledProperty> Properties { get; } = new();

    /// <summary>
    /// A point of the editor (pixels from the top-left corner, y down) in world units: one cell is one unit, the map's
    /// bottom-left corner is the origin, y up.
    /// </summary>
    public System.Numerics.Vector2 ToWorld(double px, double py) =>
        new((float)(px / TileWidth), (float)((Height * (double)TileHeight - py) / TileHeight));

    /// <summary>The tileset holding a tile id (flip bits already masked), or null when no tileset of the map has it.</summary>
    public TiledTileset? TilesetOf(uint gid)
    {
        for (var i = Tilesets.Count - 1; i >= 0; i--)
        {
            var set = Tilesets[i];
            if (gid >= set.FirstGid) return gid < set.FirstGid + (uint)set.TileCount ? set : null;
        }
        return null;
    }

    /// <summary>The object with this id in any object layer, or null.</summary>
    public TiledObject? FindObject(int id)
    {
        foreach (var layer in ObjectLayers)
        {
            foreach (var o in layer.Objects)
            {
                if (o.Id == id) return o;
            }
        }
        return null;
    }
}

/// <summary>
/// A tile layer. <see cref="Gids"/> holds one id a cell, top row first as the editor stores them; 0 is an empty cell.
/// The flip bits are split off into <see cref="Flips"/>.
/// </summary>
public sealed record TiledTileLayer(int Id, string Name, int Width, int Height, uint[] Gids, TileFlip[] Flips, List<TiledProperty> Properties)
{
    public uint GidAt(int x, int row) => Gids[row * Width + x];
}

public sealed record TiledObjectLayer(int Id, string Name, List<TiledObject> Objects, List<TiledProperty> Properties);

/// <summary>The kind of an object the editor draws.</summary>
public enum TiledShape
{
    Rectangle,
    Point,
    Ellipse,
    Tile,
    Polygon,
    Polyline,
    Text,
}

/// <summary>
/// An object of an object layer, in editor pixels. <see cref="Type"/> is the object's "type" (editor 1.8) or "class"
/// (1.9 and later); a tile object without one takes its tile's.
/// </summary>
public sealed record TiledObject(
    int Id,
    string Name,
    string Type,
    TiledShape Shape,
    double X,
    double Y,
    double Width,
    double Height,
    double Rotation,
    uint Gid,
    string Layer,
    List<TiledProperty> Properties)
{
    /// <summary>"object 12 'Locker'": how errors name it.</summary>
    public string Place => MapPlaces.Object(Id, Name);

    /// <summary>
    /// The object's anchor in editor pixels: a point's point, a rectangle's or ellipse's centre, a tile object's
    /// bottom centre (the editor anchors tile objects at their bottom-left corner).
    /// </summary>
    public (double X, double Y) Anchor => Shape switch
    {
        TiledShape.Rectangle or TiledShape.Ellipse => (X + Width / 2, Y + Height / 2),
        TiledShape.Tile => (X + Width / 2, Y),
        _ => (X, Y),
    };
}

/// <summary>
/// A tileset as a map uses it: its first id in the map, its tile count, and the properties and types of its tiles by
/// local id. Only what the game reads is kept; the picture is the editor's.
/// </summary>
public sealed class TiledTileset
{
    public TiledTileset(uint firstGid, string name, int tileCount, string? source)
    {
        FirstGid = firstGid;
        Name = name;
        TileCount = tileCount;
        Source = source;
    }

    public uint FirstGid { get; }

    public string Name { get; }

    public int TileCount { get; }

    /// <summary>The external tileset's content path ("levels/tiles.tsj"), or null for one embedded in the map.</summary>
    public string? Source { get; }

    public Dictionary<int, List<TiledProperty>> TileProperties { get; } = new();

    public Dictionary<int, string> TileTypes { get; } = new();

    /// <summary>The value of a string property of a tile, or null.</summary>
    public string? TileString(int localId, string property)
    {
        if (!TileProperties.TryGetValue(localId, out var props)) return null;
        foreach (var p in props)
        {
            if (p.Name == property && p.Value is string s) return s;
        }
        return null;
    }

    /// <summary>"tiles.tsj" or "tileset 'tiles'": how errors name it.</summary>
    public string Place => Source ?? $"tileset '{Name}'";
}
