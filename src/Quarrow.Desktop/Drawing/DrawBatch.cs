using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// The sprite batch every drawer writes through, with the target changes between its runs. It can keep a copy of
/// everything it was given (<see cref="Recording"/>), so the same frame can be replayed through a bare sprite batch
/// and the two compared.
/// </summary>
internal sealed class DrawBatch : IDisposable
{
    private readonly SpriteBatch batch;

    public DrawBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        batch = new SpriteBatch(device);
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>When set, every command given is added to it as well as carried out.</summary>
    public List<DrawCommand>? Recording { get; set; }

    /// <summary>Draws into <paramref name="target"/> (null: the window) from now on, cleared first when a colour is given.</summary>
    public void Target(RenderTarget2D? target, Color? clear = null)
    {
        Recording?.Add(new DrawCommand { Kind = DrawCommandKind.Target, RenderTarget = target, Color = clear ?? default, Clears = clear != null });
        GraphicsDevice.SetRenderTarget(target);
        if (clear is { } c) GraphicsDevice.Clear(c);
    }

    public void Begin(SamplerState sampler, RasterizerState? rasterizer = null, Rectangle? scissor = null)
    {
        Recording?.Add(new DrawCommand { Kind = DrawCommandKind.Begin, Sampler = sampler, Rasterizer = rasterizer, Scissor = scissor });
        if (scissor is { } s) GraphicsDevice.ScissorRectangle = s;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, DepthStencilState.None, rasterizer ?? RasterizerState.CullNone);
    }

    public void Draw(in AtlasPicture picture, Vector2 position, Rectangle source, Color color, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects)
    {
        Recording?.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Texture = picture.Texture, Position = position, Source = source, Color = color, Rotation = rotation, Origin = origin, Scale = scale, Effects = effects });
        batch.Draw(picture.Texture, position, source, color, rotation, origin, scale, effects, 0f);
    }

    /// <summary>The whole picture at <paramref name="position"/>, turned about <paramref name="origin"/> (its pixels).</summary>
    public void Draw(in AtlasPicture picture, Vector2 position, Color color, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects) =>
        Draw(picture, position, picture.Source, color, rotation, origin, scale, effects);

    /// <summary>Part of a picture (<paramref name="part"/>, in the picture's own pixels) stretched over <paramref name="area"/>.</summary>
    public void Draw(in AtlasPicture picture, Rectangle area, Rectangle part, Color color)
    {
        var source = new Rectangle(picture.Source.X + part.X, picture.Source.Y + part.Y, part.Width, part.Height);
        Recording?.Add(new DrawCommand { Kind = DrawCommandKind.Stretched, Texture = picture.Texture, Area = area, Source = source, Color = color });
        batch.Draw(picture.Texture, area, source, color);
    }

    /// <summary>A whole picture, or a whole texture that is no atlas page (a render target), stretched over <paramref name="area"/>.</summary>
    public void Draw(Texture2D texture, Rectangle area, Color color)
    {
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Recording?.Add(new DrawCommand { Kind = DrawCommandKind.Stretched, Texture = texture, Area = area, Source = source, Color = color });
        batch.Draw(texture, area, source, color);
    }

    public void Draw(in AtlasPicture picture, Rectangle area, Color color) =>
        Draw(picture, area, new Rectangle(0, 0, picture.Source.Width, picture.Source.Height), color);

    public void End()
    {
        Recording?.Add(new DrawCommand { Kind = DrawCommandKind.End });
        batch.End();
    }

    public void Dispose() => batch.Dispose();
}

internal enum DrawCommandKind
{
    Target,
    Begin,
    Sprite,
    Stretched,
    End,
}

/// <summary>One thing a <see cref="DrawBatch"/> was asked to do, as a bare sprite batch would be asked it.</summary>
internal struct DrawCommand
{
    public DrawCommandKind Kind;
    public RenderTarget2D? RenderTarget;
    public bool Clears;
    public SamplerState? Sampler;
    public RasterizerState? Rasterizer;
    public Rectangle? Scissor;
    public Texture2D? Texture;
    public Vector2 Position;
    public Rectangle Area;
    public Rectangle Source;
    public Color Color;
    public float Rotation;
    public Vector2 Origin;
    public Vector2 Scale;
    public SpriteEffects Effects;
}
