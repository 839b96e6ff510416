using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using PTransform = nkast.Aether.Physics2D.Common.Transform;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Queries, sweeps and trigger searches look only at the layers they can meet, each layer in a tree of its own: an enemy
/// asking whether the player is near, or a shot looking for walls, does not wade through the hundreds of other shots
/// that share the library's single tree. The trees hold every simulated collider's box as of the last physics step (or
/// its switching on), as the library's tree does, filed under the object's current layer.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree<Collider>[] layerTrees = NewTrees();
    private readonly int[] layerCounts = new int[Layers.Count];
    // The filed colliders of each layer, and how many of them are triggers, for the trigger search to choose its side.
    private readonly List<Collider>[] layerMembers = NewMemberLists();
    private readonly int[] layerTriggers = new int[Layers.Count];
    private readonly BroadPhaseQueryCallback treeOverlapCallback;
    private readonly BroadPhaseQueryCallback treeTriggerCallback;
    private readonly BroadPhaseRayCastCallback treeRayCallback;
    private DynamicTree<Collider>? searchedTree;
    // Per layer, the colliders of free bodies, binned anew after every step instead of carried in the tree.
    private readonly CellGrid?[] layerGrids = new CellGrid?[Layers.Count];
    private readonly Func<Collider, bool> gridOverlapVisit;
    private readonly Func<Collider, bool> gridTriggerVisit;
    private readonly Func<Collider, bool> gridRayVisit;
    private RayCastInput gridRay;
    // Set by a candidate that ends the search, so the layers after it are not searched either.
    private bool stopSearch;
    private RayReport? rayReport;
    // The nearest clip a report has asked for so far in this cast.
    private float rayClip;
    // Layers with at least one collider filed.
    private uint occupiedLayers;
    private int filedLayerChanges;

    private const float MaxPredictedMove = 2f;

    // A box is widened ahead of its body by this many steps of its latest move (the tree doubles it again), so a shot
    // crossing the hall is filed anew every few steps rather than every other one; only searches of its own layer pay
    // for the longer box.
    private const float PredictionSteps = 4f;

    private static List<Collider>[] NewMemberLists()
    {
        var lists = new List<Collider>[Layers.Count];
        for (var i = 0; i < lists.Length; i++) lists[i] = new List<Collider>();
        return lists;
    }

    private static DynamicTree<Collider>[] NewTrees()
    {
        var trees = new DynamicTree<Collider>[Layers.Count];
        for (var i = 0; i < trees.Length; i++) trees[i] = new DynamicTree<Collider>();
        return trees;
    }

    private void File(Collider c)
    {
        var layer = LayerOf(c.GameObject);
        var fixture = c.Fixture!;
        fixture.Body.GetTransform(out PTransform xf);
        fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
        if (c.Body is { Free: true }) (layerGrids[layer] ??= new CellGrid()).Add(c, ref box);
        else
        {
            var tree = layerTrees[layer];
            c.ProxyId = tree.AddProxy(ref box);
            tree.SetUserData(c.ProxyId, c);
        }
        c.FiledLayer = layer;
        c.FiledTrigger = fixture.IsSensor;
        // New to the layer: the next search has not seen it yet.
        layerChangedStep[layer] = sweepStep + 1;
        // Not looked around yet: its body's next step sweeps by the speed alone.
        if (c.Body != null) c.Body.Searched = false;
        c.MemberSlot = layerMembers[layer].Count;
        layerMembers[layer].Add(c);
        if (c.FiledTrigger) layerTriggers[layer]++;
        c.FiledWidth = ShapeGauge.Width(fixture.Shape);
        c.FiledReach = ShapeGauge.Reach(fixture.Shape);
        WidthFiled(layer, c.FiledWidth);
        if (layerCounts[layer]++ == 0) occupiedLayers |= 1u << layer;
    }

    private void Unfile(Collider c)
    {
        if (c.MemberSlot < 0) return;
        var layer = c.FiledLayer;
        if (c.Grid != null) c.Grid.Remove(c);
        else
        {
            layerTrees[layer].RemoveProxy(c.ProxyId);
            c.ProxyId = -1;
        }
        var members = layerMembers[layer];
        var last = members[^1];
        members[c.MemberSlot] = last;
        last.MemberSlot = c.MemberSlot;
        members.RemoveAt(members.Count - 1);
        c.MemberSlot = -1;
        if (c.FiledTrigger) layerTriggers[layer]--;
        WidthUnfiled(layer, c.FiledWidth);
        if (--layerCounts[layer] == 0) occupiedLayers &= ~(1u << layer);
    }

    /// <summary>Moves colliders whose object changed layer since they were filed to the tree of their layer now.</summary>
    private void RefileChangedLayers()
    {
        if (sim.LayerChanges == filedLayerChanges) return;
        filedLayerChanges = sim.LayerChanges;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.MemberSlot < 0 || LayerOf(c.GameObject) == c.FiledLayer) continue;
            Unfile(c);
            File(c);
        }
    }

    /// <summary>After a step, a body that moved or turned carries its colliders' boxes along in the trees.</summary>
    private void Refile(BodyState state)
    {
        var body = state.Body!;
        var p = body.Position;
        var a = body.Rotation;
        if (p == state.FiledPosition && a == state.FiledAngle) return;
        // The step's motion widens the box ahead of the body; a teleport's jump would only bloat it.
        var displacement = p - state.FiledPosition;
        if (displacement.LengthSquared() > MaxPredictedMove * MaxPredictedMove) displacement = PVec.Zero;
        state.FiledPosition = p;
        state.FiledAngle = a;
        body.GetTransform(out PTransform xf);
        var own = state.Colliders;
        for (var k = 0; k < own.Count; k++)
        {
            var c = own[k];
            if (c.MemberSlot < 0) continue;
            layerChangedStep[c.FiledLayer] = sweepStep;
            c.Fixture!.Shape.ComputeAABB(out AABB box, ref xf, 0);
            if (c.Grid != null) c.Grid.BoxOf(c) = box;
            else layerTrees[c.FiledLayer].MoveProxy(c.ProxyId, ref box, displacement * PredictionSteps);
        }
    }

    /// <summary>Bins the free colliders of every layer by their boxes after the step.</summary>
    private void BuildGrids()
    {
        var layers = occupiedLayers;
        while (layers != 0)
        {
            var layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            if (layerGrids[layer] is { Count: > 0 } grid) grid.Build();
        }
    }

    /// <summary>Files the body's colliders again, in the grid of free colliders or the tree as the body is now.</summary>
    private void RefileOwn(BodyState state)
    {
        var own = state.Colliders;
        for (var i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (c.MemberSlot < 0 || (c.Grid != null) == state.Free) continue;
            Unfile(c);
            File(c);
        }
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> can meet and that have colliders now.</summary>
    private uint MeetableFrom(int layer) => Matrix.RowUnchecked(layer) & occupiedLayers;

    /// <summary>Runs <paramref name="callback"/> on every filed collider of the masked layers whose box meets <paramref name="box"/>, layer by layer, until a candidate ends the search.</summary>
    private void QueryLayers(uint layers, BroadPhaseQueryCallback callback, ref AABB box)
    {
        layers &= occupiedLayers;
        while (layers != 0)
        {
            var layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            searchedTree = layerTrees[layer];
            stopSearch = false;
            searchedTree.Query(callback, ref box);
            if (stopSearch) break;
            if (layerGrids[layer] is { Count: > 0 } grid) grid.Query(ref box, gridOverlapVisit);
            if (stopSearch) break;
        }
        searchedTree = null;
    }

    /// <summary>
    /// Casts the segment through the masked layers, reporting hits on the colliders' shapes to <paramref name="report"/>
    /// as the library's own ray cast does (a negative answer ignores the hit, zero ends the cast, a fraction clips the
    /// ray there); a clip carries over to the layers after it.
    /// </summary>
    private void RayCastLayers(uint layers, RayReport report, PVec from, PVec to)
    {
        layers &= occupiedLayers;
        if (layers == 0 || from == to) return;
        var input = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = 1f };
        rayReport = report;
        rayClip = 1f;
        while (layers != 0)
        {
            var layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            searchedTree = layerTrees[layer];
            searchedTree.RayCast(treeRayCallback, ref input);
            if (rayClip <= 0f) break;
            input.MaxFraction = rayClip;
            if (layerGrids[layer] is { Count: > 0 } grid)
            {
                gridRay = input;
                var end = from + input.MaxFraction * (to - from);
                var box = new AABB(new PVec(MathF.Min(from.X, end.X), MathF.Min(from.Y, end.Y)), new PVec(MathF.Max(from.X, end.X), MathF.Max(from.Y, end.Y)));
                grid.Query(ref box, gridRayVisit);
                if (rayClip <= 0f) break;
                input.MaxFraction = rayClip;
            }
        }
        searchedTree = null;
        rayReport = null;
    }

    private float TreeRayHit(ref RayCastInput input, int proxyId) => RayHit(ref input, searchedTree!.GetUserData(proxyId));

    // A grid gives its candidates by box; the cast's clip is kept here as the tree keeps its own.
    private bool GridRayCandidate(Collider c)
    {
        var value = RayHit(ref gridRay, c);
        if (value == 0f) return false;
        if (value > 0f) gridRay.MaxFraction = value;
        return true;
    }

    private bool GridOverlapCandidate(Collider c)
    {
        var go = OverlapCandidate(c);
        if (!go) stopSearch = true;
        return go;
    }

    private float RayHit(ref RayCastInput input, Collider c)
    {
        var fixture = c.Fixture;
        if (fixture == null || !fixture.RayCast(out RayCastOutput output, ref input, 0)) return input.MaxFraction;
        var fraction = output.Fraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        var value = rayReport!(c, point, output.Normal, fraction);
        if (value >= 0f && value < rayClip) rayClip = value;
        return value;
    }

    private bool TreeOverlapCandidate(int proxyId)
    {
        var go = OverlapCandidate(searchedTree!.GetUserData(proxyId));
        if (!go) stopSearch = true;
        return go;
    }

    private bool TreeTriggerCandidate(int proxyId) => TriggerCandidate(searchedTree!.GetUserData(proxyId));

    /// <summary>A hit of a cast on a collider's shape: answers as the library's ray reports do (see <see cref="RayCastLayers"/>).</summary>
    private delegate float RayReport(Collider collider, PVec point, PVec normal, float fraction);
}
