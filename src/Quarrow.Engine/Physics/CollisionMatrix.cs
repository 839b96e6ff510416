using nkast.Aether.Physics2D.Dynamics;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Which object layers collide with which. Every pair of the 32 layers collides unless switched off; the relation is
/// symmetric and applies to triggers as well as to solid colliders.
/// </summary>
/// <remarks>
/// The physics library has 31 usable collision categories. Layers 0 to 30 each get their own category; layer 31 shares
/// the last one with layer 30, and the world's contact filter tells the two apart, so all 32 layers behave exactly.
/// The only cost of the sharing is that colliders on layers 30 and 31 are paired in the broad phase and then dropped.
/// </remarks>
public sealed class CollisionMatrix
{
    private readonly uint[] rows = new uint[Layers.Count];

    public CollisionMatrix()
    {
        for (var i = 0; i < rows.Length; i++) rows[i] = uint.MaxValue;
    }

    /// <summary>Bumped on every change; the world refilters its colliders when it moves.</summary>
    internal int Version { get; private set; }

    public bool Collides(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (rows[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Switches collisions between two layers on or off (both directions).</summary>
    public void Set(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            rows[layerA] |= 1u << layerB;
            rows[layerB] |= 1u << layerA;
        }
        else
        {
            rows[layerA] &= ~(1u << layerB);
            rows[layerB] &= ~(1u << layerA);
        }
        Version++;
    }

    public void Ignore(int layerA, int layerB) => Set(layerA, layerB, false);

    /// <summary>Switches collisions between two named layers (see <see cref="Layers"/>) on or off.</summary>
    public void Set(string layerA, string layerB, bool collide) => Set(Number(layerA), Number(layerB), collide);

    public void Ignore(string layerA, string layerB) => Set(layerA, layerB, false);

    private static int Number(string name)
    {
        var l = Layers.NameToLayer(name);
        if (l < 0) throw new ArgumentException($"There is no layer named '{name}'.", nameof(name));
        return l;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a layer mask.</summary>
    public int MaskFor(int layer)
    {
        Check(layer);
        return unchecked((int)rows[layer]);
    }

    internal uint RowUnchecked(int layer) => rows[layer];

    internal bool CollidesUnchecked(int layerA, int layerB) => (rows[layerA] & (1u << layerB)) != 0;

    internal static Category CategoryOf(int layer) => (Category)(1 << Math.Min(layer, 30));

    internal Category CollidesWithOf(int layer)
    {
        var row = rows[layer];
        var cats = 0;
        for (var l = 0; l < Layers.Count; l++)
        {
            if ((row & (1u << l)) != 0) cats |= 1 << Math.Min(l, 30);
        }
        return (Category)cats;
    }

    private static void Check(int layer)
    {
        if (layer < 0 || layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer numbers run from 0 to {Layers.Count - 1}.");
    }
}
