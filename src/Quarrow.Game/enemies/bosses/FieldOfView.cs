using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Timing;

namespace Quarrow.Game.Enemies.Bosses;

/// <summary>
/// A sight cone: five times a second it lists the targets within <see cref="viewRadius"/> that lie inside the cone of
/// <see cref="viewAngle"/> degrees around the object's facing (its x axis in the plane, as guns and shots face) with no
/// obstacle on the straight line to them.
/// </summary>
public sealed class FieldOfView : Component
{
    /// <summary>Seconds between two searches.</summary>
    public const float SearchInterval = 0.2f;

    /// <summary>How far the cone reaches, in units.</summary>
    public float viewRadius;

    /// <summary>The cone's full opening in degrees, 0 to 360.</summary>
    public float viewAngle;

    /// <summary>Layer mask of the layers that can be seen.</summary>
    public LayerMask targetMask;

    /// <summary>Layer mask of the layers that block the view.</summary>
    public LayerMask obstacleMask;

    /// <summary>What the latest search saw.</summary>
    [NotData] public List<Transform> visibleTargets = new();

    private readonly List<Collider> inRange = new();

    protected override void OnFirstFrame() => StartRoutine(FindTargetsWithDelay(SearchInterval));

    /// <summary>Searches every <paramref name="delay"/> seconds for as long as the object is active.</summary>
    public IEnumerator<Wait> FindTargetsWithDelay(float delay)
    {
        while (true)
        {
            yield return Wait.ForSeconds(delay);
            FindVisibleTargets();
        }
    }

    /// <summary>Fills <see cref="visibleTargets"/> afresh.</summary>
    public void FindVisibleTargets()
    {
        visibleTargets.Clear();
        var own = Transform.Position;
        var physics = this.Physics();
        physics.OverlapSphere(own, viewRadius, targetMask, inRange);
        var facing = Transform.Right;
        foreach (var c in inRange)
        {
            var target = c.Transform;
            var to = target.Position - own;
            to.Z = 0f;
            var distance = to.Length();
            if (!(distance > 1e-6f)) continue;
            var d = to / distance;
            if (AngleBetween(facing, d) >= viewAngle / 2f) continue;
            if (physics.Raycast(own, d, distance, obstacleMask)) continue;
            if (!visibleTargets.Contains(target)) visibleTargets.Add(target);
        }
    }

    /// <summary>
    /// The unit direction in the plane at <paramref name="angleInDegrees"/>, counted counter-clockwise like the scene's
    /// rotations; unless <paramref name="angleIsGlobal"/>, the angle is taken from the object's own facing.
    /// </summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.Rotation;
        var (s, c) = MathF.SinCos(angleInDegrees * (MathF.PI / 180f));
        return new Vector3(c, s, 0f);
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
