using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
namespace Quarrow.Game.Hud;

/// <summary>
/// The minimap panel: the part of the level's layout around the player that the player has seen, the player's place,
/// the consoles still to be used (those wearing a <see cref="ComputerMapMarker"/>) and, once seen, the exit. The layout
/// comes from the first component of the scene that provides one (the plan of the level's map, the arena's hall);
/// without one the panel stays empty. The seen cells are drawn as a few stretched pictures of
/// <see cref="cellSprite"/>, made again only when the player moves to another cell or sees more.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Reference units a cell takes on the panel: two art pixels.</summary>
    public const float CellUnits = 6f;

    /// <summary>The panel's drawing area; the cells, the exit and the player are laid inside it.</summary>
    public RectTransform? area;

    /// <summary>Holder of the cell pictures: a child of <see cref="area"/> filling it, before the markers so they draw on top.</summary>
    public RectTransform? cellHolder;

    /// <summary>Holder of the consoles' beacons, after the cells and before the markers.</summary>
    public RectTransform? beaconHolder;

    /// <summary>Colour of a console's beacon (a console not used yet that wears a map marker).</summary>
    public Color beaconColor = new(0xf4 / 255f, 0xc4 / 255f, 0x30 / 255f, 1f);

    /// <summary>The player's dot, kept at the area's centre.</summary>
    public RectTransform? playerMarker;

    /// <summary>The exit's sign, shown once the exit has been seen.</summary>
    public RectTransform? exitMarker;

    /// <summary>A plain picture, stretched and tinted for the floors and walls.</summary>
    public Sprite? cellSprite;

    /// <summary>Colour of seen floors.</summary>
    public Color floorColor = new(0x5a / 255f, 0x65 / 255f, 0x80 / 255f, 1f);

    /// <summary>Colour of seen walls.</summary>
    public Color wallColor = new(0xb8 / 255f, 0xc2 / 255f, 0xd0 / 255f, 1f);

    [NotData] public IMapLayout? layout;

    [NotData] public MinimapReveal? reveal;

    private readonly List<MinimapRect> rects = new();
    private readonly List<Image> pool = new();
    private readonly List<Image> beaconPool = new();
    private readonly List<ComputerMapMarker> beacons = new();
    private PlayerController? player;
    private LevelEnd? exit;
    private (int X, int Y, int Version) drawn = (int.MinValue, int.MinValue, -1);

    /// <summary>The pictures that draw the seen cells this frame, in the order drawn.</summary>
    public IReadOnlyList<MinimapRect> Drawn => rects;

    protected override void OnFirstFrame()
    {
        layout = Simulation.FindObjectOfType<IMapLayout>();
        player = Simulation.FindObjectOfType<PlayerController>();
        exit = Simulation.FindObjectOfType<LevelEnd>();
        if (layout != null) reveal = new MinimapReveal(layout);
        exitMarker?.GameObject.SetActive(false);
        // With nothing to draw the panel stays empty rather than show a player on no map.
        if (layout == null || player == null) playerMarker?.GameObject.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (layout == null || reveal == null || player == null || player.IsDestroyed || area == null) return;
        var at = Cell(player.Transform.Position);
        reveal.StandAt(at.X, at.Y);
        var columns = (int)(area.Width / CellUnits);
        var rows = (int)(area.Height / CellUnits);
        var left = at.X - columns / 2;
        var bottom = at.Y - rows / 2;
        if (drawn != (at.X, at.Y, reveal.Version))
        {
            drawn = (at.X, at.Y, reveal.Version);
            MinimapRects.Build(layout, reveal, left, bottom, columns, rows, rects);
            Draw();
            DrawBeacons(left, bottom, columns, rows);
        }
        // The markers move smoothly within their cells; the window of cells moves a cell at a time.
        Place(playerMarker, player.Transform.Position, left, bottom);
        if (exit != null && exitMarker != null)
        {
            var e = Cell(exit.Transform.Position);
            var inWindow = e.X >= left && e.Y >= bottom && e.X < left + columns && e.Y < bottom + rows;
            var show = inWindow && reveal.IsSeen(e.X, e.Y);
            if (exitMarker.GameObject.ActiveSelf != show) exitMarker.GameObject.SetActive(show);
            if (show) Place(exitMarker, exit.Transform.Position, left, bottom);
        }
    }

    private (int X, int Y) Cell(Vector3 world)
    {
        var o = layout!.Origin;
        return ((int)MathF.Floor(world.X - o.X), (int)MathF.Floor(world.Y - o.Y));
    }

    private void Place(RectTransform? marker, Vector3 world, int left, int bottom)
    {
        if (marker == null || area == null) return;
        var o = layout!.Origin;
        var local = new Vector2((world.X - o.X - left) * CellUnits, (world.Y - o.Y - bottom) * CellUnits);
        // The markers are anchored at the area's centre.
        marker.AnchoredPosition = local - new Vector2(area.Width, area.Height) / 2f;
    }

    private void Draw()
    {
        if (cellHolder == null) return;
        for (var i = 0; i < rects.Count; i++)
        {
            var image = i < pool.Count ? pool[i] : NewCell();
            var r = rects[i];
            var rect = image.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(r.X * CellUnits, r.Y * CellUnits);
            rect.SizeDelta = new Vector2(r.Width * CellUnits, r.Height * CellUnits);
            image.Color = r.Kind == MapCell.Wall ? wallColor : floorColor;
            if (!image.GameObject.ActiveSelf) image.GameObject.SetActive(true);
        }
        for (var i = rects.Count; i < pool.Count; i++)
        {
            if (pool[i].GameObject.ActiveSelf) pool[i].GameObject.SetActive(false);
        }
    }

    /// <summary>The consoles that still wear a map marker, where their cell has been seen; a used console's goes.</summary>
    private void DrawBeacons(int left, int bottom, int columns, int rows)
    {
        if (beaconHolder == null) return;
        beacons.Clear();
        Simulation.FindObjectsOfType(beacons);
        var shown = 0;
        foreach (var beacon in beacons)
        {
            var c = Cell(beacon.Transform.Position);
            if (c.X < left || c.Y < bottom || c.X >= left + columns || c.Y >= bottom + rows || !reveal!.IsSeen(c.X, c.Y)) continue;
            var image = shown < beaconPool.Count ? beaconPool[shown] : NewCell(beaconHolder, beaconPool);
            shown++;
            var rect = image.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2((c.X - left) * CellUnits - CellUnits / 2f, (c.Y - bottom) * CellUnits - CellUnits / 2f);
            rect.SizeDelta = new Vector2(2f * CellUnits, 2f * CellUnits);
            image.Color = beaconColor;
            if (!image.GameObject.ActiveSelf) image.GameObject.SetActive(true);
        }
        for (var i = shown; i < beaconPool.Count; i++)
        {
            if (beaconPool[i].GameObject.ActiveSelf) beaconPool[i].GameObject.SetActive(false);
        }
    }

    private Image NewCell() => NewCell(cellHolder!, pool);

    private Image NewCell(RectTransform holder, List<Image> into)
    {
        var o = Simulation.CreateObject("Cell", holder.Transform);
        o.Layer = GameObject.Layer;
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        var image = o.AddComponent<Image>();
        image.Sprite = cellSprite;
        image.RaycastTarget = false;
        into.Add(image);
        return image;
    }
}
