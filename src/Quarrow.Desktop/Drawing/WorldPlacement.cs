using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Where each renderer of a frame falls on the virtual screen, worked out for all of them before any is drawn; for a
/// sprite whose picture is already in the atlas, everything its draw takes. A busy frame holds thousands of renderers
/// and placing them is most of the drawing's own work, so it is shared among the processor's cores; it only reads the
/// scene. What must be done in drawing order or on the main thread (texts kept clear of each other, trails, tile
/// layers, a sprite whose picture still has to be put in the atlas) is left for the drawer.
/// </summary>
internal sealed class WorldPlacement
{
    /// <summary>Fewer renderers than this are placed on the calling thread alone: handing out the work would cost more.</summary>
    public const int DefaultSharedFrom = 1024;
    private const int ChunkSize = 256;

    private readonly int sharedFrom;

    private readonly TextureCache textures;
    private readonly Interpolation motion;
    private readonly Action<int> placeChunk;
    private Placed[] placed = [];
    private List<Renderer> drawn = [];
    private View view;

    public WorldPlacement(TextureCache textures, Interpolation motion, int sharedFrom = DefaultSharedFrom)
    {
        this.sharedFrom = sharedFrom;
        this.textures = textures;
        this.motion = motion;
        placeChunk = chunk => PlaceRange(chunk * ChunkSize, Math.Min(drawn.Count, (chunk + 1) * ChunkSize));
    }

    public enum Outcome : byte
    {
        /// <summary>Not drawn: hidden, without a picture, or wholly outside the view.</summary>
        None,

        /// <summary>A sprite ready to draw as placed.</summary>
        Sprite,

        /// <summary>Left for the drawer, with its place worked out.</summary>
        Drawer,
    }

    /// <summary>One renderer's place, and for a ready sprite its draw.</summary>
    public struct Placed
    {
        public Outcome Outcome;
        public XnaVector2 At;
        public float Turn;
        public Vector3 Position;
        public Vector3 Scale;
        public AtlasPicture Picture;
        public XnaColor Colour;
        public XnaVector2 Origin;
        public XnaVector2 Size;
        public SpriteEffects Effects;
    }

    /// <summary>What the camera shows: where it is and how it is turned (blended), and the virtual screen's size.</summary>
    public readonly record struct View(Vector3 CameraPosition, float CameraRotation, float PixelsPerUnit, int Width, int Height, float Blend);

    /// <summary>The places of <paramref name="renderers"/>, in their order; valid until the next call.</summary>
    public ReadOnlySpan<Placed> Place(List<Renderer> renderers, in View frameView)
    {
        drawn = renderers;
        view = frameView;
        var n = renderers.Count;
        if (placed.Length < n) placed = new Placed[Math.Max(n, 2 * placed.Length)];
        if (n < sharedFrom) PlaceRange(0, n);
        else Parallel.For(0, (n + ChunkSize - 1) / ChunkSize, placeChunk);
        return placed.AsSpan(0, n);
    }

    private void PlaceRange(int from, int to)
    {
        var v = view;
        var centre = new XnaVector2(v.Width / 2f, v.Height / 2f);
        for (var i = from; i < to; i++)
        {
            ref var p = ref placed[i];
            var r = drawn[i];
            p.Outcome = Outcome.None;
            if (!r.IsVisible) continue;
            var (pos, rot, lossy) = motion.At(r, v.Blend);
            var rel = Transform.Rotate(pos - v.CameraPosition, -v.CameraRotation);
            p.At = new XnaVector2(MathF.Round(centre.X + rel.X * v.PixelsPerUnit), MathF.Round(centre.Y - rel.Y * v.PixelsPerUnit));
            p.Turn = -(rot - v.CameraRotation) * MathF.PI / 180f;
            p.Position = pos;
            p.Scale = lossy;
            if (r is not SpriteRenderer s)
            {
                p.Outcome = Outcome.Drawer;
                continue;
            }
            if (s.Sprite is not { } sprite) continue;
            // The atlas is only read here: a picture not yet in it is put there by the drawer, on the main thread.
            if (!textures.Known(sprite, out var picture)) p.Outcome = Outcome.Drawer;
            else if (picture is { } known && PlaceSprite(s, known, ref p, v.PixelsPerUnit, v.Width, v.Height)) p.Outcome = Outcome.Sprite;
        }
    }

    /// <summary>Fills in a sprite's draw from its place; false when it lies wholly outside the view.</summary>
    public static bool PlaceSprite(SpriteRenderer s, in AtlasPicture picture, ref Placed p, float pixelsPerUnit, float viewWidth, float viewHeight)
    {
        var sprite = s.Sprite!;
        var k = pixelsPerUnit / sprite.PixelsPerUnit;
        var scale = new XnaVector2(MathF.Abs(p.Scale.X) * k, MathF.Abs(p.Scale.Y) * k);
        // Levels hold far more tiles than the camera shows; what lies wholly outside the view is skipped (the reach
        // allows for a turned picture).
        var reach = 1.42f * MathF.Max(sprite.Width * scale.X, sprite.Height * scale.Y);
        var at = p.At;
        if (at.X + reach < 0 || at.Y + reach < 0 || at.X - reach > viewWidth || at.Y - reach > viewHeight) return false;
        var mirrorX = s.MirrorX;
        var mirrorY = s.MirrorY;
        p.Effects = (mirrorX ? SpriteEffects.FlipHorizontally : 0) | (mirrorY ? SpriteEffects.FlipVertically : 0);
        var px = sprite.Pivot.X * sprite.Width;
        var py = (1f - sprite.Pivot.Y) * sprite.Height;
        // A mirrored picture turns about the same point of its art.
        p.Origin = new XnaVector2(mirrorX ? sprite.Width - px : px, mirrorY ? sprite.Height - py : py);
        p.Picture = picture;
        p.Colour = Colors.Premultiplied(s.Color);
        p.Size = scale;
        return true;
    }
}
