using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Player.Guns;

/// <summary>
/// Trying guns out: the number keys equip a gun straight away (1 to 9 and 0 are guns 0 to 9, with Ctrl guns 10 to
/// 19, Minus and Equals guns 20 and 21), and a caption names the equipped gun with its damage, rate and wear. Shift
/// is not the modifier: it raises the shield, and no key may do two things in one scene.
/// </summary>
public sealed class GunNumberKeys : Component
{
    private static readonly Key[] Digits = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0 };

    private static readonly Key[] SecondTen = { Key.LeftControl, Key.RightControl };

    /// <summary>Every key this component reads, so the controls can be checked against them.</summary>
    public static IReadOnlyList<Key> KeysRead { get; } = [.. Digits, .. SecondTen, Key.Minus, Key.Equals];

    /// <summary>The caption; optional.</summary>
    public TextField? caption;

    [NotData] public InventoryManager? inventory;

    private Gun? shown;
    private int shownWear = -1;

    // The range has no level start to choose the language, and the guns' names are read in their first frame.
    protected override void OnCreated() => Locale.ApplyFirstUseLanguage(Simulation);

    protected override void OnFirstFrame() => inventory = Simulation.FindObjectOfType<InventoryManager>();

    protected override void OnFrame()
    {
        if (inventory == null) return;
        var input = Simulation.Input();
        var second = Array.Exists(SecondTen, input.GetKey);
        var chosen = -1;
        for (var k = 0; k < Digits.Length; k++)
        {
            if (input.GetKeyDown(Digits[k])) chosen = k + (second ? 10 : 0);
        }
        if (input.GetKeyDown(Key.Minus)) chosen = 20;
        if (input.GetKeyDown(Key.Equals)) chosen = 21;
        if (chosen >= 0 && chosen < inventory.guns.Count)
        {
            // As the switch does: this gun is also where the next switch starts.
            inventory.activeGun = chosen;
            inventory.SetGunActive(chosen);
        }
        UpdateCaption();
    }

    private void UpdateCaption()
    {
        if (caption == null || inventory == null) return;
        Gun? equipped = null;
        foreach (var g in inventory.guns)
        {
            if (g.ActiveSelf) equipped = g.GetComponent<Gun>();
        }
        if (equipped == null) return;
        if (equipped == shown && equipped.gunDepreciation == shownWear) return;
        shown = equipped;
        shownWear = equipped.gunDepreciation;
        var n = equipped.gunNumber;
        var name = n < inventory.gunNames.Count ? inventory.gunNames[n] : "";
        caption.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}   {2} {3}   {4} {5}{6}   {7} {8}/{9}   {10}P",
            n + 1, name, Locale.Text("range_damage"), equipped.bulletDamage, Locale.Text("range_rate"), equipped.attackRate, Locale.Text("range_persecond"),
            Locale.Text("range_wear"), equipped.gunDepreciation, equipped.gunMaxDepreciation, equipped.gunPrice);
    }
}
