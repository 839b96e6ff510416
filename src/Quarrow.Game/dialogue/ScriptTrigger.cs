using Quarrow.Engine;

namespace Quarrow.Game.Dialogue;

/// <summary>
/// A story zone: an invisible trigger that makes the player speak the story line of its number when he walks in
/// (<see cref="StoryLines"/>). The player's speech switches the zone off once it has spoken.
/// </summary>
public sealed class ScriptTrigger : Component
{
    /// <summary>Tag the zone's object carries, which the player's speech listens for.</summary>
    public const string ZoneTag = "ScriptTrigger";

    /// <summary>Which story line the zone speaks.</summary>
    public int scriptTriggerNumber;
}
