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
    /// <summary>Where a thing is drawn: its place and turn (blended) and its scale (as it is now).</summary>
    public readonly record struct Placement(Vector3 Position, float Rotation, Vector3 Scale);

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

    public Placement At(Renderer drawn, float blend) => Blend(Was(drawn), Now(drawn.Transform), blend);

    public Placement At(Camera drawn, float blend) =>
        Blend(ReferenceEquals(drawn, capturedCamera) && camera.Capture == capture ? camera : null, Now(drawn.Transform), blend);

    private Before? Was(Renderer drawn) =>
        drawn.DrawingState is Before { } b && b.Owner == this && b.Capture == capture && b.Life == drawn.TimesLive ? b : null;

    private static Placement Now(Transform t)
    {
        t.GetWorldPlacement(out var position, out var rotation, out var scale);
        return new Placement(position, rotation, scale);
    }

    private void Keep(Before b, Transform t, int life)
    {
        b.Capture = capture;
        b.Life = life;
        t.GetWorldPlacement(out b.Position, out b.Rotation, out _);
    }

    private static Placement Blend(Before? was, Placement now, float blend)
    {
        if (was == null || Vector3.DistanceSquared(was.Position, now.Position) > JumpDistance * JumpDistance) return now;
        // Most things do not turn from one frame to the next, and the remainders below are not cheap.
        var rotation = now.Rotation == was.Rotation ? now.Rotation : was.Rotation + (((now.Rotation - was.Rotation) % 360f + 540f) % 360f - 180f) * blend;
        return new Placement(Vector3.Lerp(was.Position, now.Position, blend), rotation, now.Scale);
    }
}
