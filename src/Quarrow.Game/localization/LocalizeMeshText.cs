using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Localization;

/// <summary>
/// Shows the text of <see cref="LocalizeBase.localizationKey"/> in the world text of its object (labels, messages of
/// station objects). It keeps the scene's font, and takes a new language when it next starts, after a scene reload.
/// </summary>
public sealed class LocalizeMeshText : LocalizeBase
{
    /// <summary>The world text of this object, found when it starts.</summary>
    [NotData]
    public TextMesh? text;

    protected override void OnFirstFrame()
    {
        text = GetComponent<TextMesh>();
        base.OnFirstFrame();
    }

    public override void UpdateLocale()
    {
        if (text == null) return;
        var shown = LocalizedText();
        if (shown != null) text.Text = shown;
    }
}
