using nkast.Aether.Physics2D.Collision;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Fast bodies sweep their path: a ray from where the body was to where it is now counts what it crossed as touched
/// in that step. The ray adds something only where the step carries the body's origin into a collider and out again,
/// or past it. With r the body's reach about its origin (the radius of a round shot), a step no longer than 2r cannot
/// leave a collider untouched at both of its ends, whatever part of it the path cuts, corners included; and a ray that
/// crosses a collider of width w runs at least w inside it, so a step no longer than r + w ends overlapping it, and the
/// search after the step finds the pair in the same step. A body casts its ray only when its step is longer than the
/// shorter of the two (w the narrowest collider of the layers it can meet). A path that only clips a corner of
/// something already touched is the one difference: its ray could have kept the pair touching one step longer. The
/// argument needs the search after the last step to have looked where this step starts; a body just made, put there by
/// hand or given a collider since casts its ray by its speed alone.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A body that moved farther than this in one step may sweep even without asking for it.</summary>
    internal const float SweepAbove = 0.5f;

    private readonly RayReport sweepCallback;
    private BodyState? sweeping;
    // The bodies that may cast their ray in this step, in the order of the body list, the layers each can meet and its reach.
    private readonly List<BodyState> sweepers = new();
    private readonly List<uint> sweeperLayers = new();
    private readonly List<float> sweeperReach = new();
    // Steps are numbered; per layer, the last step in (or before) which a collider there moved, turned or was filed.
    private int sweepStep;
    private readonly int[] layerChangedStep = new int[Layers.Count];
    // A layer of this many colliders or fewer (the player's) is passed over by a path clear of the box around them all.
    private const int FewColliders = 8;
    private readonly AABB[] layerBounds = new AABB[Layers.Count];
    private readonly int[] boundsStep = new int[Layers.Count];

    // Per layer, the narrowest filed collider and how many are that narrow; recounted when the last of them goes.
    private readonly float[] layerWidths = NewWidths();
    private readonly int[] layerNarrowest = new int[Layers.Count];
    private readonly bool[] layerWidthStale = new bool[Layers.Count];

    private static float[] NewWidths()
    {
        var widths = new float[Layers.Count];
        Array.Fill(widths, float.PositiveInfinity);
        return widths;
    }

    /// <summary>
    /// True when the body may cast its ray in this step: it moved and sweeps at its speed, by asking or by moving fast.
    /// The layers it can meet and its reach are listed beside it; whether the step is long enough for a ray into each
    /// layer is decided once every body has moved.
    /// </summary>
    private bool MaySweep(BodyState state)
    {
        if (state.Rigid == null || !state.Moves || state.Colliders.Count == 0) return false;
        var moved = (state.Body!.Position - state.PositionBeforeStep).LengthSquared();
        if (moved < 1e-8f || (!state.Sweep && moved <= SweepAbove * SweepAbove)) return false;
        var layers = 0u;
        var reach = float.PositiveInfinity;
        var own = state.Colliders;
        for (var k = 0; k < own.Count; k++)
        {
            var c = own[k];
            layers |= MeetableFrom(c.BuiltLayer);
            if (c.MemberSlot >= 0) reach = MathF.Min(reach, c.FiledReach);
        }
        if (layers == 0) return false;
        sweeperLayers.Add(layers);
        sweeperReach.Add(float.IsFinite(reach) ? reach : 0f);
        return true;
    }

    /// <summary>Rays from old to new positions of fast bodies catch what they crossed between two steps.</summary>
    private void Sweep()
    {
        for (var i = 0; i < sweepers.Count; i++)
        {
            var state = sweepers[i];
            var from = state.PositionBeforeStep;
            var to = state.Body!.Position;
            // The rules lean on the search after the last step having looked where this step starts.
            var layers = state.StartSearched ? LayersToCross(sweeperLayers[i], sweeperReach[i], (to - from).LengthSquared()) : sweeperLayers[i];
            layers = NearPath(layers, from, to);
            if (layers == 0) continue;
            sweeping = state;
            RayCastLayers(layers, sweepCallback, from, to);
        }
        sweeping = null;
    }

    /// <summary>
    /// The layers a step this long (squared) could carry a body of this reach past something untouched at both of its
    /// ends. Against colliders that stood still since the last search, that takes a step longer than twice the reach
    /// or than the reach plus the layer's narrowest collider. A collider that moved, turned or came since may have come
    /// into the circle where the step began without any search seeing it there, so its layer is crossed by any step
    /// longer than the reach.
    /// </summary>
    private uint LayersToCross(uint layers, float reach, float moved)
    {
        var cross = 0u;
        while (layers != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var clear = layerChangedStep[layer] >= sweepStep ? reach : MathF.Min(2f * reach, reach + NarrowestIn(layer));
            if (moved > clear * clear) cross |= 1u << layer;
        }
        return cross;
    }

    /// <summary>Leaves out the layers of a few colliders whose boxes all lie clear of the path's box.</summary>
    private uint NearPath(uint layers, PVec from, PVec to)
    {
        var path = new AABB(new PVec(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y)), new PVec(MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)));
        var near = layers;
        while (layers != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            if (FewBounds(layer, out var bounds) && !AABB.TestOverlap(ref bounds, ref path)) near &= ~(1u << layer);
        }
        return near;
    }

    /// <summary>The box around every collider of a layer of a few, as they are after this step; false for a larger layer.</summary>
    private bool FewBounds(int layer, out AABB bounds)
    {
        bounds = default;
        var members = layerMembers[layer];
        if (members.Count > FewColliders) return false;
        if (boundsStep[layer] != sweepStep)
        {
            boundsStep[layer] = sweepStep;
            var box = new AABB(new PVec(float.PositiveInfinity, float.PositiveInfinity), new PVec(float.NegativeInfinity, float.NegativeInfinity));
            for (var i = 0; i < members.Count; i++)
            {
                var f = members[i].Fixture!;
                f.Body.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
                f.Shape.ComputeAABB(out AABB one, ref xf, 0);
                box.Combine(ref one);
            }
            layerBounds[layer] = box;
        }
        bounds = layerBounds[layer];
        return true;
    }

    private float SweepHit(Collider hit, PVec point, PVec normal, float fraction)
    {
        var state = sweeping!;
        if (hit.Body == state) return -1f;
        var own = state.Colliders;
        for (var i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (c.Fixture == null || (!c.IsTrigger && !hit.IsTrigger)) continue;
            if (!Matrix.CollidesUnchecked(c.BuiltLayer, hit.BuiltLayer)) continue;
            triggers.Touch(c, hit);
        }
        return 1f;
    }

    /// <summary>A collider filed in <paramref name="layer"/>, <paramref name="width"/> wide at its narrowest.</summary>
    private void WidthFiled(int layer, float width)
    {
        if (width < layerWidths[layer])
        {
            layerWidths[layer] = width;
            layerNarrowest[layer] = 1;
        }
        else if (width == layerWidths[layer]) layerNarrowest[layer]++;
    }

    private void WidthUnfiled(int layer, float width)
    {
        if (width == layerWidths[layer] && --layerNarrowest[layer] == 0) layerWidthStale[layer] = true;
    }

    private float NarrowestIn(int layer)
    {
        if (!layerWidthStale[layer]) return layerWidths[layer];
        layerWidthStale[layer] = false;
        layerWidths[layer] = float.PositiveInfinity;
        layerNarrowest[layer] = 0;
        var members = layerMembers[layer];
        for (var i = 0; i < members.Count; i++) WidthFiled(layer, members[i].FiledWidth);
        return layerWidths[layer];
    }
}
