using Quarrow.Engine;
using Quarrow.Engine.Interface;

namespace Quarrow.Game.Player.Guns;

/// <summary>
/// The gauge on the gun button: how much of the equipped gun's life is left before it breaks. It empties shot by shot,
/// turns yellow and then red, and blinks just before the break, so a broken gun is never a surprise.
/// </summary>
public sealed class GunWearGauge : Component
{
    /// <summary>Left life (0..1) from which the gauge shows yellow, and from which it shows red.</summary>
    public const float WornFrom = 0.5f, NearlyBrokenFrom = 0.25f;

    /// <summary>Below this left life the gauge blinks.</summary>
    public const float BlinkFrom = 0.1f;

    /// <summary>Seconds of one blink (on and off), in real time so it reads the same in any game speed.</summary>
    public const float BlinkPeriod = 0.4f;

    public Color goodColor = Color.FromHex("#49C25E");
    public Color wornColor = Color.FromHex("#F4C430");
    public Color brokenColor = Color.FromHex("#FF6B5B");

    /// <summary>The filled image whose amount shows the life left.</summary>
    public Image? fill;

    /// <summary>Life left of the equipped gun at the last frame, 0..1.</summary>
    [NotData] public float lifeLeft = 1f;

    private InventoryManager? inventory;

    protected override void OnFrame()
    {
        if (fill == null) return;
        inventory ??= Simulation.FindObjectOfType<InventoryManager>();
        var gun = EquippedGun();
        lifeLeft = gun is { gunMaxDepreciation: > 0 }
            ? Math.Clamp(1f - gun.gunDepreciation / (float)gun.gunMaxDepreciation, 0f, 1f)
            : 1f;
        fill.FillAmount = lifeLeft;
        var colour = lifeLeft > WornFrom ? goodColor : lifeLeft > NearlyBrokenFrom ? wornColor : brokenColor;
        if (lifeLeft < BlinkFrom && Time.UnscaledTime % BlinkPeriod > BlinkPeriod / 2f) colour = colour.WithAlpha(0.35f);
        fill.Color = colour;
    }

    private Gun? EquippedGun()
    {
        if (inventory == null) return null;
        foreach (var g in inventory.guns)
        {
            if (g.ActiveSelf) return g.GetComponent<Gun>();
        }
        return null;
    }
}
