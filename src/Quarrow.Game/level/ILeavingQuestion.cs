namespace Quarrow.Game.Level;

/// <summary>
/// A screen that may put a question to the player when the level is left (the rate-us panel) and, once answered,
/// leads on to the next level itself. The level's exits ask it first; the level folder knows the screens only through it.
/// </summary>
public interface ILeavingQuestion
{
    /// <summary>Opens the question if this level asks one now; true when it did and the leaving is its own.</summary>
    bool AskOnLeaving();
}
