using nkast.Aether.Physics2D.Collision;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Fast bodies sweep their path: a ray from where the body was to where it is now counts what it crossed as touched
/// in that step. The ray adds something only where the step carries the body right through a collider and on past it.
/// A ray that enters a collider of width w and leaves it again has run at least w inside it; if the whole step is no
/// longer than w plus the body's own reach about its origin (the radius of a round shot), the body ends the step
/// overlapping that collider, and the search after the step finds the pair there, in the same step. So a body casts its
/// ray only when its step is longer than its reach plus the narrowest collider of the layers it can meet: shots among
/// walls a unit thick cast none. Only a path that clips a corner, inside it for less than its width, can be told apart:
/// its ray would keep an already touching pair one step longer.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A body that moved farther than this in one step may sweep even without asking for it.</summary>
    internal const float SweepAbove = 0.5f;

    private readonly RayReport sweepCallback;
    private BodyState? sweeping;
    // The bodies that may sweep their path in this step, in the order of the body list.
    private readonly List<BodyState> sweepers = new();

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

    /// <summary>True when the body moved in this step and sweeps at its speed, by asking or by moving fast.</summary>
    private static bool MaySweep(BodyState state)
    {
        if (state.Rigid == null || !state.Moves || state.Colliders.Count == 0) return false;
        var moved = (state.Body!.Position - state.PositionBeforeStep).LengthSquared();
        return moved >= 1e-8f && (state.Sweep || moved > SweepAbove * SweepAbove);
    }

    /// <summary>Rays from old to new positions of fast bodies catch what they crossed between two steps.</summary>
    private void Sweep()
    {
        for (var i = 0; i < sweepers.Count; i++)
        {
            var state = sweepers[i];
            var from = state.PositionBeforeStep;
            var to = state.Body!.Position;
            var layers = 0u;
            var reach = float.PositiveInfinity;
            var own = state.Colliders;
            for (var k = 0; k < own.Count; k++)
            {
                var c = own[k];
                layers |= MeetableFrom(c.BuiltLayer);
                if (c.MemberSlot >= 0) reach = MathF.Min(reach, c.FiledReach);
            }
            if (layers == 0) continue;
            var clear = Narrowest(layers) + (float.IsFinite(reach) ? reach : 0f);
            if ((to - from).LengthSquared() <= clear * clear) continue;
            sweeping = state;
            RayCastLayers(layers, sweepCallback, from, to);
        }
        sweeping = null;
    }

    /// <summary>The width of the narrowest collider filed in the layers.</summary>
    private float Narrowest(uint layers)
    {
        var narrowest = float.PositiveInfinity;
        while (layers != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            narrowest = MathF.Min(narrowest, NarrowestIn(layer));
        }
        return narrowest;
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
