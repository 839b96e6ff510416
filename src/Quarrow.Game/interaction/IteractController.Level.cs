using Quarrow.Engine.Animation;

namespace Quarrow.Game.Interaction;

// The parts of the level's interface that guns and pick-ups animate, reached through the level manager.
public sealed partial class IteractController
{
    private Animator? GunDescriptionPanel() => levelManager?.gunDescriptionPanelAnim;

    private Animator? GunInventoryButton() => levelManager?.gunInventoryButton?.GetComponent<Animator>();

    private Animator? ShieldButton() => levelManager?.shield?.GetComponent<Animator>();
}
