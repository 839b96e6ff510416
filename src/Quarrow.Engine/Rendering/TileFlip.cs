namespace Quarrow.Engine.Rendering;

/// <summary>How a tile's picture is mirrored; the map editor stores these as bits 29 to 31 of a tile id.</summary>
[Flags]
public enum TileFlip : byte
{
    None = 0,

    /// <summary>Mirrored across the top-left to bottom-right diagonal, before the other two (a quarter turn with them).</summary>
    Diagonal = 1,
    Vertical = 2,
    Horizontal = 4,
}
