using Quarrow.Engine;

namespace Quarrow.Game.Level;

/// <summary>
/// The lamp over a door: shows <see cref="lockedLamp"/> while the door on the same object is locked and
/// <see cref="openLamp"/> once a console has unlocked it, so the player can tell at a glance which doors will open.
/// </summary>
public sealed class DoorLamp : Component
{
    /// <summary>Shown while the door is locked.</summary>
    public GameObject? lockedLamp;

    /// <summary>Shown while the door opens to anyone who comes near.</summary>
    public GameObject? openLamp;

    private Gates? door;

    protected override void OnFirstFrame() => door = GetComponent<Gates>();

    protected override void OnFrame()
    {
        if (door == null) return;
        var locked = door.gateLocked;
        if (lockedLamp != null && lockedLamp.ActiveSelf != locked) lockedLamp.SetActive(locked);
        if (openLamp != null && openLamp.ActiveSelf == locked) openLamp.SetActive(!locked);
    }
}
