using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Interface;

/// <summary>
/// A visible interface element (image, text) filling its object's <see cref="RectTransform"/>. Drawn, and hit by the
/// pointer, while enabled on an active object under a canvas; later siblings draw on top of earlier ones.
/// </summary>
public abstract class Graphic : Component, ITinted
{
    /// <summary>Colour the element is drawn with; the alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it; a decoration that must not block presses below it turns this off.</summary>
    public bool RaycastTarget = true;

    /// <summary>The element's rectangle; null when the object lacks one (it is then neither drawn nor hit).</summary>
    public RectTransform? Rect => GetComponent<RectTransform>();
}
