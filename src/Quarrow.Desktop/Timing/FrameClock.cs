namespace Quarrow.Desktop.Timing;

/// <summary>
/// Turns the window's irregular real time into whole simulation frames of a fixed length. The game's tuning depends on
/// its frame rate, so frames never run shorter or faster than asked; after a stall at most
/// <see cref="MaxCatchUpFrames"/> frames are run back to back and the rest of the lag is dropped.
/// </summary>
internal sealed class FrameClock
{
    private double accumulator;

    /// <summary>Frames run in one go at most when the window fell behind.</summary>
    public int MaxCatchUpFrames { get; init; } = 3;

    /// <summary>How far (0..1) real time has moved past the last simulation frame towards the next: drawing blends by it.</summary>
    public float Blend { get; private set; }

    /// <summary>Real seconds dropped because the window fell further behind than the catch-up allows.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Adds <paramref name="realSeconds"/> of real time and returns how many frames of <paramref name="frameSeconds"/> are due.</summary>
    public int Advance(double realSeconds, double frameSeconds)
    {
        if (frameSeconds <= 0 || double.IsNaN(frameSeconds)) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        if (realSeconds > 0 && !double.IsNaN(realSeconds)) accumulator += realSeconds;
        // A frame that is due up to a microsecond early still counts, so 1/30 s of real time is one 1/30 s frame.
        const double tolerance = 1e-6;
        var due = 0;
        while (accumulator + tolerance >= frameSeconds && due < MaxCatchUpFrames)
        {
            accumulator -= frameSeconds;
            due++;
        }
        if (accumulator + tolerance >= frameSeconds)
        {
            DroppedSeconds += accumulator;
            accumulator = 0;
        }
        if (accumulator < 0) accumulator = 0;
        Blend = (float)Math.Clamp(accumulator / frameSeconds, 0, 1);
        return due;
    }

    /// <summary>Forgets the time that passed while the game was frozen, so it does not rush to catch up afterwards.</summary>
    public void Reset()
    {
        accumulator = 0;
        Blend = 0;
    }
}
