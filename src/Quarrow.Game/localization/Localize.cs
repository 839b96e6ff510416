using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Localization;

/// <summary>
/// Shows the text of <see cref="LocalizeBase.localizationKey"/> in the interface text of its object, in the game's
/// font. A language change shows the new language at once.
/// </summary>
public sealed class Localize : LocalizeBase
{
    /// <summary>The game's font, put on the text when it starts (a font set in the scene is replaced).</summary>
    [NotData]
    public Font? font;

    /// <summary>The interface text of this object, found when it starts.</summary>
    [NotData]
    public TextField? text;

    protected override bool RefreshedOnSelection => true;

    protected override void OnFirstFrame()
    {
        font = GameFont.Load(Simulation);
        text = GetComponent<TextField>();
        if (text != null) text.Font = font;
        base.OnFirstFrame();
    }

    public override void UpdateLocale()
    {
        if (text == null) return;
        var shown = LocalizedText();
        if (shown != null) text.Text = shown;
    }
}
