namespace Quarrow.Engine;

/// <summary>
/// How far the build of a scene has come, counted in the pieces it is made of (its top-level objects, its map, the
/// setting of its fields). The build may run on a worker while a loading screen on the main thread reads
/// <see cref="Fraction"/>.
/// </summary>
public sealed class LoadProgress
{
    private int done;
    private int total;

    /// <summary>0..1; 0 until the build knows how many pieces it has.</summary>
    public float Fraction
    {
        get
        {
            var t = Volatile.Read(ref total);
            return t <= 0 ? 0f : Math.Min(1f, Volatile.Read(ref done) / (float)t);
        }
    }

    /// <summary>The build has <paramref name="pieces"/> pieces in all.</summary>
    public void Expect(int pieces) => Volatile.Write(ref total, Math.Max(1, pieces));

    /// <summary>One more piece is built.</summary>
    public void Advance() => Interlocked.Increment(ref done);
}
