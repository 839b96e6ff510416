using Quarrow.Engine;
using Quarrow.Engine.Interface;

namespace Quarrow.Game.Screens;

/// <summary>
/// Hands the selection to a screen's panel as it slides in. The panels stay active while slid away, so the first
/// selection of a panel's <see cref="SelectButton"/> is given here, at every slide-in, and taken back when the screen
/// closes, so no button of a closed screen stays selected over the running level.
/// </summary>
public static class PanelFocus
{
    /// <summary>Selects the first button of <paramref name="panel"/> (its first <see cref="SelectButton"/>'s).</summary>
    public static void Give(GameObject? panel)
    {
        panel?.GetComponentInChildren<SelectButton>()?.Apply();
    }

    /// <summary>Drops the selection when it is on a button below <paramref name="root"/>.</summary>
    public static void Clear(GameObject? root)
    {
        if (root?.Simulation is not { } sim) return;
        var ui = InterfaceSystem.Of(sim);
        if (ui.SelectedObject is { } selected && selected.Transform.IsChildOf(root.Transform)) ui.SetSelected(null);
    }
}
