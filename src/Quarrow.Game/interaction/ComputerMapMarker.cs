using Quarrow.Engine;

namespace Quarrow.Game.Interaction;

/// <summary>
/// Marks the beacon a door console wears until it has been used: the console looks for it among its children and
/// switches its object off after the first use, so the map stops pointing at a console that has done its work.
/// </summary>
public sealed class ComputerMapMarker : Component
{
}
