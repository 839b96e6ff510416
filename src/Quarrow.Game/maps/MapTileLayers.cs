/*
 * Turns a map's tile layers into a "Map" object with renderers, wall colliders, plan and bounds.
 * Build goes through the layers in map order: Palette translates tile ids into indices of one
 * sprite list, a child object draws the cells, and every layer but the overhead one marks its
 * cells in a shared grid. Once the grid is complete, AddWalls merges its wall cells into box
 * colliders and MapLayout takes the same grid to find the rooms. Bad properties and tiles without
 * a sprite are added to the error list and building goes on with a fallback or an empty cell.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Maps;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Hud;

namespace Quarrow.Game.Maps;

/// <summary>
/// The map's tile layers as the scene's "Map" object: one child per layer drawing its cells, the walls as merged
/// boxes, the plan (<see cref="MapLayout"/>) and the bounds (<see cref="LevelBounds"/>). Layers are found by name:
/// "Walls" is solid, "Overhead" draws above the characters, every other layer is drawn on the floor in map order.
/// </summary>
internal static class MapTileLayers
{
    public const string RootName = "Map";

    /// <summary>The layer whose cells are solid, and the layer and tag of the wall boxes.</summary>
    public const string WallLayer = "Walls";

    public const string OverheadLayer = "Overhead";

    /// <summary>The tile property naming the sprite a tile stands for.</summary>
    public const string SpriteProperty = "sprite";

    // Layer properties that change how a layer is drawn or whether it is solid.
    public const string SolidProperty = "solid";
    public const string SortingLayerProperty = "sortingLayer";
    public const string SortingOrderProperty = "sortingOrder";

    /// <summary>Floor layers start this far down their sorting layer, so props on the floor layer draw above them.</summary>
    private const int FirstFloorOrder = -100;

    /// <summary>
    /// The layout handed out has no placements yet, so its rooms are not divided by doors until its
    /// Place method is called.
    /// </summary>
    public static GameObject Build(TiledMap map, Func<string, Sprite?> sprites, List<DocumentError> errors, out MapLayout layout)
    {
        var root = new GameObject(RootName);
        var palette = new Palette(map, sprites, errors);
        var w = map.Width;
        var h = map.Height;
        // One cell per map tile, bottom row first. The layers' cells are matched to it by index
        // alone, so each tile layer must have the map's width and height.
        var grid = new MapCell[w * h];
        var order = FirstFloorOrder;
        foreach (var layer in map.TileLayers)
        {
            foreach (var p in layer.Properties)
            {
                if (p.Name is not (SolidProperty or SortingLayerProperty or SortingOrderProperty))
                {
                    // An unknown property is only reported; the layer is still built.
                    errors.Add(new DocumentError(map.File, MapPlaces.Layer(layer.Id, layer.Name), null, null,
                        $"unknown layer property '{p.Name}' (a tile layer takes {SolidProperty}, {SortingLayerProperty} and {SortingOrderProperty})"));
                }
            }
            var (cells, flips) = palette.Cells(layer);
            // The name "Walls" sets just the default: a "solid" property can open that layer or
            // make another one solid.
            var solid = Bool(layer, SolidProperty, errors, map.File, layer.Name == WallLayer);
            var overhead = layer.Name == OverheadLayer;
            var obj = new GameObject(layer.Name);
            obj.Transform.SetParent(root.Transform, keepWorldPosition: false);
            var renderer = obj.AddComponent<TileLayerRenderer>();
            // The list is shared and still grows with later layers. Sprites are only appended, so
            // the indices given to earlier layers stay right.
            renderer.SetCells(w, h, palette.Sprites, cells, flips);
            renderer.SortingLayerName = Text(layer, SortingLayerProperty, errors, map.File, overhead ? "Effects" : "Floor");
            // Floor layers get -100, -99, -98 and so on. The number is used up even when a layer
            // sets its own order, so the layers after it keep theirs.
            renderer.SortingOrder = Int(layer, SortingOrderProperty, errors, map.File, overhead ? FirstFloorOrder : order++);
            // Overhead cells never reach the grid, so a "solid" property has no effect on that
            // layer.
            if (overhead) continue;
            for (var i = 0; i < cells.Length; i++)
            {
                // Below 0 is a cell without a tile or one whose sprite was not found; neither
                // counts as floor or wall.
                if (cells[i] < 0) continue;
                if (solid) grid[i] = MapCell.Wall;
                else if (grid[i] == MapCell.Empty) grid[i] = MapCell.Floor;
            }
        }
        AddWalls(root, grid, w, h);
        layout = root.AddComponent<MapLayout>();
        // Must wait until all layers are in the grid, because Set looks for the rooms at once and
        // keeps this array, not a copy.
        layout.Set(map.File, w, h, Vector2.Zero, grid);
        var bounds = root.AddComponent<LevelBounds>();
        bounds.min = Vector2.Zero;
        bounds.max = new Vector2(w, h);
        return root;
    }

    private static void AddWalls(GameObject root, MapCell[] grid, int w, int h)
    {
        var solid = new bool[grid.Length];
        for (var i = 0; i < grid.Length; i++) solid[i] = grid[i] == MapCell.Wall;
        var rects = WallRectangles.Merge(solid, w, h);
        if (rects.Count == 0) return;
        var holder = new GameObject("WallColliders");
        holder.Transform.SetParent(root.Transform, keepWorldPosition: false);
        var layer = Layers.NameToLayer(WallLayer);
        foreach (var r in rects)
        {
            // A negative layer number, as for a name that is not found, is raised to 0.
            var wall = new GameObject("Wall") { Tag = WallLayer, Layer = Math.Max(0, layer) };
            wall.Transform.SetParent(holder.Transform, keepWorldPosition: false);
            wall.Transform.LocalPosition = new Vector3(r.X, r.Y, 0f);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector2(r.Width, r.Height);
            // The object stands at the rectangle's bottom-left corner, so the box is moved by half
            // its size. A run at (3, 0), 4 wide and 1 high, has the offset (2, 0.5) and covers x 3
            // to 7 and y 0 to 1.
            box.Offset = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        }
    }

    /// <summary>The sprites of the tiles a map uses, one shared list, so all its layers draw from one texture.</summary>
    private sealed class Palette
    {
        private readonly TiledMap map;
        private readonly Func<string, Sprite?> sprites;
        private readonly List<DocumentError> errors;
        /// <summary>
        /// Remembers failures as -1 too, so a bad tile is reported once, at the first cell that
        /// uses it, and not for every cell.
        /// </summary>
        private readonly Dictionary<uint, int> byGid = new();
        /// <summary>
        /// Compares by reference: different tiles whose names lead to the same sprite instance
        /// share one index.
        /// </summary>
        private readonly Dictionary<Sprite, int> bySprite = new(ReferenceEqualityComparer.Instance);

        public Palette(TiledMap map, Func<string, Sprite?> sprites, List<DocumentError> errors)
        {
            this.map = map;
            this.sprites = sprites;
            this.errors = errors;
        }

        public List<Sprite> Sprites { get; } = new();

        /// <summary>The layer's cells as picture indices, bottom row first (the editor stores the top row first).</summary>
        public (int[] Cells, TileFlip[] Flips) Cells(TiledTileLayer layer)
        {
            var w = layer.Width;
            var h = layer.Height;
            var cells = new int[w * h];
            var flips = new TileFlip[w * h];
            for (var row = 0; row < h; row++)
            {
                // With 3 rows, the stored row 0 lands in row 2 of the result. Tile and flip are
                // both read from the stored row and written to the turned one, so they stay
                // together.
                var y = h - 1 - row;
                for (var x = 0; x < w; x++)
                {
                    var gid = layer.GidAt(x, row);
                    cells[y * w + x] = gid == 0 ? -1 : IndexOf(gid, layer, x, row);
                    flips[y * w + x] = layer.Flips[row * w + x];
                }
            }
            return (cells, flips);
        }

        private int IndexOf(uint gid, TiledTileLayer layer, int x, int row)
        {
            if (byGid.TryGetValue(gid, out var known)) return known;
            var index = -1;
            var set = map.TilesetOf(gid);
            if (set != null)
            {
                // A tile's number within its tileset: gid 105 in a set starting at 101 is tile 4.
                var local = (int)(gid - set.FirstGid);
                var name = set.TileString(local, SpriteProperty);
                var sprite = name == null ? null : sprites(name);
                if (sprite == null)
                {
                    errors.Add(new DocumentError(map.File, MapPlaces.Cell(layer.Id, layer.Name, x, row), null, null, name == null
                        ? $"tile {local} of {set.Place} has no '{SpriteProperty}' property naming its sprite"
                        : $"tile {local} of {set.Place} names the sprite '{name}', which does not exist"));
                }
                else if (!bySprite.TryGetValue(sprite, out index))
                {
                    index = Sprites.Count;
                    Sprites.Add(sprite);
                    bySprite[sprite] = index;
                }
            }
            byGid[gid] = index;
            return index;
        }
    }

    private static TiledProperty? Find(TiledTileLayer layer, string name) => layer.Properties.FirstOrDefault(p => p.Name == name);

    private static bool Bool(TiledTileLayer layer, string name, List<DocumentError> errors, string file, bool fallback)
    {
        var p = Find(layer, name);
        if (p == null) return fallback;
        if (p.Value is bool b) return b;
        errors.Add(new DocumentError(file, MapPlaces.Layer(layer.Id, layer.Name), null, null, $"the layer property '{name}' must be a bool"));
        return fallback;
    }

    private static string Text(TiledTileLayer layer, string name, List<DocumentError> errors, string file, string fallback)
    {
        var p = Find(layer, name);
        if (p == null) return fallback;
        // The declared type is checked as well, because colour and file properties also hold
        // strings.
        if (p.Type == TiledPropertyType.String && p.Value is string s) return s;
        errors.Add(new DocumentError(file, MapPlaces.Layer(layer.Id, layer.Name), null, null, $"the layer property '{name}' must be a string"));
        return fallback;
    }

    private static int Int(TiledTileLayer layer, string name, List<DocumentError> errors, string file, int fallback)
    {
        var p = Find(layer, name);
        if (p == null) return fallback;
        // Whole numbers arrive as long; the range check keeps the cast from overflowing, so
        // 3000000000 gives an error and the fallback.
        if (p.Value is long l && l is >= int.MinValue and <= int.MaxValue) return (int)l;
        errors.Add(new DocumentError(file, MapPlaces.Layer(layer.Id, layer.Name), null, null, $"the layer property '{name}' must be an int"));
        return fallback;
    }
}
