using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Draws the world as the main camera sees it into the virtual screen: sprites, world texts and trails in sorting
/// order, each snapped to whole virtual pixels relative to the camera so pixel art never shimmers.
/// </summary>
internal sealed class WorldDrawer
{
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly Interpolation motion;

    // The boxes of the texts kept in view drawn so far this frame; a later one is kept clear of them.
    private readonly List<ViewBox> keptInView = new();
    private readonly List<Renderer> ordered = new();
    private readonly TileLayerDrawer tileLayers;
    private readonly WorldPlacement placement;

    /// <param name="sharedFrom">From how many renderers on their placing is shared among threads.</param>
    public WorldDrawer(TextureCache textures, FontCache fonts, Interpolation motion, int sharedFrom = WorldPlacement.DefaultSharedFrom)
    {
        tileLayers = new TileLayerDrawer(textures);
        placement = new WorldPlacement(textures, motion, sharedFrom);
        this.textures = textures;
        this.fonts = fonts;
        this.motion = motion;
    }

    /// <summary>The colour the camera clears with, or black without a camera.</summary>
    public static XnaColor Background(Display display) => display.MainCamera is { } c ? Colors.Opaque(c.BackgroundColor) : XnaColor.Black;

    public void Draw(DrawBatch batch, Display display, int width, int height, float blend)
    {
        keptInView.Clear();
        var camera = display.MainCamera;
        if (camera == null) return;
        var (camPos, camRot, _) = motion.At(camera, blend);
        var pixelsPerUnit = height / (2f * MathF.Max(0.01f, camera.OrthographicSize));
        var centre = new XnaVector2(width / 2f, height / 2f);
        display.CollectInDrawingOrder(ordered);
        var places = placement.Place(ordered, new WorldPlacement.View(camPos, camRot, pixelsPerUnit, width, height, blend));
        batch.Begin(SamplerState.PointClamp);
        for (var i = 0; i < places.Length; i++)
        {
            ref readonly var p = ref places[i];
            switch (p.Outcome)
            {
                case WorldPlacement.Outcome.None:
                    continue;
                case WorldPlacement.Outcome.Sprite:
                    batch.Draw(p.Picture, p.At, p.Colour, p.Turn, p.Origin, p.Size, p.Effects);
                    continue;
            }
            switch (ordered[i])
            {
                case SpriteRenderer s:
                    DrawSprite(batch, s, p, pixelsPerUnit, width, height);
                    break;
                case TextMesh t:
                    DrawText(batch, t, p.At, p.Scale, pixelsPerUnit, width, height);
                    break;
                case TrailRenderer trail:
                    DrawTrail(batch, trail, p.Position, camPos, camRot, centre, pixelsPerUnit);
                    break;
                case TileLayerRenderer layer:
                    tileLayers.Draw(batch, layer, p.At, pixelsPerUnit, p.Turn, width, height);
                    break;
            }
        }
        batch.End();
    }

    // A sprite whose picture was not in the atlas yet: it is put there now, on the main thread.
    private void DrawSprite(DrawBatch batch, SpriteRenderer s, WorldPlacement.Placed p, float pixelsPerUnit, float viewWidth, float viewHeight)
    {
        if (textures.For(s.Sprite!) is not { } picture || !WorldPlacement.PlaceSprite(s, picture, ref p, pixelsPerUnit, viewWidth, viewHeight)) return;
        batch.Draw(p.Picture, p.At, p.Colour, p.Turn, p.Origin, p.Size, p.Effects);
    }

