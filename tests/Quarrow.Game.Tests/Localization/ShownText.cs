using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

/// <summary>A localized text that keeps what it shows in a field, standing in for a text field or a text mesh.</summary>
internal sealed class ShownText : LocalizeBase
{
    public string shown = "scene text";
    public bool followsSelection;

    protected override bool RefreshedOnSelection => followsSelection;

    public override void UpdateLocale()
    {
        var text = LocalizedText();
        if (text != null) shown = text;
    }
}
