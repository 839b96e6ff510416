using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.State;

/// <summary>A state object as a scene would bring it, and views of its fields for comparison.</summary>
public static class StateFixture
{
    public static readonly string[] ProgressFields =
    {
        "healthPoints", "activatedGun", "maxHealthPoints", "savedLevel", "didDie", "killedEnemies", "weaponryOn",
        "playerInvincibleOn", "shieldButtonOn", "moveSpeed", "firstGameEver", "gunsAvailable", "companionsAvailable", "compHealthPoints",
    };

    public static readonly string[] SettingsFields =
    {
        "xPoints", "qualityLevel", "graphicsOptimized", "sounds", "soundsOff", "music", "musicOff", "appLaunches",
        "joystickStaysInFixedPosition", "hardcoreON",
    };

    /// <summary>A template with scene values that differ from every file value the tests write.</summary>
    public static GameObject Template(Action<GlobalControl>? set = null)
    {
        var t = new GameObject("GlobalControl");
        var c = t.AddComponent<GlobalControl>();
        c.moveSpeed = 5.5f;
        c.healthPoints = 180;
        c.maxHealthPoints = 220;
        c.xPoints = 40;
        c.activatedGun = 2;
        c.gunsAvailable = [true, false, true, .. new bool[19]];
        c.savedLevel = "Level3";
        c.killedEnemies = 4;
        c.companionsAvailable = [false, true, false, false];
        c.compHealthPoints = [1500, 900, 1500, 1500];
        c.qualityLevel = 0;
        c.sounds = 1f;
        c.music = true;
        c.appLaunches = 2;
        set?.Invoke(c);
        return t;
    }

    public static string Path(HeadlessRunner run, string fileName) => SaveFiles.PathOf(run.Folders.Persistent, fileName);

    /// <summary>Loads a scene holding the template's copy and returns the state object.</summary>
    public static GlobalControl Start(HeadlessRunner run, GameObject? template = null, string scene = "Start")
    {
        var t = template ?? Template();
        run.Load(scene, sim => sim.Spawn(t));
        return GlobalControl.control;
    }

    /// <summary>Every data field of the state object, described as text so lists compare by their entries.</summary>
    public static Dictionary<string, string> Snapshot(GlobalControl c) =>
        DataMembers.For(typeof(GlobalControl))
            .Where(m => m.Info is System.Reflection.FieldInfo && (m.Type.IsPrimitive || m.Type == typeof(string) || m.Type.IsArray))
            .ToDictionary(m => m.Name, m => Records.Describe(m.Get(c)));

    public static string[] Changed(Dictionary<string, string> before, Dictionary<string, string> after) =>
        before.Keys.Where(k => before[k] != after[k]).OrderBy(k => k, StringComparer.Ordinal).ToArray();
}
