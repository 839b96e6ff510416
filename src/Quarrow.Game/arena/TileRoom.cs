using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Arena;

/// <summary>
/// Builds a room from a map of characters when the scene starts: every character is a cell one unit square, drawn with
/// the pictures its <see cref="RoomTile"/> names (one tile grid per sorting layer and order); solid cells become walls,
/// one collider for each run of solid cells in a row, so the physics world holds a few long boxes instead of hundreds
/// of small ones. The top row of the map is
/// the far (upper) edge of the room; the bottom-left cell's corner sits on the object's position.
/// </summary>
public sealed partial class TileRoom : Component
{
    /// <summary>Layer and tag of the walls.</summary>
    public const string WallLayer = "Walls";

    /// <summary>The map, top row first; a space or a character without a tile is left empty.</summary>
    public List<string> rows = new();

    /// <summary>What the characters stand for.</summary>
    public List<RoomTile> tiles = new();

    /// <summary>
    /// Cells of <see cref="marginSymbol"/> laid around the map on every side, so the camera never looks past the room
    /// into nothing when the player stands at a wall.
    /// </summary>
    public int margin;

    /// <summary>The tile of the margin; empty for none.</summary>
    public string marginSymbol = "";

    /// <summary>The cells built so far, counted for checks.</summary>
    [NotData] public int builtCells;

    // The cells' pictures while the room is being built.
    private RoomPictures? pictures;

    protected override void OnCreated()
    {
        var bySymbol = new Dictionary<char, RoomTile>();
        foreach (var t in tiles)
        {
            if (t == null || t.symbol.Length != 1)
            {
                Log.Error($"{GameObject.Path}: a room tile needs a symbol of one character, not '{t?.symbol}'.");
                continue;
            }
            bySymbol[t.symbol[0]] = t;
        }
        var room = new GameObject("Cells");
        var wallLayer = Layers.NameToLayer(WallLayer);
        var height = rows.Count;
        var width = height == 0 ? 0 : rows.Max(r => r?.Length ?? 0);
        var edge = margin > 0 && marginSymbol.Length == 1 ? margin : 0;
        pictures = new RoomPictures(-edge, -edge, width + 2 * edge, height + 2 * edge);
        for (var r = 0; r < height; r++)
        {
            var row = rows[r] ?? "";
            var y = height - 1 - r;
            var runStart = -1;
            for (var x = 0; x <= row.Length; x++)
            {
                RoomTile? tile = null;
                if (x < row.Length && bySymbol.TryGetValue(row[x], out var found)) tile = found;
                if (tile != null) Build(room, tile, bySymbol, x, y);
                var solid = tile != null && tile.solid;
                if (solid && runStart < 0) runStart = x;
                if (!solid && runStart >= 0)
                {
                    AddWall(room, runStart, x - runStart, y, wallLayer);
                    runStart = -1;
                }
            }
        }
        if (margin > 0 && marginSymbol.Length == 1 && bySymbol.TryGetValue(marginSymbol[0], out var outside)) BuildMargin(room, outside, bySymbol, height);
        pictures.Build(room);
        pictures = null;
        // The camera keeps its view on the map itself, margin or not.
        var bounds = room.AddComponent<Maps.LevelBounds>();
        var corner = Transform.Position;
        bounds.min = new Vector2(corner.X, corner.Y);
        bounds.max = bounds.min + new Vector2(width, height);
        Simulation.Attach(room, Transform);
    }

    private void BuildMargin(GameObject room, RoomTile outside, Dictionary<char, RoomTile> bySymbol, int height)
    {
        var width = 0;
        foreach (var row in rows) width = Math.Max(width, row?.Length ?? 0);
        for (var y = -margin; y < height + margin; y++)
        {
            for (var x = -margin; x < width + margin; x++)
            {
                if (x >= 0 && x < width && y >= 0 && y < height) continue;
                Build(room, outside, bySymbol, x, y);
            }
        }
    }

    private void Build(GameObject room, RoomTile tile, Dictionary<char, RoomTile> bySymbol, int x, int y)
    {
        if (tile.under.Length == 1 && bySymbol.TryGetValue(tile.under[0], out var below) && below != tile) Picture(below, x, y);
        Picture(tile, x, y);
        if (tile.template != null)
        {
            // At the middle of the cell's bottom edge, where a standing thing's feet are.
            var prop = Spawn(tile.template, Transform.Position + new Vector3(x + 0.5f, y, 0f), 0f);
            prop.Transform.SetParent(Transform, keepWorldPosition: true);
        }
        builtCells++;
    }

    // The picture's bottom-left corner goes on the cell's, whatever its pivot: a crate pivoted at its foot fills its
    // cell as a floor tile does.
    private void Picture(RoomTile tile, int x, int y)
    {
        if (tile.sprites.Count == 0 || pictures == null) return;
        pictures.Add(tile.sprites[Pick(tile, x, y)], tile.sortingLayer, tile.sortingOrder, x, y);
    }

    // A hash of the place, not the random generator: the room looks the same in every run and draws nothing from the
    // game's shared generator, so building it changes no other roll.
    private static int Pick(RoomTile tile, int x, int y)
    {
        var n = tile.sprites.Count;
        if (n == 1) return 0;
        var h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        var slots = n + Math.Max(0, tile.firstPictureWeight);
        var s = (int)(h % (uint)slots);
        return s <= tile.firstPictureWeight ? 0 : s - tile.firstPictureWeight;
    }

    private static void AddWall(GameObject room, int x, int length, int y, int layer)
    {
        var wall = new GameObject("Wall") { Tag = WallLayer, Layer = layer };
        wall.Transform.SetParent(room.Transform, keepWorldPosition: false);
        wall.Transform.LocalPosition = new Vector3(x, y, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector2(length, 1f);
        box.Offset = new Vector2(length * 0.5f, 0.5f);
    }
}
