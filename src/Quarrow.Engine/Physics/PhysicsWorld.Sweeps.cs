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
    // The bodies that cast their ray in this step, in the order of the body list, and the layers each searches.
    private readonly List<BodyState> sweepers = new();
    private readonly List<uint> sweeperLayers = new();
    // Per layer, the narrowest collider it can meet, as of the step numbered beside it.
    private readonly float[] narrowestFrom = new float[Layers.Count];
    private readonly int[] narrowestStep = new int[Layers.Count];
    private int sweepStep;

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
    /// True when the body is to cast its ray in this step: it moved, sweeps at its speed (by asking or by moving fast),
    /// and its step is long enough to pass something untouched. The layers its ray searches are listed beside it.
    /// </summary>
    private bool Sweeps(BodyState state)
    {
        if (state.Rigid == null || !state.Moves || state.Colliders.Count == 0) return false;
        var moved = (state.Body!.Position - state.PositionBeforeStep).LengthSquared();
        if (moved < 1e-8f || (!state.Sweep && moved <= SweepAbove * SweepAbove)) return false;
        var layers = 0u;
        var reach = float.PositiveInfinity;
        var narrowest = float.PositiveInfinity;
        var own = state.Colliders;
        for (var k = 0; k < own.Count; k++)
        {
            var c = own[k];
            layers |= MeetableFrom(c.BuiltLayer);
            narrowest = MathF.Min(narrowest, NarrowestMetFrom(c.BuiltLayer));
            if (c.MemberSlot >= 0) reach = MathF.Min(reach, c.FiledReach);
        }
        if (layers == 0) return false;
        if (!float.IsFinite(reach)) reach = 0f;
        // The rule below leans on the search after the last step having looked where this one starts.
        if (state.StartSearched)
        {
            var clear = MathF.Min(2f * reach, reach + narrowest);
            if (moved <= clear * clear) return false;
        }
        sweeperLayers.Add(layers);
        return true;
    }

    /// <summary>Rays from old to new positions of fast bodies catch what they crossed between two steps.</summary>
    private void Sweep()
    {
        for (var i = 0; i < sweepers.Count; i++)
        {
            var state = sweepers[i];
            sweeping = state;
            RayCastLayers(sweeperLayers[i], sweepCallback, state.PositionBeforeStep, state.Body!.Position);
        }
        sweeping = null;
    }

    /// <summary>The narrowest collider of the layers a collider on <paramref name="layer"/> can meet, worked out once a step.</summary>
    private float NarrowestMetFrom(int layer)
    {
        if (narrowestStep[layer] != sweepStep)
        {
            narrowestStep[layer] = sweepStep;
            narrowestFrom[layer] = Narrowest(MeetableFrom(layer));
        }
        return narrowestFrom[layer];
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
