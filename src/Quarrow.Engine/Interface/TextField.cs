using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Interface;

/// <summary>A text on the interface, laid out inside its rectangle.</summary>
public sealed class TextField : Graphic
{
    /// <summary>The text; "\n" breaks lines.</summary>
    public string Text = "";

    /// <summary>Letter size in reference units; pixel fonts are drawn at whole multiples of their design size (see <see cref="LetterSize"/>).</summary>
    public int FontSize = 32;

    /// <summary>Bold, italic, both or neither.</summary>
    public FontStyle FontStyle = FontStyle.Normal;

    /// <summary>Where the text block sits inside the rectangle.</summary>
    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>The font; empty means the game's default font.</summary>
    public Font? Font;

    /// <summary>Lines longer than the rectangle's width break between words.</summary>
    public bool WrapLines = true;
}
