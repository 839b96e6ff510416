using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Dialogue;

/// <summary>
/// Puts the game's font on a list of interface texts and writes the point amounts of the three point packs into the
/// first three. On the desktop the space key also presses the fire button.
/// </summary>
public sealed class ChangeFont : Component
{
    /// <summary>Point amounts of the three point packs, in the order of their labels.</summary>
    private static readonly string[] PackLabels = { "1000", "2500", "4000" };

    /// <summary>The game's font, loaded when the object is created.</summary>
    [NotData]
    public Font? font;

    /// <summary>Texts that get the game's font; the first three are the point packs' labels.</summary>
    public List<TextField> objectTexts = new();

    /// <summary>The on-screen fire button that the space key presses.</summary>
    public Button? fireButton;

    private InputModule? input;

    protected override void OnCreated()
    {
        font = GameFont.Load(Simulation);
        if (objectTexts.Count == 0) return;
        foreach (var text in objectTexts)
        {
            if (text != null) text.Font = font;
        }
        // A shorter list is a scene mistake; labelling what is there beats stopping the object's start.
        for (var i = 0; i < PackLabels.Length && i < objectTexts.Count; i++)
        {
            if (objectTexts[i] != null) objectTexts[i].Text = PackLabels[i];
        }
    }

    protected override void OnFrame()
    {
        input ??= Simulation.Module<InputModule>();
        if (input != null && input.GetKeyDown(Key.Space)) fireButton?.Click();
    }
}
