/*
 * Paints what SponsorLayer currently holds, reading its Card, BannerShown, SavedScreenshot and
 * Clock without changing them. SponsorPresenter calls Draw, which works out one whole-number scale
 * and passes it to the drawing methods, back to front: banner, card, notice. These build their
 * pictures from plain rectangles, Panel, Sprite and Text on one shared batch, so they work only
 * between its Begin and End. The one result that travels back is CloseBox, which the presenter's
 * Update tests against the mouse.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Drawing;
using Quarrow.Desktop.Window;
using Quarrow.Engine.Content;
using Quarrow.Game.Localization;

namespace Quarrow.Desktop.Sponsor;

/// <summary>
/// Draws the sponsor layer over the game's picture in the game's pixel style: the card with the walking crew member,
/// the countdown and its bar, the close box; the banner along the bottom; a notice along the bottom. Sizes are in
/// virtual-screen pixels, scaled like the world.
/// </summary>
internal sealed class SponsorOverlay : IDisposable
{
    // Palette colours of the game.
    private static readonly Color Outline = new(0x0b, 0x0c, 0x14);
    private static readonly Color Shadow = new(0x18, 0x1c, 0x2c);
    private static readonly Color Steel = new(0x3c, 0x44, 0x5c);
    private static readonly Color Navy = new(0x1d, 0x33, 0x57);
    private static readonly Color Blue = new(0x2b, 0x5a, 0x8c);
    private static readonly Color Pale = new(0xb8, 0xc2, 0xd0);
    private static readonly Color White = new(0xee, 0xf3, 0xf6);
    private static readonly Color Yellow = new(0xf4, 0xc4, 0x30);
    private static readonly Color Mint = new(0x86, 0xe3, 0xcc);

    internal const int CardWidth = 260;
    private const int CardHeight = 150;
    private const int BannerHeight = 22;

    private readonly DrawBatch batch;
    private readonly AtlasPicture pixel;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly ContentAssets? assets;

    public SponsorOverlay(GraphicsDevice device, TextureCache textures, FontCache fonts, ContentAssets? assets)
    {
        batch = new DrawBatch(device);
        pixel = textures.Pixel;
        this.textures = textures;
        this.fonts = fonts;
        this.assets = assets;
    }

    /// <summary>Where the card's close box was last drawn, in window pixels; empty without a card.</summary>
    public Rectangle CloseBox { get; private set; }

    public void Draw(SponsorLayer layer, ScreenLayout layout)
    {
        // WorldScale is cut to a whole number, so each art pixel becomes an s by s square: 2.7
        // gives 2, and 0.6 is raised to 1.
        var s = Math.Max(1, (int)layout.WorldScale);
        // Cleared before the early return, so a draw without a card leaves no old box behind.
        CloseBox = Rectangle.Empty;
        if (layer.Card == null && !layer.BannerShown && layer.SavedScreenshot == null) return;
        batch.Begin(SamplerState.PointClamp);
        // A card hides the banner, so the notice is lifted only when the banner is really drawn.
        // The notice comes last and lies over a card.
        if (layer.BannerShown && !layer.CoversGame) DrawBanner(layer, layout, s);
        if (layer.Card is { } card) DrawCard(layer, card, layout, s);
        if (layer.SavedScreenshot is { } path) DrawNotice(Locale.Text("share_saved").Replace("{0}", path, StringComparison.Ordinal), layout, s, layer.BannerShown && !layer.CoversGame);
        batch.End();
    }

    private void DrawCard(SponsorLayer layer, SponsorCard card, ScreenLayout layout, int s)
    {
        var w = layout.World;
        batch.Draw(pixel, w, Outline * 0.7f);
        var box = new Rectangle(w.X + (w.Width - CardWidth * s) / 2, w.Y + (w.Height - CardHeight * s) / 2, CardWidth * s, CardHeight * s);
        Panel(box, s);
        var video = card.Kind == SponsorCardKind.Video;
        Text(video ? Locale.Text("sponsor_videotitle") : Locale.Text("sponsor_breaktitle"), new Point(box.X + 10 * s, box.Y + 9 * s), s, Yellow);

        // The close box in the top right corner.
        var close = new Rectangle(box.Right - 22 * s, box.Y + 6 * s, 16 * s, 16 * s);
        batch.Draw(pixel, close, Outline);
        batch.Draw(pixel, Inset(close, s), Steel);
        if (!Sprite("icon_close", new Point(close.X + 2 * s, close.Y + 2 * s), s)) Text("X", new Point(close.X + 5 * s, close.Y + 4 * s), s, White);
        CloseBox = close;

        // The scene inside: the station's logo and a crew member walking to and fro over a strip of floor.
        var stage = new Rectangle(box.X + 10 * s, box.Y + 26 * s, box.Width - 20 * s, 70 * s);
        batch.Draw(pixel, stage, Shadow);
        Sprite("logo", new Point(stage.X + (stage.Width - 85 * s) / 2, stage.Y + 6 * s), s);
        batch.Draw(pixel, new Rectangle(stage.X, stage.Bottom - 12 * s, stage.Width, 12 * s), Steel);
        var span = stage.Width - 20 * s;
        // The distance walked folds back at the far end: for s = 1 the span is 220, and at Clock 7
        // the phase is 280 % 440 = 280, so x is 440 - 280 = 160 on the way left. A crossing takes
        // 5.5 seconds at any scale, because speed and span both grow with s.
        var phase = layer.Clock * 40 * s % (2 * span);
        var x = (int)(phase < span ? phase : 2 * span - phase);
        // Eight frames a second through a cycle of four: at Clock 0.3 the product 2.4 gives frame
        // 2.
        var frame = (int)(layer.Clock * 8) % 4;
        var walk = phase < span ? "player_walk_right" : "player_walk_left";
        Sprite($"{walk}/{frame}", new Point(stage.X + x, stage.Bottom - 34 * s), s);

        var below = stage.Bottom + 8 * s;
        // A finished video stays up because SponsorLayer.Advance keeps it for RewardShownSeconds
        // more, while an interstitial is taken down as soon as its time is up. The return below
        // leaves out the countdown, the bar and the closing hint.
        if (video && card.Finished)
        {
            Sprite("icon_check", new Point(box.X + 12 * s, below), s);
            Text(Locale.Text("sponsor_earned"), new Point(box.X + 30 * s, below + 2 * s), s, Mint);
            return;
        }
        var left = card.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Text((video ? Locale.Text("sponsor_rewardin") : Locale.Text("sponsor_backin")).Replace("{0}", left, StringComparison.Ordinal), new Point(box.X + 12 * s, below), s, White);
        var bar = new Rectangle(box.X + 12 * s, below + 12 * s, box.Width - 24 * s, 6 * s);
        batch.Draw(pixel, bar, Outline);
        // Grows while the number above it counts down. At s = 1 the inner width is 234, so 2 of 5
        // seconds fill 93.6, cut to 93.
        var fill = (int)((bar.Width - 2 * s) * Math.Clamp(card.Elapsed / card.Seconds, 0, 1));
        batch.Draw(pixel, new Rectangle(bar.X + s, bar.Y + s, fill, bar.Height - 2 * s), video ? Yellow : Blue);
        Text(video ? Locale.Text("sponsor_closevideo") : Locale.Text("sponsor_close"), new Point(box.X + 12 * s, below + 22 * s), s, Pale);
    }

    private void DrawBanner(SponsorLayer layer, ScreenLayout layout, int s)
    {
        var w = layout.World;
        var strip = new Rectangle(w.X, w.Bottom - BannerHeight * s, w.Width, BannerHeight * s);
        batch.Draw(pixel, strip, Outline);
        batch.Draw(pixel, new Rectangle(strip.X, strip.Y + s, strip.Width, strip.Height - s), Navy);
        // Cut to -1, 0 or 1 before scaling, so the icon moves by whole art pixels: a sine of 0.9
        // gives 1.35, thus 1, and 0.5 gives 0.75, thus 0.
        var bob = (int)(Math.Sin(layer.Clock * 3) * 1.5) * s;
        Sprite("icon_points", new Point(strip.X + 6 * s, strip.Y + 5 * s + bob), s);
        Text(Locale.Text("sponsor_banner"), new Point(strip.X + 24 * s, strip.Y + 8 * s), s, White);
    }

    private void DrawNotice(string notice, ScreenLayout layout, int s, bool aboveBanner)
    {
        // Along the bottom, where the game keeps nothing it needs to show, and above the banner when it is there.
        var w = layout.World;
        var bottom = w.Bottom - (aboveBanner ? BannerHeight * s : 0);
        var strip = new Rectangle(w.X, bottom - 18 * s, w.Width, 18 * s);
        batch.Draw(pixel, strip, Outline * 0.85f);
        Text(notice, new Point(strip.X + 6 * s, strip.Y + 6 * s), s, Mint);
    }

    private void Panel(Rectangle box, int s)
    {
        // Each layer covers all but the rim of the one before, so the order matters: 1 * s of
        // Outline, 1 * s of Pale, 2 * s of Steel, then Navy.
        batch.Draw(pixel, box, Outline);
        batch.Draw(pixel, Inset(box, s), Pale);
        batch.Draw(pixel, Inset(box, 2 * s), Steel);
        batch.Draw(pixel, Inset(box, 4 * s), Navy);
    }

    private static Rectangle Inset(Rectangle r, int by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>
    /// Draws at the sprite's own size times s, or draws nothing and returns false when there are no
    /// assets, no such sprite or no texture for it. The close box uses that to fall back to a
    /// letter.
    /// </summary>
    private bool Sprite(string name, Point topLeft, int s)
    {
        if (assets?.SpriteAt("sprites/" + name) is not { } sprite || textures.For(sprite) is not { } texture) return false;
        batch.Draw(texture, new Rectangle(topLeft.X, topLeft.Y, sprite.Width * s, sprite.Height * s), Color.White);
        return true;
    }

    private void Text(string text, Point topLeft, int s, Color colour)
    {
        if (fonts.For(null) is not { } atlas) return;
        // A shadow one font pixel down and right keeps the letters readable on any colour.
        atlas.DrawLine(batch, text, new Vector2(topLeft.X + s, topLeft.Y + s), s, Outline);
        atlas.DrawLine(batch, text, new Vector2(topLeft.X, topLeft.Y), s, colour);
    }

    public void Dispose()
    {
        // The caches came in through the constructor and are not disposed here; the batch was made
        // by this class.
        batch.Dispose();
    }
}
