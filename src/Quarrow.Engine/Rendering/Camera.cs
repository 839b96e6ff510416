using System.Numerics;

namespace Quarrow.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis from its object's position, turned with the object's rotation.
/// Screen coordinates are pixels of <see cref="Display"/> with the origin at the bottom left and y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private Display? display;

    /// <summary>Half the visible height in world units; 11.25 shows the 360-pixel virtual screen at 16 pixels a unit.</summary>
    public float OrthographicSize = Display.VirtualHeight / Display.PixelsPerUnit / 2f;

    /// <summary>Colour the program clears the screen with before drawing the world.</summary>
    public Color BackgroundColor = Color.Black;

    private Display Screen => display ??= Display.Of(Simulation);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>The world-space size of what the camera shows.</summary>
    public Vector2 ViewSize => new(2f * OrthographicSize * Aspect, 2f * OrthographicSize);

    /// <summary>Screen pixels of a world point; z is the point's distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Screen;
        var cam = Transform.Position;
        var local = Transform.Rotate(world - cam, -Transform.Rotation);
        var view = ViewSize;
        var x = (local.X / view.X + 0.5f) * screen.Width;
        var y = (local.Y / view.Y + 0.5f) * screen.Height;
        return new Vector3(x, y, world.Z - cam.Z);
    }

    /// <summary>The world point under a screen pixel; the screen point's z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var screen = Screen;
        var view = ViewSize;
        var local = new Vector3((screenPoint.X / screen.Width - 0.5f) * view.X, (screenPoint.Y / screen.Height - 0.5f) * view.Y, 0f);
        var cam = Transform.Position;
        var world = Transform.Rotate(local, Transform.Rotation) + cam;
        return new Vector3(world.X, world.Y, cam.Z + screenPoint.Z);
    }

    protected internal override void OnEnabled() => Screen.Add(this);

    protected internal override void OnDisabled() => display?.Remove(this);
}
