namespace Quarrow.Engine.Maps;

/// <summary>The kinds of custom property the editor writes.</summary>
public enum TiledPropertyType
{
    String,
    Int,
    Float,
    Bool,
    Color,
    File,
    Object,
    Class,
}

/// <summary>
/// A custom property. <see cref="Value"/> is a <c>string</c> (string, file, and colour as the editor writes it,
/// "#AARRGGBB"), a <c>long</c> (int), a <c>double</c> (float), a <c>bool</c>, or an <c>int</c> object id (0: none).
/// Class properties are refused when read.
/// </summary>
public sealed record TiledProperty(string Name, TiledPropertyType Type, object Value);

/// <summary>How map errors name the places of a map, so every message reads the same.</summary>
public static class MapPlaces
{
    public static string Object(int id, string name) => name.Length > 0 ? $"object {id} '{name}'" : $"object {id}";

    public static string Layer(int id, string name) => $"layer {id} '{name}'";

    public static string Cell(int layerId, string layerName, int x, int row) => $"layer {layerId} '{layerName}' cell ({x}, {row})";
}
