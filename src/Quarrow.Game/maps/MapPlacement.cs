using System.Numerics;
using Quarrow.Engine;

namespace Quarrow.Game.Maps;

/// <summary>An object the map placed: its template ("station/door", "" for a plain marker), the map's id and name for it, and where it stands.</summary>
/// <param name="Position">World units: a point's point, a rectangle's centre, a tile object's bottom centre.</param>
/// <param name="Size">A rectangle's size in world units, zero for points.</param>
public sealed record MapPlacement(string Template, int MapId, string MapName, GameObject Object, Vector2 Position, Vector2 Size);
