using System.Numerics;
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Interface;

/// <summary>How an interface image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners kept at their size, edges and middle stretched.</summary>
    Sliced,
    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/> (bars, timers).</summary>
    Filled,
}

/// <summary>How a filled image grows from empty to full.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A quarter circle around a corner.</summary>
    Radial90,
    /// <summary>A half circle around the middle of an edge.</summary>
    Radial180,
    /// <summary>A full circle around the centre.</summary>
    Radial360,
}

/// <summary>A sprite on the interface: a panel, an icon, a fill bar.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; without one a plain rectangle of <see cref="Graphic.Color"/> is drawn.</summary>
    public Sprite? Sprite;

    /// <summary>Stretched, nine-slice or filled.</summary>
    public ImageType Type = ImageType.Simple;

    /// <summary>How a filled image grows from empty to full.</summary>
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>
    /// Where filling starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial90: the corner 0 bottom left,
    /// 1 top left, 2 top right, 3 bottom right. Radial180: the edge 0 bottom, 1 left, 2 top, 3 right. Radial360: the
    /// direction 0 down, 1 right, 2 up, 3 left.
    /// </summary>
    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise when true, counter-clockwise when false.</summary>
    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>The shown fraction of a filled image, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// For a horizontal or vertical fill, the shown part of the rectangle as fractions of it (0..1 from the bottom
    /// left). The whole rectangle for an image that is not filled; false for radial fills.
    /// </summary>
    public bool TryGetFilledPart(out Vector2 min, out Vector2 max)
    {
        min = Vector2.Zero;
        max = Vector2.One;
        if (Type != ImageType.Filled) return true;
        var f = fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1) min.X = 1f - f;
                else max.X = f;
                return true;
            case FillMethod.Vertical:
                if (FillOrigin == 1) min.Y = 1f - f;
                else max.Y = f;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// For a radial fill, the shown sector: its centre as a fraction of the rectangle, the angle it starts at (degrees
    /// counter-clockwise from +x) and its signed sweep (negative: clockwise). False for other fills.
    /// </summary>
    public bool TryGetRadialSector(out Vector2 centre, out float startDegrees, out float sweepDegrees)
    {
        centre = new Vector2(0.5f, 0.5f);
        startDegrees = 0f;
        sweepDegrees = 0f;
        if (Type != ImageType.Filled) return false;
        var origin = ((FillOrigin % 4) + 4) % 4;
        float from, span;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                (centre, from) = origin switch
                {
                    0 => (new Vector2(0f, 0f), 0f),
                    1 => (new Vector2(0f, 1f), 270f),
                    2 => (new Vector2(1f, 1f), 180f),
                    _ => (new Vector2(1f, 0f), 90f),
                };
                span = 90f;
                break;
            case FillMethod.Radial180:
                (centre, from) = origin switch
                {
                    0 => (new Vector2(0.5f, 0f), 0f),
                    1 => (new Vector2(0f, 0.5f), 270f),
                    2 => (new Vector2(0.5f, 1f), 180f),
                    _ => (new Vector2(1f, 0.5f), 90f),
                };
                span = 180f;
                break;
            case FillMethod.Radial360:
                // The sector starts on the origin's ray whichever way it sweeps.
                startDegrees = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweepDegrees = (FillClockwise ? -360f : 360f) * fillAmount;
                return true;
            default:
                return false;
        }
        // A quarter or half circle fills from one of its straight edges: clockwise from the counter-clockwise end.
        startDegrees = FillClockwise ? from + span : from;
        sweepDegrees = (FillClockwise ? -span : span) * fillAmount;
        return true;
    }
}
