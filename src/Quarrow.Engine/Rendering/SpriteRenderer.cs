using System.Numerics;
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Rendering;

/// <summary>
/// A sprite drawn at its object's place, turned and scaled with it. A negative scale mirrors the picture by itself:
/// the program draws with the object's world scale, and <see cref="MirrorX"/>/<see cref="MirrorY"/> combine the
/// flip flags with the sign of that scale.
/// </summary>
public sealed class SpriteRenderer : Renderer, ITinted
{
    /// <summary>The picture; nothing is drawn while it is empty.</summary>
    public Sprite? Sprite;

    /// <summary>Multiplies the picture's colours; the alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right.</summary>
    public bool FlipX;

    /// <summary>Mirrors the picture top to bottom.</summary>
    public bool FlipY;

    /// <summary>Whether the picture shows mirrored left to right, from the flag and the sign of the world scale.</summary>
    public bool MirrorX => FlipX != (Transform.LossyScale.X < 0f);

    /// <summary>Whether the picture shows mirrored top to bottom, from the flag and the sign of the world scale.</summary>
    public bool MirrorY => FlipY != (Transform.LossyScale.Y < 0f);

    /// <summary>Size in world units after the object's scale (always positive), or zero without a sprite.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Sprite == null) return Vector2.Zero;
            var s = Transform.LossyScale;
            var size = Sprite.WorldSize;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }
}
