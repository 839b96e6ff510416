using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Hud;

/// <summary>
/// Dims a button and its icons while the button cannot be pressed (the shield button without a charge), so the player
/// sees it is not usable.
/// </summary>
public sealed class DimWhenDisabled : Component
{
    /// <summary>The tint of the button's pictures while it cannot be pressed.</summary>
    public Color dimmed = new(1f, 1f, 1f, 0.4f);

    private readonly List<Image> images = new();
    private Selectable? button;
    private bool? shownUsable;

    protected override void OnFirstFrame()
    {
        button = GetComponent<Selectable>();
        GameObject.GetComponentsInChildren(images, includeInactive: true);
    }

    protected override void OnLateFrame()
    {
        if (button == null) return;
        var usable = button.IsInteractable;
        if (shownUsable == usable) return;
        shownUsable = usable;
        foreach (var image in images) image.Color = usable ? Color.White : dimmed;
    }
}
