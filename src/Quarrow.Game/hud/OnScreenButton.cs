using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;

namespace Quarrow.Game.Hud;

/// <summary>
/// An on-screen button of the level's interface: while a finger (or the mouse) holds it down, the input button of
/// <see cref="buttonName"/> is held, so the guns and the inventory hear it exactly as they hear a key or a pad button.
/// It shows <see cref="pressedSprite"/> while held. Several fingers may hold it; it lets go when the last one lifts, and
/// at once when the button is hidden, so a hidden button never keeps firing.
/// </summary>
public sealed class OnScreenButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The input button pressed while the button is held ("Fire", "GunInventory").</summary>
    public string buttonName = "";

    /// <summary>The button's face; its sprite swaps to <see cref="pressedSprite"/> while held. The own image when left out.</summary>
    public Image? face;

    /// <summary>The face's picture while held; the face keeps its picture when left out.</summary>
    public Sprite? pressedSprite;

    private readonly List<int> holders = new(2);
    private Sprite? releasedSprite;

    /// <summary>True while at least one pointer holds the button down.</summary>
    public bool IsHeld => holders.Count > 0;

    protected override void OnCreated()
    {
        face ??= GetComponent<Image>();
        releasedSprite = face?.Sprite;
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (holders.Contains(pointer.PointerId)) return;
        holders.Add(pointer.PointerId);
        if (holders.Count > 1) return;
        Simulation.Input().PressOnScreenButton(buttonName);
        if (face != null && pressedSprite != null) face.Sprite = pressedSprite;
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (!holders.Remove(pointer.PointerId) || holders.Count > 0) return;
        LetGo();
    }

    protected override void OnDisabled()
    {
        if (holders.Count == 0) return;
        holders.Clear();
        LetGo();
    }

    private void LetGo()
    {
        Simulation.Module<InputModule>()?.ReleaseOnScreenButton(buttonName);
        if (face != null && pressedSprite != null) face.Sprite = releasedSprite;
    }
}
