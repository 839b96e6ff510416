/*
 * Builds canvases, rectangles and buttons for interface tests and records what those objects are
 * told. A canvas comes first, since it sets the display size and serves as the parent passed to
 * Rect and Button; Button itself builds on Rect. The two probes turn calls into strings in order
 * of arrival, so a test can compare a whole sequence at once.
 */
using System.Numerics;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Tests.Interface;

/// <summary>Builds interface objects the way screens are laid out: a canvas, then rectangles under it.</summary>
internal static class Ui
{
    /// <summary>
    /// Positions and sizes under the canvas are in its own units: at 960 x 540 the scale is 0.5, so
    /// a 200 x 100 button covers 100 x 50 pixels.
    /// </summary>
    public static GameObject Canvas(Simulation sim, int screenWidth = 1920, int screenHeight = 1080, string name = "Canvas")
    {
        Display.Of(sim).SetSize(screenWidth, screenHeight);
        var canvas = sim.CreateObject(name);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A rectangle anchored at the parent's bottom left, its pivot at its own bottom left.</summary>
    public static RectTransform Rect(Simulation sim, string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = sim.CreateObject(name, parent.Transform);
        var r = o.AddComponent<RectTransform>();
        // With both anchors on one point the rectangle does not stretch with its parent, and
        // SizeDelta is its whole size.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    public static Button Button(Simulation sim, string name, GameObject parent, float x, float y, float w = 200, float h = 100)
    {
        var r = Rect(sim, name, parent, x, y, w, h);
        // The image gives the button a graphic, which puts it in the drawing list.
        r.GameObject.AddComponent<Image>();
        return r.GameObject.AddComponent<Button>();
    }
}

/// <summary>Writes the pointer events it receives.</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public readonly List<string> Events = new();
    public Vector2 LastLocal;

    public void OnPointerDown(PointerEvent pointer) => Write("down", pointer);
    public void OnPointerUp(PointerEvent pointer) => Write("up", pointer);
    public void OnDrag(PointerEvent pointer) => Write("drag", pointer);

    private void Write(string what, PointerEvent p)
    {
        // Needs a RectTransform on the same object. LastLocal is overwritten by each event, so it
        // describes the latest one only.
        GetComponent<RectTransform>()!.TryScreenToLocal(p.Position, out LastLocal);
        // Pointer 1 pressed at (100, 75) gives "down#1@100,75"; coordinates are rounded to whole
        // pixels.
        Events.Add($"{what}#{p.PointerId}@{p.Position.X:0},{p.Position.Y:0}");
    }
}

/// <summary>The target of buttons wired in data.</summary>
public sealed class MenuProbe : Component
{
    public readonly List<string> Calls = new();
    public void Resume() => Calls.Add("Resume");
    public void ChoseGun(int gun) => Calls.Add($"ChoseGun({gun})");
    /// <summary>
    /// The invariant culture keeps 0.5 as "SetVolume(0.5)" on machines that write a decimal comma.
    /// </summary>
    public void SetVolume(float v) => Calls.Add($"SetVolume({v.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
}
