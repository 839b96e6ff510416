namespace Quarrow.Engine.Content;

/// <summary>
/// How far a sound file may go. A sound is rendered whole when it is loaded, so its length decides the time and
/// memory of the load; the limit lies far above any effect the game plays (the longest lasts about 2 s).
/// </summary>
public static class SoundLimits
{
    /// <summary>The longest sound, in seconds.</summary>
    public const float MaxSeconds = 60f;
}
