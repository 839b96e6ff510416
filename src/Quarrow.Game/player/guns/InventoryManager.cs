using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Game.Audio;
using Quarrow.Game.Localization;
using Quarrow.Game.State;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Player.Guns;

/// <summary>
/// The player's guns by number. Equips one gun at a time, switches to the next owned gun on the switch input, and
/// falls back to the basic gun, number 0, when a gun breaks. Which guns are owned and which is equipped lives in the
/// state object, so both outlast the scene.
/// </summary>
public sealed class InventoryManager : Component
{
    public const string ChangeGunButton = InputNames.ChangeGun;
    public const string InventoryScreenButton = InputNames.GunInventory;

    /// <summary>The gun objects, by gun number.</summary>
    public List<GameObject> guns = new();

    /// <summary>Localized gun names by number, filled before the first frame; the shop reads them.</summary>
    public List<string> gunNames = new();

    /// <summary>The number the next switch searches from.</summary>
    [NotData] public int activeGun;

    /// <summary>Search cursor of the switch.</summary>
    [NotData] public int i;

    /// <summary>Played on every switch input, whether or not another gun is owned.</summary>
    public AudioClip? changeGunSound;

    protected override void OnFirstFrame()
    {
        var state = GlobalControl.Of(Simulation);
        activeGun = state != null ? state.activatedGun : 0;
        SetOwned(activeGun, true);
        foreach (var g in guns) FindGun(g)?.ReadShownStats();
        DeactivateGuns();
        SetGunActive(activeGun);
        for (var k = 0; k < guns.Count; k++)
        {
            var name = Locale.Text(Gun.NameKeyPrefix + (k + 1).ToString(CultureInfo.InvariantCulture));
            if (k < gunNames.Count) gunNames[k] = name;
            else gunNames.Add(name);
        }
    }

    protected override void OnFrame()
    {
        var input = Simulation.Input();
        if (!input.GetButtonDown(ChangeGunButton) && !input.GetOnScreenButtonDown(InventoryScreenButton)) return;
        PlaySwitchSound();
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        var found = NextOwned(state);
        if (found < 0) return;
        activeGun = found;
        SetGunActive(found);
    }

    /// <summary>
    /// The first owned gun after the cursor, wrapping round to the cursor itself, that is not the gun in hand. A gun
    /// picked up or bought is equipped without moving the cursor, and the plain search from the cursor would land on
    /// that very gun: the press would change nothing the player can see.
    /// </summary>
    private int NextOwned(GlobalControl state)
    {
        var inHand = state.activatedGun;
        for (var step = 1; step <= guns.Count; step++)
        {
            i = (activeGun + step) % guns.Count;
            if (i != inHand && Owned(state, i)) return i;
        }
        return -1;
    }

    /// <summary>Equips gun <paramref name="whichGun"/>: only its object stays active. The next switch still searches from <see cref="activeGun"/>, passing over the gun in hand.</summary>
    public void SetGunActive(int whichGun)
    {
        DeactivateGuns();
        var chosen = guns[whichGun];
        chosen.SetActive(true);
        FindGun(chosen)?.initializeGun();
        if (GlobalControl.Of(Simulation) is { } state) state.activatedGun = whichGun;
    }

    public void DeactivateGuns()
    {
        foreach (var g in guns) g.SetActive(false);
    }

    /// <summary>Marks gun <paramref name="whichGun"/> as owned.</summary>
    public void ActivateGuns(int whichGun)
    {
        SetOwned(whichGun, true);
    }

    /// <summary>A broken gun is lost and the basic gun comes back; breaking the basic gun only resets its wear.</summary>
    public void DeactivateBrokenGun(int whichGun)
    {
        var state = GlobalControl.Of(Simulation);
        if (whichGun >= 1)
        {
            guns[whichGun].SetActive(false);
            SetOwned(whichGun, false);
        }
        guns[0].SetActive(true);
        FindGun(guns[0])?.initializeGun();
        if (state != null) state.activatedGun = 0;
    }

    private static bool Owned(GlobalControl state, int gun) => gun < state.gunsAvailable.Length && state.gunsAvailable[gun];

    /// <summary>
    /// A list of owned guns shorter than the inventory (a scene that sets none, a save from a smaller inventory) counts
    /// the missing guns as not owned, and grows when one of them is gained, rather than stopping the inventory.
    /// </summary>
    private void SetOwned(int gun, bool owned)
    {
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        if (gun >= state.gunsAvailable.Length)
        {
            if (!owned) return;
            var list = state.gunsAvailable;
            Array.Resize(ref list, Math.Max(gun + 1, guns.Count));
            state.gunsAvailable = list;
        }
        state.gunsAvailable[gun] = owned;
    }

    private static Gun? FindGun(GameObject gunObject) =>
        gunObject.GetComponent<Gun>() ?? gunObject.GetComponentInChildren<Gun>(includeInactive: true);

    private void PlaySwitchSound()
    {
        var sound = SoundManager.Of(Simulation);
        if (sound == null || changeGunSound == null) return;
        sound.RandomizeSfx(sound.One(changeGunSound));
    }
}
