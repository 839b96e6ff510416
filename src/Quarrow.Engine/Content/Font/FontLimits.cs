namespace Quarrow.Engine.Content;

/// <summary>How far a font file may go: every measure (height, baseline, advance, shift...) is a pixel count far above the game's fonts (about ten pixels tall).</summary>
public static class FontLimits
{
    public const int MaxPixels = 256;
}
