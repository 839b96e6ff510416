using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Player;
using Quarrow.Game.Player.Guns;

namespace Quarrow.Game.Interaction;

/// <summary>
/// Makes a gun lying about look like the gun it gives: before its first frame it takes the picture of the player's
/// inventory gun that the object's <see cref="IteractController.whichGun"/> names, so a level sets only the number.
/// </summary>
public sealed class GunPickUpPicture : Component
{
    protected override void OnFirstFrame()
    {
        var which = GetComponent<IteractController>()?.whichGun ?? -1;
        var own = GetComponent<SpriteRenderer>();
        var inventory = Simulation.FindObjectOfType<PlayerController>()?.GetComponentInChildren<InventoryManager>(includeInactive: true);
        if (own == null || inventory == null || which < 0 || which >= inventory.guns.Count) return;
        var gun = inventory.guns[which];
        var picture = gun.GetComponent<SpriteRenderer>() ?? gun.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (picture?.Sprite != null) own.Sprite = picture.Sprite;
    }
}
