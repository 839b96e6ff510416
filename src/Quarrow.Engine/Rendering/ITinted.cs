namespace Quarrow.Engine.Rendering;

/// <summary>Anything drawn with a colour an animation may fade or tint: sprites, text meshes, interface images and texts.</summary>
public interface ITinted
{
    Color Color { get; set; }
}
