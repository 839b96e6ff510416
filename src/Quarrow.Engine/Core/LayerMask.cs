using System.Text.Json;

namespace Quarrow.Engine;

/// <summary>
/// A set of layers, bit n for layer n. It is an <see cref="int"/> wherever one is taken (the physics queries, a bit
/// test), and documents write it for the person who edits them: a list of layer names, <c>["Enemy", "Boss"]</c>, or
/// still a number.
/// </summary>
public readonly struct LayerMask
{
    public LayerMask(int value) => Value = value;

    /// <summary>The bits, one a layer.</summary>
    public int Value { get; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Whether layer <paramref name="layer"/> is in the set.</summary>
    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The named layers, in layer order; a layer with no name by its number.</summary>
    public override string ToString()
    {
        var names = new List<string>();
        for (var i = 0; i < Layers.Count; i++)
        {
            if (Contains(i)) names.Add(Layers.LayerToName(i) ?? i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return "[" + string.Join(", ", names) + "]";
    }

    /// <summary>
    /// Reads a mask as documents write it: a list of layer names or a whole number.
    /// </summary>
    /// <exception cref="FormatException">A name that is no layer, or a value of another kind.</exception>
    public static LayerMask Read(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number when e.TryGetInt32(out var n):
                return new LayerMask(n);
            case JsonValueKind.Array:
                var bits = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) throw new FormatException($"a layer mask lists layer names, not {item.ValueKind.ToString().ToLowerInvariant()}s");
                    var name = item.GetString()!;
                    var layer = Layers.NameToLayer(name);
                    if (layer < 0) throw new FormatException($"there is no layer named '{name}'");
                    bits |= 1 << layer;
                }
                return new LayerMask(bits);
            default:
                throw new FormatException("a layer mask is a list of layer names, such as [\"Walls\", \"Enemy\"], or a number");
        }
    }
}
