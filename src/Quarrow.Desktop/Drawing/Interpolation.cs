using System.Numerics;
using Quarrow.Engine;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Where drawn things were before the last simulation frame, so a window that draws more often than the game steps
/// can show them part of the way between that place and the current one. A jump of more than a few units (a
/// teleport, a respawn) is shown at once instead of sliding.
/// </summary>
internal sealed class Interpolation
{
    private const float JumpDistance = 3f;

    private readonly Dictionary<Transform, (Vector3 Position, float Rotation)> before = new(ReferenceEqualityComparer.Instance);

    /// <summary>Just before a frame: remembers where the drawn objects are now.</summary>
    public void Capture(IEnumerable<Transform> transforms)
    {
        before.Clear();
        foreach (var t in transforms) before[t] = (t.Position, t.Rotation);
    }

    public (Vector3 Position, float Rotation) At(Transform t, float blend)
    {
        var now = (t.Position, t.Rotation);
        if (!before.TryGetValue(t, out var was)) return now;
        if (Vector3.DistanceSquared(was.Position, now.Position) > JumpDistance * JumpDistance) return now;
        var position = Vector3.Lerp(was.Position, now.Position, blend);
        var turn = ((now.Rotation - was.Rotation) % 360f + 540f) % 360f - 180f;
        return (position, was.Rotation + turn * blend);
    }
}
