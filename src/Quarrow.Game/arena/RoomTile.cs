using Quarrow.Engine;
using Quarrow.Engine.Content;

namespace Quarrow.Game.Arena;

/// <summary>What one character of a <see cref="TileRoom"/> map stands for.</summary>
public sealed class RoomTile
{
    /// <summary>The map character, one letter or sign.</summary>
    public string symbol = "";

    /// <summary>The tile's pictures; a cell takes one of them by its place, so the floor does not repeat and stays the same every run.</summary>
    public List<Sprite> sprites = new();

    /// <summary>How often the first picture is taken over the others: 0 gives each picture the same share.</summary>
    public int firstPictureWeight;

    /// <summary>Walls stop the player, enemies and shots; their cells are solid, on the "Walls" layer, tagged "Walls".</summary>
    public bool solid;

    /// <summary>The sorting layer of the pictures.</summary>
    public string sortingLayer = "Floor";

    /// <summary>The order within the sorting layer.</summary>
    public int sortingOrder;

    /// <summary>The tile drawn under this one (a floor under a prop), by its symbol; empty for none.</summary>
    public string under = "";

    /// <summary>A template placed at the middle of the cell's bottom edge besides the picture (a crate, a console), or none.</summary>
    public GameObject? template;
}
