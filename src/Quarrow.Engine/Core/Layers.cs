namespace Quarrow.Engine;

/// <summary>
/// Names of the 32 object layers. The game defines its layer names once at start-up (from content); physics filters
/// by layer number, documents may give a layer by name.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    private static readonly string?[] Names = new string?[Count];
    private static readonly object Gate = new();

    static Layers() => Names[Default] = "Default";

    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer numbers run from 0 to {Count - 1}.");
        lock (Gate)
        {
            for (var i = 0; i < Count; i++)
            {
                if (i != layer && Names[i] == name) throw new ArgumentException($"Layer name '{name}' is already layer {i}.", nameof(name));
            }
            Names[layer] = name;
        }
    }

    /// <summary>The number of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    public static string? LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : null;

    /// <summary>A mask with the bits of the named layers set; unknown names are ignored.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
