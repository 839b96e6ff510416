namespace Quarrow.Engine.Interface;

/// <summary>
/// The scene's handle on the interface's selection: scenes place it on an object named "EventSystem" so screens can
/// find it and choose the selected element. The selection itself lives in <see cref="InterfaceSystem"/>.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The element selected when this object becomes active (the first button of a menu).</summary>
    public GameObject? FirstSelected;

    /// <summary>The frame drawn around the selected element; see <see cref="InterfaceSystem.SelectionFrame"/>.</summary>
    public Content.Sprite? SelectionFrame;

    /// <summary>The interface's selected object, or null.</summary>
    public GameObject? CurrentSelected => InterfaceSystem.Of(Simulation).SelectedObject;

    /// <summary>Makes <paramref name="selected"/> the interface's selected object.</summary>
    public void SetSelectedGameObject(GameObject? selected) => InterfaceSystem.Of(Simulation).SetSelected(selected);

    protected internal override void OnEnabled()
    {
        if (SelectionFrame != null) InterfaceSystem.Of(Simulation).SelectionFrame = SelectionFrame;
        if (FirstSelected != null) SetSelectedGameObject(FirstSelected);
    }
}
