using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

/// <summary>
/// Fills the on-screen health bar from the state object's health. The bar shows last frame's reading, divided by the
/// maximum read the frame before, so it trails a change of health by one frame.
/// </summary>
public sealed class HealthBar : Component
{
    /// <summary>The fraction the bar shows at its next frame.</summary>
    public float fillAmount;

    /// <summary>The filled image of the bar.</summary>
    public Image? filler;

    /// <summary>The maximum health as last read.</summary>
    [NotData] public float MaxValue;

    protected override void OnFrame()
    {
        if (filler != null && fillAmount != filler.FillAmount) filler.FillAmount = fillAmount;
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        fillAmount = state.healthPoints / MaxValue;
        MaxValue = state.maxHealthPoints;
    }
}
