namespace Quarrow.Engine.Interface;

/// <summary>How a selectable element looks right now; the program tints or swaps its picture by it.</summary>
public enum SelectableState
{
    Normal,
    /// <summary>A mouse pointer is over it.</summary>
    Highlighted,
    Selected,
    Pressed,
    Disabled,
}

/// <summary>
/// An element that can be selected by keys or a pad and pressed by the pointer. Navigation moves between live,
/// interactable selectables that are on the screen.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private InterfaceSystem? system;
    private int pressedBy;

    /// <summary>A selectable that is not interactable shows disabled and ignores presses, clicks and submits.</summary>
    public bool Interactable = true;

    /// <summary>
    /// False: the keys and the pad pass it by and never select it; only the pointer presses it. For an on-screen
    /// control that stands beside the screen's play, whose action has a key of its own: the keys that move in play
    /// would otherwise step the selection onto it, and a key that confirms on screens would press it by the way.
    /// </summary>
    public bool KeysReach = true;

    /// <summary>Tint of the element's own image in each state (multiplied with the image's colour).</summary>
    public Color NormalColor = Color.White;

    /// <summary>
    /// Tint while the selection is on it (the keys' and the pad's cursor, and the mouse's hover, which selects). The
    /// program also frames the selected element (<see cref="InterfaceSystem.SelectionFrame"/>), so none is needed.
    /// </summary>
    public Color SelectedColor = Color.White;

    /// <summary>Tint while a pointer is over it without selecting it (it was selected away by the keys).</summary>
    public Color HighlightedColor = Color.FromHex("#E4E8F0");

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor = Color.FromHex("#A8B0BC");

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor = Color.FromHex("#808088");

    /// <summary>The tint for the state it is in now.</summary>
    public Color Tint => State switch
    {
        SelectableState.Disabled => DisabledColor,
        SelectableState.Pressed => PressedColor,
        SelectableState.Selected => SelectedColor,
        SelectableState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    /// <summary>Whether the interface's selected object is this one.</summary>
    public bool IsSelected => system != null && system.SelectedObject == GameObject;

    /// <summary>How the element looks now: disabled, pressed, selected, highlighted or normal, in that order of precedence.</summary>
    public SelectableState State
    {
        get
        {
            if (!IsInteractable) return SelectableState.Disabled;
            if (pressedBy > 0) return SelectableState.Pressed;
            if (IsSelected) return SelectableState.Selected;
            return system != null && system.IsHovered(GameObject) ? SelectableState.Highlighted : SelectableState.Normal;
        }
    }

    /// <summary>Makes this the interface's selected object.</summary>
    public void Select() => (system ?? InterfaceSystem.Of(Simulation)).SetSelected(GameObject);

    /// <summary>A pointer went down on the element: it shows pressed.</summary>
    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (IsInteractable) pressedBy++;
    }

    /// <summary>The pointer that pressed it was released.</summary>
    public virtual void OnPointerUp(PointerEvent pointer)
    {
        if (pressedBy > 0) pressedBy--;
    }

    protected internal override void OnEnabled()
    {
        system ??= InterfaceSystem.Of(Simulation);
        system.Add(this);
    }

    protected internal override void OnDisabled()
    {
        pressedBy = 0;
        system?.Remove(this);
    }
}
