using System.Globalization;
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// The floating numbers every receiver shows: a copy of its own template, the text written into the first text mesh
/// inside it right after it is made (<see cref="HitPointText"/> takes it from there).
/// </summary>
public static class PopUps
{
    /// <summary>Copies <paramref name="template"/> at a place and writes <paramref name="text"/>; a missing template shows nothing.</summary>
    public static GameObject? Show(Component by, GameObject? template, Vector3 at, float rotation, string text)
    {
        if (template == null) return null;
        var copy = by.Spawn(template, at, rotation);
        var mesh = copy.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (mesh != null) mesh.Text = text;
        return copy;
    }

    /// <summary>The text of a hit: "-" and the damage in decimal digits.</summary>
    public static string Damage(int damage)
    {
        // A fight shows hundreds of numbers a second from a small range of damages: each text is made once.
        if ((uint)damage >= (uint)DamageTexts.Length) return "-" + damage.ToString(CultureInfo.InvariantCulture);
        return DamageTexts[damage] ??= "-" + damage.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly string?[] DamageTexts = new string?[1000];
}
