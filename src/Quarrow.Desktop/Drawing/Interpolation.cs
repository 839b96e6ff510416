using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Where drawn things were before the last simulation frame, so a window that draws more often than the game steps
/// can show them part of the way between that place and the current one. A thing that was not live then (made this
/// frame, or taken from a pool and put to use again) and a jump of more than a few units (a teleport, a respawn) are
/// shown where they are instead of sliding there.
/// </summary>
internal sealed class Interpolation
{
    private const float JumpDistance = 3f;

    // Kept on each renderer rather than in a table: a frame may draw thousands, and a table lookup for each cost more
    // than the rest of their placing.
    private sealed class Before
    {
        public Interpolation? Owner;
        public long Capture;
        public int Life;
        public Vector3 Position;
        public float Rotation;
    }

    private readonly Before camera = new();
    private Camera? capturedCamera;
    private long capture;

    /// <summary>Just before a frame: forgets the last frame's places.</summary>
    public void Clear()
    {
        capture++;
        capturedCamera = null;
    }

    /// <summary>Just before a frame: remembers where <paramref name="drawn"/> is now.</summary>
    public void Capture(Renderer drawn)
    {
        if (drawn.DrawingState is not Before b || b.Owner != this) drawn.DrawingState = b = new Before { Owner = this };
        Keep(b, drawn.Transform, drawn.TimesLive);
    }

    public void Capture(Camera drawn)
    {
        capturedCamera = drawn;
        Keep(camera, drawn.Transform, 0);
    }

    public (Vector3 Position, float Rotation) At(Renderer drawn, float blend) =>
        Blend(drawn.DrawingState is Before { } b && b.Owner == this && b.Capture == capture && b.Life == drawn.TimesLive ? b : null, drawn.Transform, blend);

    public (Vector3 Position, float Rotation) At(Camera drawn, float blend) =>
        Blend(ReferenceEquals(drawn, capturedCamera) && camera.Capture == capture ? camera : null, drawn.Transform, blend);

    private void Keep(Before b, Transform t, int life)
    {
        b.Capture = capture;
        b.Life = life;
        b.Position = t.Position;
        b.Rotation = t.Rotation;
    }

    private static (Vector3 Position, float Rotation) Blend(Before? was, Transform t, float blend)
    {
        var now = (t.Position, t.Rotation);
        if (was == null) return now;
        if (Vector3.DistanceSquared(was.Position, now.Position) > JumpDistance * JumpDistance) return now;
        var position = Vector3.Lerp(was.Position, now.Position, blend);
        var turn = ((now.Rotation - was.Rotation) % 360f + 540f) % 360f - 180f;
        return (position, was.Rotation + turn * blend);
    }
}
