using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Localization;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Player;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Dialogue;

/// <summary>
/// The player template in a level with the English texts loaded, and ways to put what the speech reacts to near the
/// player: an enemy, a gun on the floor, a story zone.
/// </summary>
internal sealed class SpeechRig : IDisposable
{
    public SpeechRig(int health = 200, ulong seed = 1)
    {
        Rig = new PlayerRig(seed, state: s => s.healthPoints = health);
        // The language is chosen once per process; the choice made here stands when the speech starts.
        Rig.Localized.InPlayersLanguage().InLanguage("English");
        Speech = Rig.Player.GameObject.GetComponentInChildren<PlayerText>(includeInactive: true)!;
        Bubble = Speech.GetComponent<TextMesh>()!;
    }

    public PlayerRig Rig { get; }
    public PlayerText Speech { get; }
    public TextMesh Bubble { get; }
    public GlobalControl State => Rig.State;

    /// <summary>The line on show, or null while the bubble is hidden.</summary>
    public string? Shown => Bubble.Enabled ? Bubble.Text : null;

    public void Step(int frames = 1) => Rig.Step(frames);

    public void StepSeconds(float seconds) => Rig.Step((int)MathF.Round(seconds * 30f));

    /// <summary>The English texts of <paramref name="prefix"/>first to <paramref name="prefix"/>last.</summary>
    public static HashSet<string> Texts(string prefix, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(n => Locale.Text(prefix + n)).ToHashSet();

    public GameObject EnemyNearby() => Rig.Enemy(new Vector3(3f, 0f, 0f));

    /// <summary>A trigger tagged <paramref name="tag"/> laid over the player, as a gun or a story zone lies on the floor.</summary>
    public GameObject Zone(string tag, int? number = null)
    {
        var z = Rig.Sim.CreateObject(tag + "Zone");
        z.SetActive(false);
        z.Tag = tag;
        z.Layer = Layers.NameToLayer(tag == ScriptTrigger.ZoneTag ? "Markers" : "Guns");
        z.Transform.Position = Rig.PlayerPosition;
        var c = z.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector2(2f, 2f);
        if (number is { } n) z.AddComponent<ScriptTrigger>().scriptTriggerNumber = n;
        z.SetActive(true);
        return z;
    }

    public void Dispose() => Rig.Dispose();
}
