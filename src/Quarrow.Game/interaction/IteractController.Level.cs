using Quarrow.Engine.Animation;

namespace Quarrow.Game.Interaction;

// The parts of the level's interface that pick-ups animate, reached through the level manager.
public sealed partial class IteractController
{
    private Animator? GunDescriptionPanel() => null;

    private Animator? GunInventoryButton() => null;

    private Animator? ShieldButton() => null;
}

public sealed partial class IteractController
{
    private void RecordCompanion(int which)
    {
        if (Quarrow.Game.State.GlobalControl.Of(Simulation) is { } state && which >= 0 && which < state.companionsAvailable.Length) state.companionsAvailable[which] = true;
    }
}
