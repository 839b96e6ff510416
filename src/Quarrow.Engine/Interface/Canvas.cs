using System.Numerics;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Interface;

/// <summary>
/// The root of an interface drawn over the world in screen space. Its rectangle covers the screen; its children are
/// laid out in reference units (1920 x 1080 by default) and the whole canvas is scaled to the screen, so the world
/// positions of interface objects are screen pixels (origin bottom left, y up). Needs a <see cref="RectTransform"/>
/// on the same object.
/// </summary>
public sealed class Canvas : Component
{
    private InterfaceSystem? system;

    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>
    /// How the scale follows a screen of another shape: 0 follows the width, 1 the height, values between blend the two
    /// (geometrically), so a wider or taller window neither crops nor shrinks the layout much.
    /// </summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order draw on top and receive the pointer first.</summary>
    public int SortingOrder;

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Display.Of(Simulation);
            var rw = ReferenceResolution.X > 0f ? ReferenceResolution.X : 1f;
            var rh = ReferenceResolution.Y > 0f ? ReferenceResolution.Y : 1f;
            var w = MathF.Log2(screen.Width / rw);
            var h = MathF.Log2(screen.Height / rh);
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, w + (h - w) * m);
        }
    }

    /// <summary>The canvas rectangle in reference units: the screen divided by the scale.</summary>
    public Vector2 Size => Display.Of(Simulation).Size / ScaleFactor;

    /// <summary>A canvas at the top of its hierarchy covers the screen; a nested one only groups and sorts.</summary>
    public bool IsRoot => GetComponentInParentOf(Transform.Parent) == null;

    private static Canvas? GetComponentInParentOf(Transform? t) => t?.GameObject.GetComponentInParent<Canvas>();

    protected internal override void OnEnabled()
    {
        system ??= InterfaceSystem.Of(Simulation);
        system.Add(this);
        // Children created right after the canvas must already see it cover the screen.
        GetComponent<RectTransform>()?.Layout();
    }

    protected internal override void OnDisabled() => system?.Remove(this);
}
