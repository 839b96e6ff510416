using Quarrow.Engine;

namespace Quarrow.Game.Companions;

/// <summary>
/// A crew member who can join the player. For now it only carries the recruit state: the station object the player
/// uses to call the companion sets <see cref="readyToGo"/>. Following the player, fighting and speaking are not built
/// yet; nothing reads the flag so far.
/// </summary>
public sealed class Companion : Component
{
    /// <summary>The player has called this companion: from now on it goes with the player.</summary>
    [NotData] public bool readyToGo;
}
