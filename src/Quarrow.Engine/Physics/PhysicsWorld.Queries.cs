using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PTransform = nkast.Aether.Physics2D.Common.Transform;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Queries against layer masks. They see the world as of the last physics step, plus colliders switched on since.
/// Triggers are found unless a query says otherwise. A ray does not report a collider that contains its origin, unless
/// asked to with <c>fromInside</c>, as a shelter test or a beam's reach must: a wall the ray starts in stands in its way.
/// The variants that take a list fill it without allocating, for searches made every frame or step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Rays asked to go on forever stop at this distance.</summary>
    public const float MaxRayDistance = 10000f;

    private readonly RayReport closestRayCallback;
    private readonly RayReport allRayCallback;
    private readonly CircleShape probe = new(1f, 0f);
    private PTransform probeTransform;
    private PVec probeCentre;
    private float probeRadius;
    private bool queryTriggers;
    private List<Collider>? overlapResults;
    private Collider? firstOverlap;
    private List<RaycastHit>? rayResults;
    private Collider? bestHit;
    private PVec bestPoint;
    private PVec bestNormal;
    private float bestFraction;
    private float rayLength;

    // Circles.

    /// <summary>The first collider found that overlaps the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        firstOverlap = null;
        RunOverlap(centre, radius, layerMask, includeTriggers, null);
        var found = firstOverlap;
        firstOverlap = null;
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider overlapping the circle; returns how many.</summary>
    public int OverlapCircle(Vector2 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        RunOverlap(centre, radius, layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>Every collider overlapping the circle, in a new array.</summary>
    public Collider[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapCircle(centre, radius, layerMask, list, includeTriggers);
        return list.ToArray();
    }

    private void RunOverlap(Vector2 centre, float radius, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        var r = PhysicsUnits.LengthToPhysics(MathF.Max(0f, radius));
        probeCentre = PhysicsUnits.ToPhysics(centre);
        probeRadius = r;
        probe.Radius = r;
        probeTransform = new PTransform(probeCentre, 0f);
        queryTriggers = includeTriggers;
        overlapResults = results;
        var box = new AABB(probeCentre - new PVec(r, r), probeCentre + new PVec(r, r));
        RefileChangedLayers();
        QueryLayers(unchecked((uint)layerMask), treeOverlapCallback, ref box);
        overlapResults = null;
    }

    private bool OverlapCandidate(Collider c)
    {
        if (!Accepts(c)) return true;
        var fixture = c.Fixture!;
        bool overlaps;
        fixture.Body.GetTransform(out PTransform xf);
        if (fixture.Shape is CircleShape circle)
        {
            var p = PTransform.Multiply(circle.Position, ref xf);
            var reach = probeRadius + circle.Radius;
            overlaps = (p - probeCentre).LengthSquared() <= reach * reach;
        }
        else if (fixture.Shape is PolygonShape polygon)
        {
            overlaps = ShapeOverlap.CirclePolygon(probeCentre, probeRadius, polygon, ref xf);
        }
        else
        {
            overlaps = Collision.TestOverlap(probe, 0, fixture.Shape, 0, ref probeTransform, ref xf);
        }
        if (!overlaps) return true;
        if (overlapResults == null)
        {
            firstOverlap = c;
            return false;
        }
        overlapResults.Add(c);
        return true;
    }

    // The layer trees searched are the mask's own, so only the trigger rule is left to check.
    private bool Accepts(Collider c) => queryTriggers || !c.IsTrigger;

    // Rays.

    /// <summary>
    /// The nearest collider on the ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="distance"/>. With <paramref name="fromInside"/>, a collider that contains the origin (its outline
    /// included) is met there, at distance 0, with the normal facing back along the ray.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit hit, bool includeTriggers = true, bool fromInside = false)
    {
        hit = default;
        if (!PrepareRay(origin, direction, distance, out var from, out var to)) return false;
        if (fromInside)
        {
            var container = OverlapCircle(origin, 0f, layerMask, includeTriggers);
            if (container != null)
            {
                hit = new RaycastHit(container, origin, -Vector2.Normalize(direction), 0f);
                return true;
            }
        }
        queryTriggers = includeTriggers;
        bestHit = null;
        bestFraction = 1f;
        RefileChangedLayers();
        RayCastLayers(unchecked((uint)layerMask), closestRayCallback, from, to);
        if (bestHit == null) return false;
        hit = new RaycastHit(bestHit, PhysicsUnits.ToWorld(bestPoint), PhysicsUnits.ToWorld(bestNormal), bestFraction * rayLength);
        bestHit = null;
        return true;
    }

    /// <summary>True when the ray meets a collider of the mask within <paramref name="distance"/>.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers, bool includeTriggers = true, bool fromInside = false) =>
        Raycast(origin, direction, distance, layerMask, out _, includeTriggers, fromInside);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider on the ray, nearest first; returns how many.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit> results, bool includeTriggers = true)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, distance, out var from, out var to)) return 0;
        queryTriggers = includeTriggers;
        rayResults = results;
        RefileChangedLayers();
        RayCastLayers(unchecked((uint)layerMask), allRayCallback, from, to);
        rayResults = null;
        // Insertion sort: a handful of hits, and no comparer to allocate.
        for (var i = 1; i < results.Count; i++)
        {
            var h = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>Every collider on the ray, nearest first, in a new array.</summary>
    public RaycastHit[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, distance, layerMask, list, includeTriggers);
        return list.ToArray();
    }

    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, out PVec from, out PVec to)
    {
        from = default;
        to = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || !(distance > 0f) || float.IsNaN(distance)) return false;
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        var end = origin + direction * (distance / len);
        from = PhysicsUnits.ToPhysics(origin);
        to = PhysicsUnits.ToPhysics(end);
        rayLength = distance;
        return true;
    }

    private float ClosestRayHit(Collider c, PVec point, PVec normal, float fraction)
    {
        if (!Accepts(c)) return -1f;
        // Reports come in no order: keep the nearest and clip the ray there.
        if (fraction < bestFraction || bestHit == null)
        {
            bestHit = c;
            bestPoint = point;
            bestNormal = normal;
            bestFraction = fraction;
        }
        return fraction;
    }

    private float AnyRayHit(Collider c, PVec point, PVec normal, float fraction)
    {
        if (!Accepts(c)) return -1f;
        rayResults!.Add(new RaycastHit(c, PhysicsUnits.ToWorld(point), PhysicsUnits.ToWorld(normal), fraction * rayLength));
        return 1f;
    }

    // The few searches written for a 3D world run on the same 2D world; z is ignored.

    /// <summary>Colliders within <paramref name="radius"/> of the point, z ignored; fills <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results) =>
        OverlapCircle(new Vector2(centre.X, centre.Y), radius, layerMask, results);

    /// <summary>Colliders within <paramref name="radius"/> of the point, z ignored, in a new array.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers) =>
        OverlapCircleAll(new Vector2(centre.X, centre.Y), radius, layerMask);

    /// <summary>
    /// A ray given in 3D, run in the plane: the direction's x and y are followed, and the length is the part of
    /// <paramref name="maxDistance"/> that lies in the plane. A ray straight along z meets nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = AllLayers)
    {
        var len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var flat = new Vector2(direction.X, direction.Y);
        var flatLength = flat.Length();
        if (!(flatLength > 1e-12f)) return false;
        var distance = float.IsPositiveInfinity(maxDistance) ? MaxRayDistance : maxDistance * (flatLength / len);
        return Raycast(new Vector2(origin.X, origin.Y), flat, distance, layerMask, out _);
    }
}
