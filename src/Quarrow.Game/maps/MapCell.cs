namespace Quarrow.Game.Maps;

/// <summary>What a cell of a level's map is, as the minimap and the level check read it.</summary>
public enum MapCell : byte
{
    /// <summary>Nothing: outside the rooms.</summary>
    Void,

    /// <summary>Floor one can walk on.</summary>
    Floor,

    /// <summary>A wall cell.</summary>
    Wall,
}
