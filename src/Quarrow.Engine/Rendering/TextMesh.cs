using Quarrow.Engine.Content;

namespace Quarrow.Engine.Rendering;

/// <summary>
/// A text drawn in the world (damage numbers, speech bubbles, labels), on a sorting layer like a sprite. The block's
/// <see cref="Anchor"/> sits at the object's position; the text scales with the object.
/// </summary>
public sealed class TextMesh : Renderer, ITinted
{
    /// <summary>The text; "\n" breaks lines.</summary>
    public string Text = "";

    /// <summary>Colour of the letters; the alpha fades them.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Letter size in font pixels; the program draws pixel fonts at whole multiples of their design size.</summary>
    public int FontSize = 16;

    /// <summary>World units per font pixel at scale 1.</summary>
    public float CharacterSize = 1f / Display.PixelsPerUnit;

    /// <summary>Bold, italic, both or neither.</summary>
    public FontStyle FontStyle = FontStyle.Normal;

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor Anchor = TextAnchor.MiddleCenter;

    /// <summary>How the lines align with each other inside the block.</summary>
    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>The font; empty means the game's default font.</summary>
    public Font? Font;

    /// <summary>The widest a line may run, in font pixels, before it breaks between words; 0 keeps the lines as written.</summary>
    public int WrapWidth;

    /// <summary>A one-pixel ring drawn around every letter in this colour, so the text reads on any ground; clear draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>A bordered (nine-slice) picture drawn behind the whole block and grown to fit it; none while empty.</summary>
    public Sprite? Backdrop;

    /// <summary>Multiplies the backdrop's colours.</summary>
    public Color BackdropColor { get; set; } = Color.White;

    /// <summary>Font pixels of backdrop between the block and the backdrop's outer edge, on every side.</summary>
    public int BackdropPadding = 4;

    /// <summary>
    /// The drawn block, backdrop included, is kept whole inside the view and clear of <see cref="ViewTopInset"/> and
    /// <see cref="ViewCornerTopRight"/> (<see cref="ViewFit"/>). Only the drawing moves: the object and what it touches stay.
    /// </summary>
    public bool KeepInView;

    /// <summary>Pixels of the 640x360 view kept clear along its top edge while <see cref="KeepInView"/> is set.</summary>
    public float ViewTopInset;

    /// <summary>Width and height, in pixels of the 640x360 view, of the top-right corner kept clear while <see cref="KeepInView"/> is set.</summary>
    public System.Numerics.Vector2 ViewCornerTopRight;

    /// <summary>
    /// How far the last drawing moved the block to keep it in view, in heights of the view (x right, y down); zero
    /// where nothing draws. What stands beside the text on the screen (a skip button) moves with it.
    /// </summary>
    [NotData] public System.Numerics.Vector2 DrawnShift;
}

/// <summary>How the lines of a text block align with each other.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
