namespace Quarrow.Game.Interaction;

public sealed partial class IteractController
{
    /// <summary>The kinds of station objects; the numbers are those the scenes and maps store.</summary>
    public enum IteractObject
    {
        locker = 0,
        computer = 1,
        gun = 2,
        gate = 3,
        gateUnlocker = 4,
        box = 5,
        firstAidKit = 6,
        companion = 7,
        weaponryComputer = 8,
        healthExtender = 9,
        powerShield = 10,
        speedIncreaser = 11,
        xpPack = 12,
        firePower = 13,
        captainLog = 14,
        companionDeadBody = 15,
        easterEgg = 16,
        recoveryCapsule = 17,
        recoveryConsole = 18,
        bed = 19,
        solarMachine = 20,
        robotBay = 21,
        securityConsole = 22,
        hal9000 = 23,
        container = 24,
    }

    /// <summary>When an object within reach shows its arrow (always only once per visit).</summary>
    internal enum Prompt
    {
        /// <summary>Only while no enemy is around.</summary>
        WhenCalm,
        /// <summary>Only while no enemy is around, and never again after a use.</summary>
        WhenCalmAndUnused,
        /// <summary>Whatever is around.</summary>
        Always,
        /// <summary>Whatever is around, while the door is locked.</summary>
        WhileDoorLocked,
    }

    /// <summary>
    /// What one kind is: the key of its name (null: the name is made otherwise or kept from the scene), when it
    /// prompts, whether it is a pick-up behind the start-up guard, and its action.
    /// </summary>
    internal readonly record struct KindRule(string? NameKey, Prompt Prompt, bool PickUp, Action<IteractController> Use);

    public const string DoorNameKey = "door";
    public const string ComputerNameKey = "computer";

    /// <summary>Every kind's rule, indexed by the kind's number.</summary>
    internal static readonly KindRule[] KindRules = BuildRules();

    private static KindRule[] BuildRules()
    {
        var rules = new Dictionary<IteractObject, KindRule>
        {
            [IteractObject.locker] = new("locker", Prompt.WhenCalmAndUnused, false, c => c.OpenContainer(dropRotation: 90f)),
            [IteractObject.box] = new("box", Prompt.WhenCalmAndUnused, false, c => c.OpenContainer(dropRotation: 0f)),
            [IteractObject.computer] = new(ComputerNameKey, Prompt.WhenCalmAndUnused, false, c => c.UseConsole()),
            [IteractObject.recoveryCapsule] = new("recoveryCapsule", Prompt.WhenCalmAndUnused, false, c => c.UseConsole()),
            [IteractObject.recoveryConsole] = new("recoveryconsole", Prompt.WhenCalmAndUnused, false, c => c.UseConsole()),
            [IteractObject.bed] = new("bed", Prompt.WhenCalmAndUnused, false, c => c.UseConsole()),
            [IteractObject.solarMachine] = new("solarbattery", Prompt.WhenCalmAndUnused, false, c => c.UseConsole()),
            [IteractObject.robotBay] = new("robotbay", Prompt.WhenCalmAndUnused, false, c => c.UseConsole()),
            [IteractObject.securityConsole] = new("securityconsole", Prompt.WhenCalmAndUnused, false, c => c.UseConsole()),
            [IteractObject.container] = new("container", Prompt.WhenCalmAndUnused, false, c => c.UseConsole()),
            [IteractObject.gateUnlocker] = new(ComputerNameKey, Prompt.WhenCalmAndUnused, false, c => c.UnlockDoors()),
            [IteractObject.hal9000] = new("hal9000", Prompt.WhenCalmAndUnused, false, c => c.UnlockDoors()),
            [IteractObject.weaponryComputer] = new("weaponryconsole", Prompt.WhenCalmAndUnused, false, c => c.OpenWeaponShop()),
            [IteractObject.captainLog] = new("captainconsole", Prompt.WhenCalmAndUnused, false, c => c.ReadCaptainLog()),
            [IteractObject.easterEgg] = new(null, Prompt.WhenCalmAndUnused, false, c => c.ShowEasterEgg()),
            [IteractObject.gate] = new(null, Prompt.WhileDoorLocked, false, c => c.TryLockedDoor()),
            [IteractObject.companion] = new(null, Prompt.Always, false, c => c.RecruitCompanion()),
            [IteractObject.companionDeadBody] = new(null, Prompt.WhenCalm, false, c => c.MournCompanion()),
            [IteractObject.gun] = new(null, Prompt.WhenCalm, true, c => c.PickUpGun()),
            [IteractObject.firstAidKit] = new("firstaidkit", Prompt.WhenCalm, true, c => c.UseFirstAidKit()),
            [IteractObject.healthExtender] = new("healthextender", Prompt.WhenCalm, true, c => c.ExtendHealth()),
            [IteractObject.powerShield] = new("powershield", Prompt.WhenCalm, true, c => c.PickUpShield()),
            [IteractObject.xpPack] = new("xppack", Prompt.WhenCalm, true, c => c.PickUpPoints()),
            [IteractObject.firePower] = new("firepower", Prompt.WhenCalm, true, c => c.RaiseFireRate()),
            [IteractObject.speedIncreaser] = new("speedincreaser", Prompt.WhenCalm, true, c => c.RaiseSpeed()),
        };
        var kinds = Enum.GetValues<IteractObject>();
        var table = new KindRule[kinds.Length];
        foreach (var kind in kinds) table[(int)kind] = rules[kind];
        return table;
    }
}
