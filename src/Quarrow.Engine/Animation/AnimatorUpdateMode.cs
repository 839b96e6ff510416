namespace Quarrow.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: the animation stands still while the time scale is 0.</summary>
    GameTime,
    /// <summary>Real time: interface panels slide while the game is frozen.</summary>
    RealTime,
}
