namespace Quarrow.Engine.Interface;

/// <summary>
/// Hands the selection between panels that open over one another. A panel that takes the selection remembers the
/// element it was opened from; when the selection is later handed back to the panel holding that element (the one on
/// top closed), the element gets it again, so the keys go on from the button that opened the closed panel instead of
/// starting again at the first button of the bar.
/// </summary>
public sealed class PanelSelection
{
    private readonly InterfaceSystem ui;

    // Opened panel and the element selected when it opened, oldest first; at most one entry per panel, so the list
    // stays as short as the number of panels a scene has.
    private readonly List<(GameObject Panel, GameObject Opener)> openers = new();

    internal PanelSelection(InterfaceSystem ui) => this.ui = ui;

    /// <summary>
    /// Gives <paramref name="panel"/> the selection. When the panel holds the opener of a panel opened from it, that
    /// opener is selected (the latest such one); otherwise <paramref name="first"/> is, and the element selected until
    /// now, if it lies outside the panel and on the screen, is remembered as the panel's opener.
    /// </summary>
    public void Focus(GameObject panel, GameObject? first)
    {
        var previous = ui.SelectedObject;
        for (var i = openers.Count - 1; i >= 0; i--)
        {
            var (opened, opener) = openers[i];
            if (opened.IsDestroyed || opener.IsDestroyed)
            {
                openers.RemoveAt(i);
                continue;
            }
            if (opened == panel || !opener.Transform.IsChildOf(panel.Transform)) continue;
            openers.RemoveAt(i);
            ui.SetSelected(opener);
            return;
        }
        // Only a button on the screen opens a panel: panels that switch on as the scene loads hand the selection round
        // among buttons still waiting off the screen. A panel given the selection again (enabled, then slid in) keeps
        // the opener it has.
        if (previous != null && !previous.Transform.IsChildOf(panel.Transform) && ui.IsOnScreen(previous))
        {
            Forget(panel);
            openers.Add((panel, previous));
        }
        ui.SetSelected(first);
    }

    /// <summary>
    /// A screen closed: the selection is dropped if it lies below <paramref name="root"/>, and so is every opener
    /// remembered for or inside it, so the screen opens afresh next time.
    /// </summary>
    public void Leave(GameObject root)
    {
        if (ui.SelectedObject is { } selected && selected.Transform.IsChildOf(root.Transform)) ui.SetSelected(null);
        for (var i = openers.Count - 1; i >= 0; i--)
        {
            var (opened, opener) = openers[i];
            if (opened.IsDestroyed || opener.IsDestroyed
                || opened.Transform.IsChildOf(root.Transform) || opener.Transform.IsChildOf(root.Transform))
            {
                openers.RemoveAt(i);
            }
        }
    }

    private void Forget(GameObject panel)
    {
        for (var i = openers.Count - 1; i >= 0; i--)
        {
            if (openers[i].Panel == panel) openers.RemoveAt(i);
        }
    }
}
