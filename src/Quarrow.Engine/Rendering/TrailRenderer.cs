using System.Numerics;

namespace Quarrow.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object (bullet streaks). Points are kept in world space, so the ribbon stays where the
/// object has been; each lives <see cref="Lifetime"/> game seconds. Width and colour run from the start values at the
/// object to the end values at the tail. Points are recorded late in the frame, after everything has moved.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] positions = new Vector3[16];
    private double[] stamps = new double[16];
    private int head;
    private int count;

    /// <summary>How long a point lives, in game seconds.</summary>
    public float Lifetime = 0.25f;

    /// <summary>Width at the object, in world units.</summary>
    public float StartWidth = 0.2f;

    /// <summary>Width at the tail, in world units.</summary>
    public float EndWidth;

    /// <summary>Colour at the object.</summary>
    public Color StartColor = Color.White;

    /// <summary>Colour at the tail; a clear end fades the ribbon out.</summary>
    public Color EndColor = Color.Clear;

    /// <summary>A new point is recorded once the object is this far (world units) from the last one.</summary>
    public float MinVertexDistance = 0.1f;

    /// <summary>While false no new points are recorded; the old ones still fade.</summary>
    public bool Emitting = true;

    /// <summary>Number of recorded points, oldest first.</summary>
    public int PositionCount => count;

    /// <summary>The recorded point <paramref name="index"/> in world space, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return positions[(head + index) % positions.Length];
    }

    /// <summary>Seconds of game time since point <paramref name="index"/> was recorded.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return (float)(Time.Time - stamps[(head + index) % stamps.Length]);
    }

    /// <summary>Width at a fraction of the trail's life: 0 at the object, 1 at the end of <see cref="Lifetime"/>.</summary>
    public float WidthAt(float fraction) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(fraction, 0f, 1f);

    /// <summary>Colour at a fraction of the trail's life: 0 at the object, 1 at its end.</summary>
    public Color ColorAt(float fraction) => Color.Lerp(StartColor, EndColor, fraction);

    /// <summary>Forgets every point (an object reused from a pool must not draw a ribbon from its old place).</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    protected internal override void OnLateFrame()
    {
        var now = Time.Time;
        while (count > 0 && now - stamps[head] > Lifetime)
        {
            head = (head + 1) % positions.Length;
            count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0)
        {
            var last = positions[(head + count - 1) % positions.Length];
            if (Vector3.DistanceSquared(last, p) < MinVertexDistance * MinVertexDistance) return;
        }
        if (count == positions.Length) Grow();
        var at = (head + count) % positions.Length;
        positions[at] = p;
        stamps[at] = now;
        count++;
    }

    protected internal override void OnEnabled()
    {
        Clear();
        base.OnEnabled();
    }

    private void Grow()
    {
        var n = positions.Length * 2;
        var np = new Vector3[n];
        var ns = new double[n];
        for (var i = 0; i < count; i++)
        {
            np[i] = positions[(head + i) % positions.Length];
            ns[i] = stamps[(head + i) % stamps.Length];
        }
        positions = np;
        stamps = ns;
        head = 0;
    }
}
