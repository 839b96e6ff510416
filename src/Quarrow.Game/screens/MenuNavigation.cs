using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Screens;

/// <summary>
/// Lets keys and a pad work a screen of buttons: the movement axes step the selection from button to button, "Fire"
/// and Enter press the selected one. The mouse needs nothing of it. <see cref="cursor"/> stands beside the selected
/// button so the player sees where the keys are.
/// </summary>
public sealed class MenuNavigation : Component
{
    /// <summary>An axis must pass this before a step is taken; it must come back under it before the next.</summary>
    public const float StepThreshold = 0.5f;

    /// <summary>The button selected when the screen starts; the first interactable button below this object when left out.</summary>
    public Button? firstSelected;

    /// <summary>A marker moved beside the selected button: its pivot (best its right middle) <see cref="cursorGap"/> left of the button.</summary>
    public RectTransform? cursor;

    /// <summary>Reference units between the cursor and the selected button.</summary>
    public float cursorGap = 12f;

    private float lastVertical;
    private float lastHorizontal;

    protected override void OnFirstFrame()
    {
        var first = firstSelected != null && firstSelected.IsInteractable ? firstSelected : FirstButton();
        first?.Select();
    }

    protected override void OnFrame()
    {
        var input = Simulation.Input();
        var ui = InterfaceSystem.Of(Simulation);
        if (ui.SelectedObject is not { } selected || selected.GetComponent<Button>() is not { IsInteractable: true })
        {
            FirstButton()?.Select();
        }
        var vertical = input.GetAxisRaw(InputNames.Vertical);
        var horizontal = input.GetAxisRaw(InputNames.Horizontal);
        if (Crossed(lastVertical, vertical)) ui.Navigate(vertical > 0f ? NavigateDirection.Up : NavigateDirection.Down);
        else if (Crossed(lastHorizontal, horizontal)) ui.Navigate(horizontal > 0f ? NavigateDirection.Right : NavigateDirection.Left);
        lastVertical = vertical;
        lastHorizontal = horizontal;
        if (input.GetButtonDown(InputNames.Fire) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.NumPadEnter)) ui.Submit();
    }

    protected override void OnLateFrame()
    {
        if (cursor == null) return;
        var selected = InterfaceSystem.Of(Simulation).SelectedObject?.GetComponent<RectTransform>();
        cursor.GameObject.SetActive(selected != null);
        if (selected == null) return;
        var centre = selected.WorldCentre;
        var scale = selected.WorldSize.X / MathF.Max(selected.Width, 1f);
        var x = centre.X - selected.WorldSize.X / 2f - cursorGap * scale;
        cursor.Transform.Position = new System.Numerics.Vector3(x, centre.Y, cursor.Transform.Position.Z);
    }

    private static bool Crossed(float before, float now) => MathF.Abs(now) >= StepThreshold && MathF.Abs(before) < StepThreshold;

    private Button? FirstButton()
    {
        var buttons = new List<Button>();
        GameObject.GetComponentsInChildren(buttons);
        return buttons.Find(b => b.IsInteractable);
    }
}
