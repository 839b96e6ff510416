using System.Numerics;

namespace Quarrow.Engine.Rendering;

/// <summary>
/// How far a drawn box must move to lie whole inside the view and clear of the strips the interface covers: a band
/// along the top (the top bar) and a block in the top-right corner (the minimap). Only the drawing moves, never the
/// object, so what the object touches stays where it is. Coordinates are view pixels, y down.
/// </summary>
public static class ViewFit
{
    /// <summary>The shift to add to the box; zero when it already fits. A box larger than the view keeps its top-left corner inside.</summary>
    public static Vector2 Shift(float left, float top, float width, float height, float viewWidth, float viewHeight,
        float topInset = 0f, Vector2 topRightCorner = default)
    {
        var dx = Into(left, width, 0f, viewWidth);
        var dy = Into(top, height, topInset, viewHeight);
        var right = left + dx + width;
        var cornerLeft = viewWidth - topRightCorner.X;
        var cornerBottom = topRightCorner.Y;
        if (topRightCorner.X > 0f && topRightCorner.Y > 0f && right > cornerLeft && top + dy < cornerBottom)
        {
            // Out of the corner by the shorter way: sideways, unless that would push it off the left edge, or down.
            var sideways = cornerLeft - right;
            var down = cornerBottom - (top + dy);
            var roomDown = viewHeight - (top + dy + height);
            var canSideways = left + dx + sideways >= 0f;
            var canDown = down <= roomDown;
            if (canSideways && (!canDown || -sideways <= down)) dx += sideways;
            else if (canDown) dy += down;
            else dx += sideways;
        }
        return new Vector2(dx, dy);
    }

    /// <summary>
    /// The further shift up or down (view pixels, y down) that takes a box, already fitted by <see cref="Shift"/>, clear
    /// of the boxes drawn before it, so a later text never covers one being read. The shorter way that keeps the box in
    /// the clear wins; zero when it touches none, or when neither way does.
    /// </summary>
    public static float ClearOf(float left, float top, float width, float height, IReadOnlyList<ViewBox> shown,
        float viewWidth, float viewHeight, float topInset = 0f, Vector2 topRightCorner = default)
    {
        if (FirstHit(left, top, width, height, shown) == null) return 0f;
        float? best = null;
        foreach (var upward in new[] { true, false })
        {
            var dy = 0f;
            // Each step passes one box; a box passed once is not met again going the same way, so Count steps suffice.
            for (var step = 0; step <= shown.Count && FirstHit(left, top + dy, width, height, shown) is { } hit; step++)
                dy = upward ? hit.Top - height - top : hit.Top + hit.Height - top;
            if (FirstHit(left, top + dy, width, height, shown) != null) continue;
            if (Shift(left, top + dy, width, height, viewWidth, viewHeight, topInset, topRightCorner) != Vector2.Zero) continue;
            if (best == null || MathF.Abs(dy) < MathF.Abs(best.Value)) best = dy;
        }
        return best ?? 0f;
    }

    private static ViewBox? FirstHit(float left, float top, float width, float height, IReadOnlyList<ViewBox> shown)
    {
        foreach (var b in shown)
            if (left < b.Left + b.Width && b.Left < left + width && top < b.Top + b.Height && b.Top < top + height) return b;
        return null;
    }

    // The shift that brings [start, start + size] inside [min, max]; the low edge wins when it cannot fit.
    private static float Into(float start, float size, float min, float max)
    {
        var shift = 0f;
        if (start + size > max) shift = max - (start + size);
        if (start + shift < min) shift = min - start;
        return shift;
    }
}

/// <summary>A box drawn on the view, in view pixels, y down.</summary>
public readonly record struct ViewBox(float Left, float Top, float Width, float Height);
