using System.Numerics;

namespace Quarrow.Engine.Interface;

/// <summary>
/// One pointer (a mouse button or a finger) as the interface sees it. The same object is handed to every handler of
/// that pointer and reused, so a handler that wants to keep a value copies it.
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(int pointerId) => PointerId = pointerId;

    /// <summary>The finger id, or the mouse's pointer id.</summary>
    public int PointerId { get; }

    /// <summary>Screen position in pixels, origin bottom left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True from press to release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The object that took the press (the handler found from the topmost element hit), or null.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object that takes the drags of this press, or null.</summary>
    public GameObject? DragTarget { get; internal set; }

    /// <summary>The object whose graphic was topmost under the pointer at the latest event, or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>True while a pointer that is not pressed moves over the screen (a mouse); a lifted finger hovers nothing.</summary>
    public bool IsHovering { get; internal set; }
}

/// <summary>A pointer went down on the element or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>A pointer that went down on the element was released (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>A pointer that went down on the element moved while pressed.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent pointer);
}

/// <summary>A pointer went down and up on the element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>The submit input (a key or a pad button) while the element is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>The four directions of keyboard and pad navigation.</summary>
public enum NavigateDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>The back input while the selection is inside the element (or it is the topmost panel that answers it).</summary>
public interface ICancelHandler
{
    void OnCancel();
}
