using System.Globalization;
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Navigation;
using Quarrow.Engine.Physics;
using Quarrow.Game.Audio;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Game.Arena;

/// <summary>
/// Sends an arena's waves one after the other: the next wave comes <see cref="ArenaWave.delayBefore"/> seconds after
/// nothing of the enemy side is left standing, which counts what the waves brought and what bosses called in. An enemy
/// stops counting when it is destroyed, switched off, no longer carries the enemy tag (a dead body drops it) or says it
/// is dead, and when no walker could reach it from the player (it landed beyond the hall's walls): a wave never waits
/// for an enemy nobody can reach. A wave without a template or a spawn point is reported when the arena is made, not
/// when its turn comes.
/// </summary>
public sealed class WaveDirector : Component
{
    /// <summary>The waves in order.</summary>
    public List<ArenaWave> waves = new();

    /// <summary>The tag of a live enemy.</summary>
    public string enemyTag = "Enemy";

    /// <summary>Shows the wave under way as "wave/waves"; may be absent.</summary>
    public TextField? waveText;

    /// <summary>Shown once the last wave is gone; may be absent.</summary>
    public GameObject? clearedNotice;

    /// <summary>Played when a wave comes; may be absent.</summary>
    public AudioClip? waveSound;

    /// <summary>
    /// A spawn point with children is a set of hatches: a group comes in at the hatch nearest the player that is at
    /// least this far from it (the second group of a wave at the second nearest, and so on), so a wave always lands
    /// within reach of the fight but never on top of the player.
    /// </summary>
    public float safeDistance = 6f;

    /// <summary>
    /// The fallen of a wave are taken away when the next wave comes. A boss's health bar shows the first boss of the
    /// scene, so a fallen boss left lying would keep the next boss's bar on the dead one.
    /// </summary>
    public bool clearFallen;

    /// <summary>
    /// Seconds after the player falls before the arena starts over from its first wave, with the player's health back
    /// and the points kept; 0 leaves the fallen player lying.
    /// </summary>
    public float restartDelay = 4f;

    /// <summary>Layers whose fixed colliders are the hall's walls; with none, every standing enemy counts as reachable.</summary>
    public LayerMask wallLayers;

    /// <summary>Seconds between two looks for enemies out of the player's reach.</summary>
    public float reachCheckInterval = 2f;

    /// <summary>
    /// The look for enemies out of reach is made only while at most this many stand: a way is searched for each, and
    /// one out of reach holds a wave back only once the others have fallen.
    /// </summary>
    public const int ReachCheckCrowd = 4;

    /// <summary>Seconds since the player fell; 0 while the player stands.</summary>
    [NotData] public float fallenFor;

    /// <summary>Index of the wave that came last; -1 before the first.</summary>
    [NotData] public int currentWave = -1;

    /// <summary>Seconds waited so far for the next wave.</summary>
    [NotData] public float waited;

    /// <summary>Every wave has come and gone.</summary>
    [NotData] public bool finished;

    private PlayerController? player;
    private readonly List<GameObject> tagged = new();
    private readonly List<GameObject> members = new();
    private readonly List<(float Distance, Transform Hatch)> hatches = new();
    private readonly HashSet<GameObject> outOfReach = new();
    private FloorSearch? floor;
    private float sinceReachCheck;

    /// <summary>How many enemies are standing now.</summary>
    public int StandingEnemies
    {
        get
        {
            tagged.Clear();
            Simulation.FindObjectsWithTag(enemyTag, tagged);
            var n = 0;
            foreach (var o in tagged)
            {
                if (Stands(o) && !outOfReach.Contains(o)) n++;
            }
            return n;
        }
    }

    protected override void OnCreated()
    {
        for (var w = 0; w < waves.Count; w++)
        {
            var wave = waves[w];
            if (wave == null)
            {
                Log.Error($"{GameObject.Path}: wave {w + 1} is empty.");
                continue;
            }
            for (var g = 0; g < wave.groups.Count; g++)
            {
                var group = wave.groups[g];
                if (group?.template == null) Log.Error($"{GameObject.Path}: wave {w + 1}, group {g + 1} has no template.");
                else if (group.spawnPoint == null) Log.Error($"{GameObject.Path}: wave {w + 1}, group {g + 1} ({group.template.Name}) has no spawn point.");
            }
        }
        ShowProgress();
    }

    protected override void OnFirstFrame() => player = Simulation.FindObjectOfType<PlayerController>();

    protected override void OnFrame()
    {
        // A fallen player's object is switched off, so it is held from the start rather than looked up now.
        if (player is { isDead: true } && restartDelay > 0f)
        {
            fallenFor += Time.DeltaTime;
            if (fallenFor + 1e-4f >= restartDelay) StartOver();
            return;
        }
        if (finished) return;
        var standing = StandingEnemies;
        if (standing > 0 && standing <= ReachCheckCrowd) standing -= LookForEnemiesOutOfReach();
        if (standing > 0)
        {
            waited = 0f;
            return;
        }
        var next = currentWave + 1;
        if (next >= waves.Count)
        {
            finished = true;
            clearedNotice?.SetActive(true);
            return;
        }
        waited += Time.DeltaTime;
        if (waited + 1e-4f < (waves[next]?.delayBefore ?? 0f)) return;
        waited = 0f;
        StartWave(next);
    }

