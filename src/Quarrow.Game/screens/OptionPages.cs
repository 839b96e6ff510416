using Quarrow.Engine;
using Quarrow.Engine.Content;

namespace Quarrow.Game.Screens;

/// <summary>
/// The options panel's pages: one shows at a time, and the page shown takes the selection (its own
/// <see cref="SelectButton"/>). The desktop's pages need the program's display and controls; where the program offers
/// neither (a test, a phone), their buttons are hidden.
/// </summary>
public sealed class OptionPages : Component
{
    /// <summary>The pages; the first is the main page.</summary>
    public List<GameObject> pages = new();

    /// <summary>Buttons that lead to a desktop page; hidden when the program has no display options to offer.</summary>
    public List<GameObject> desktopOnly = new();

    public AudioClip? buttonSound;

    /// <summary>The page shown now.</summary>
    [NotData] public int current;

    protected override void OnFirstFrame()
    {
        var desktop = Simulation.Service<IDisplayOptions>() != null;
        foreach (var b in desktopOnly) b?.SetActive(desktop);
        // The panel starts off the screen: its main page is ready, but takes the selection only when the panel comes in.
        for (var i = 1; i < pages.Count; i++) pages[i]?.SetActive(false);
    }

    /// <summary>Shows page <paramref name="index"/> and hides the others; the page takes the selection.</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= pages.Count) return;
        Panels.Click(Simulation, buttonSound);
        current = index;
        var page = pages[index];
        // The new page comes on before the old one goes, so the button that leads to it is still there to be
        // remembered, and the selection comes back to it when the page is left.
        if (page != null)
        {
            if (page.ActiveSelf) Panels.Focus(page);
            else page.SetActive(true);
        }
        for (var i = 0; i < pages.Count; i++)
        {
            if (i != index) pages[i]?.SetActive(false);
        }
    }
}