    private void DrawText(DrawBatch batch, TextMesh t, XnaVector2 at, Vector3 lossy, float pixelsPerUnit, int viewWidth, int viewHeight)
    {
        if (string.IsNullOrEmpty(t.Text) || fonts.For(t.Font, t.FontStyle) is not { } atlas) return;
        var font = atlas.Font;
        var multiple = MathF.Max(1f, MathF.Round(t.FontSize / (float)font.LineHeight));
        var scale = MathF.Max(1f, MathF.Round(multiple * t.CharacterSize * pixelsPerUnit * MathF.Abs(lossy.Y)));
        var lines = TextLayout.Lines(font, t.Text, t.WrapWidth > 0 ? t.WrapWidth : null);
        var widest = 0;
        foreach (var l in lines) widest = Math.Max(widest, l.Width);
        var blockWidth = widest * scale;
        var blockHeight = lines.Count * font.LineHeight * scale;
        var anchor = t.Anchor.Fraction();
        var left = MathF.Round(at.X - anchor.X * blockWidth);
        var top = MathF.Round(at.Y - (1f - anchor.Y) * blockHeight);
        var pad = t.Backdrop != null ? (int)(t.BackdropPadding * scale) : 0;
        if (t.KeepInView)
        {
            var k = viewHeight / (float)Display.VirtualHeight;
            var shift = ViewFit.Shift(left - pad, top - pad, blockWidth + 2 * pad, blockHeight + 2 * pad, viewWidth, viewHeight,
                t.ViewTopInset * k, t.ViewCornerTopRight * k);
            shift = new Vector2(MathF.Round(shift.X), MathF.Round(shift.Y));
            var clear = MathF.Round(ViewFit.ClearOf(left - pad + shift.X, top - pad + shift.Y, blockWidth + 2 * pad, blockHeight + 2 * pad,
                keptInView, viewWidth, viewHeight, t.ViewTopInset * k, t.ViewCornerTopRight * k));
            shift.Y += clear;
            left += shift.X;
            top += shift.Y;
            keptInView.Add(new ViewBox(left - pad, top - pad, blockWidth + 2 * pad, blockHeight + 2 * pad));
            t.DrawnShift = shift / viewHeight;
        }
        if (t.Backdrop is { } backdrop && textures.For(backdrop) is { } texture)
        {
            var area = new Rectangle((int)left - pad, (int)top - pad, (int)blockWidth + 2 * pad, (int)blockHeight + 2 * pad);
            NineSlice.Draw(batch, texture, backdrop, area, Colors.Premultiplied(t.BackdropColor), scale);
        }
        var colour = Colors.Premultiplied(t.Color);
        // The ring fades with the letters, so a number fading out leaves no dark ghost.
        var ring = t.OutlineColor.A > 0f ? Colors.Premultiplied(t.OutlineColor.WithAlpha(t.OutlineColor.A * t.Color.A)) : (XnaColor?)null;
        for (var i = 0; i < lines.Count; i++)
        {
            var offset = t.Alignment switch
            {
                TextAlignment.Center => MathF.Round((blockWidth - lines[i].Width * scale) / 2f),
                TextAlignment.Right => blockWidth - lines[i].Width * scale,
                _ => 0f,
            };
            var pen = new XnaVector2(left + offset, top + i * font.LineHeight * scale);
            if (ring is not { } outline)
            {
                atlas.DrawLine(batch, lines[i].Text, pen, scale, colour);
                continue;
            }
            // The ring's eight copies, then the letters over them.
            for (var k = 0; k < RingOffsets.Length; k++)
            {
                ringCorners[k] = pen + new XnaVector2(RingOffsets[k].X * scale, RingOffsets[k].Y * scale);
                ringColours[k] = outline;
            }
            ringCorners[^1] = pen;
            ringColours[^1] = colour;
            atlas.DrawLine(batch, lines[i].Text, ringCorners, ringColours, scale);
        }
    }

    // The eight neighbours of a letter pixel: an outline that closes at the corners as well.
    private static readonly (int X, int Y)[] RingOffsets = { (-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1) };
    private readonly XnaVector2[] ringCorners = new XnaVector2[RingOffsets.Length + 1];
    private readonly XnaColor[] ringColours = new XnaColor[RingOffsets.Length + 1];

    private void DrawTrail(DrawBatch batch, TrailRenderer trail, Vector3 head, Vector3 camPos, float camRot, XnaVector2 centre, float pixelsPerUnit)
    {
        var n = trail.PositionCount;
        if (n == 0) return;
        XnaVector2 Screen(Vector3 p)
        {
            var rel = Transform.Rotate(p - camPos, -camRot);
            return new XnaVector2(centre.X + rel.X * pixelsPerUnit, centre.Y - rel.Y * pixelsPerUnit);
        }
        var life = MathF.Max(0.0001f, trail.Lifetime);
        // Oldest point first; the last piece joins the newest point to the object itself.
        for (var i = 0; i < n; i++)
        {
            var from = trail.GetPosition(i);
            var to = i + 1 < n ? trail.GetPosition(i + 1) : head;
            var a = Screen(from);
            var along = Screen(to) - a;
            var length = along.Length();
            if (length < 0.01f) continue;
            // Width and colour follow a point's age: the start values at the object, the end values at the tail.
            var age = Math.Clamp(trail.GetAge(i) / life, 0f, 1f);
            var width = MathF.Max(1f, trail.WidthAt(age) * pixelsPerUnit);
            var angle = MathF.Atan2(along.Y, along.X);
            batch.Draw(textures.Pixel, a, Colors.Premultiplied(trail.ColorAt(age)), angle, new XnaVector2(0f, 0.5f), new XnaVector2(length, width), SpriteEffects.None);
        }
    }
}
