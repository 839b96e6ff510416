using Quarrow.Engine.Input;

namespace Quarrow.Desktop.Input;

/// <summary>
/// Turns the controls that are down (or were tapped since the last frame) into the game's named buttons and axes,
/// through the bindings. The pad's stick adds to an axis; keys on both sides of an axis cancel out.
/// </summary>
internal sealed class ActionMapper
{
    private readonly Bindings bindings;

    public ActionMapper(Bindings bindings) => this.bindings = bindings;

    public void Write(InputFrame frame, Func<Control, bool> held, Func<Control, bool> tapped, System.Numerics.Vector2 stick)
    {
        foreach (var button in Bindings.Buttons) WriteButton(frame, button, held, tapped);
        foreach (var button in Bindings.MenuButtons) WriteButton(frame, button, held, tapped);
        frame.SetAxis(Bindings.Horizontal, Side(Bindings.Horizontal + "+", held, tapped) - Side(Bindings.Horizontal + "-", held, tapped) + stick.X);
        frame.SetAxis(Bindings.Vertical, Side(Bindings.Vertical + "+", held, tapped) - Side(Bindings.Vertical + "-", held, tapped) + stick.Y);
    }

    private void WriteButton(InputFrame frame, string button, Func<Control, bool> held, Func<Control, bool> tapped)
    {
        var controls = bindings.For(button);
        if (Any(controls, held)) frame.HoldButton(button);
        else if (Any(controls, tapped)) frame.TapButton(button);
    }

    private float Side(string action, Func<Control, bool> held, Func<Control, bool> tapped)
    {
        var controls = bindings.For(action);
        return Any(controls, held) || Any(controls, tapped) ? 1f : 0f;
    }

    private static bool Any(IReadOnlyList<Control> controls, Func<Control, bool> test)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            if (test(controls[i])) return true;
        }
        return false;
    }
}