    /// <summary>Loads the arena afresh with the player's health full again.</summary>
    public void StartOver()
    {
        fallenFor = 0f;
        Log.Info($"{GameObject.SceneName}: the player fell in wave {currentWave + 1}; the arena starts over.");
        if (GlobalControl.Of(Simulation) is { } state) state.healthPoints = state.maxHealthPoints;
        Simulation.Scenes.LoadScene(GameObject.SceneName);
    }

    /// <summary>Brings wave <paramref name="index"/> at once, whatever is still standing.</summary>
    public void StartWave(int index)
    {
        if (clearFallen)
        {
            foreach (var m in members)
            {
                if (!m.IsDestroyed) Destroy(m);
            }
        }
        members.Clear();
        outOfReach.RemoveWhere(static o => o.IsDestroyed);
        currentWave = index;
        var wave = waves[index];
        if (wave != null)
        {
            for (var g = 0; g < wave.groups.Count; g++)
            {
                var group = wave.groups[g];
                if (group?.template == null || group.spawnPoint == null) continue;
                var at = EntryFor(group.spawnPoint, g);
                for (var k = 0; k < group.count; k++) members.Add(Spawn(group.template, at + Around(k, group.count, group.spread), 0f));
            }
            foreach (var o in wave.activate)
            {
                if (o == null) continue;
                o.SetActive(true);
                if (o.Tag == enemyTag) members.Add(o);
            }
        }
        ShowProgress();
        if (waveSound != null && SoundManager.Of(Simulation) is { } sound) sound.RandomizeSfx(sound.One(waveSound));
    }

    /// <summary>
    /// Where the <paramref name="order"/>-th group of a wave comes in through <paramref name="point"/>: the point itself,
    /// or for a set of hatches the hatch of that rank among those at least <see cref="safeDistance"/> from the player,
    /// nearest first (counting round when the wave has more groups than hatches; the farthest hatch when none is far enough).
    /// </summary>
    public Vector3 EntryFor(Transform point, int order)
    {
        if (point.ChildCount == 0) return point.Position;
        var player = Simulation.FindObjectOfType<PlayerController>();
        if (player == null) return point.GetChild(order % point.ChildCount).Position;
        var from = player.Transform.Position;
        hatches.Clear();
        for (var i = 0; i < point.ChildCount; i++)
        {
            var hatch = point.GetChild(i);
            var p = hatch.Position;
            hatches.Add((Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(from.X, from.Y)), hatch));
        }
        hatches.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var firstFar = hatches.FindIndex(h => h.Distance >= safeDistance);
        if (firstFar < 0) return hatches[^1].Hatch.Position;
        var usable = hatches.Count - firstFar;
        return hatches[firstFar + order % usable].Hatch.Position;
    }

    /// <summary>Every <see cref="reachCheckInterval"/> seconds, sets aside the standing enemies no way leads to from the player; returns how many it set aside now.</summary>
    private int LookForEnemiesOutOfReach()
    {
        sinceReachCheck += Time.DeltaTime;
        if (wallLayers == 0 || player == null || sinceReachCheck + 1e-4f < reachCheckInterval) return 0;
        sinceReachCheck = 0f;
        floor ??= new FloorSearch(this.Physics(), wallLayers);
        var from = player.Transform.Position;
        var found = 0;
        foreach (var o in tagged)
        {
            if (!Stands(o) || outOfReach.Contains(o)) continue;
            var p = o.Transform.Position;
            var player2 = new Vector2(from.X, from.Y);
            var enemy2 = new Vector2(p.X, p.Y);
            // A player squeezed into a gap narrower than the search's cells has no free cell to start from; the way
            // back from the enemy still finds him, since a goal counts by the free place nearest to it.
            if (floor.Reaches(player2, enemy2) || floor.Reaches(enemy2, player2)) continue;
            outOfReach.Add(o);
            found++;
            Log.Warning($"{GameObject.Path}: '{o.Path}' stands where nobody can reach it; wave {currentWave + 1} does not wait for it.");
        }
        return found;
    }

    /// <summary>Whether <paramref name="o"/> is an enemy still in the fight.</summary>
    public bool Stands(GameObject o) =>
        !o.IsDestroyed && o.ActiveInHierarchy && o.Tag == enemyTag && o.GetComponent<IMortal>() is not { IsDead: true };

    // The k-th of n copies on a circle, the first toward the top, so a group keeps its shape from run to run.
    private static Vector3 Around(int k, int n, float radius)
    {
        if (n <= 1) return Vector3.Zero;
        var a = MathF.PI * 0.5f + k * MathF.Tau / n;
        return new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
    }

    private void ShowProgress()
    {
        if (waveText == null) return;
        var shown = Math.Max(0, currentWave + 1);
        waveText.Text = shown.ToString(CultureInfo.InvariantCulture) + "/" + waves.Count.ToString(CultureInfo.InvariantCulture);
    }
}
