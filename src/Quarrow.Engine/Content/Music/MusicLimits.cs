namespace Quarrow.Engine.Content;

/// <summary>
/// How far a music file may go. The length of a step in samples and of the whole track decide the renderer's
/// arithmetic and the time a full render takes; the limits lie far above the game's tracks (60 to 152 beats a
/// minute, 2 or 4 steps a beat, a few minutes each).
/// </summary>
public static class MusicLimits
{
    public const float MinTempo = 20f;
    public const float MaxTempo = 1000f;
    public const int MaxStepsPerBeat = 64;

    /// <summary>The longest track, in seconds of one pass through its order list.</summary>
    public const double MaxSeconds = 1800;
}
