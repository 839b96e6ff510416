using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Navigation;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Tools.ArenaBot;

/// <summary>
/// Plays like a new player who has learned one thing: keep the trigger down and keep moving. It walks to fighting
/// range of the nearest enemy, circles it, backs off when it comes close, turns the other way when a wall stops it,
/// takes the next gun it owns when one breaks, and uses a first-aid kit when health runs low. An enemy behind a wall
/// it walks around to, along a path over the floor; one that no path reaches it leaves alone, as the arena does. A
/// target that has taken no hit for five seconds it walks right up to.
/// </summary>
internal sealed class Pilot
{
    /// <summary>Distances (units) the pilot keeps to the nearest enemy: closer than the first it backs off, farther than the second it closes in.</summary>
    public const float TooClose = 4.5f, TooFar = 7f;

    /// <summary>Frames over which the pilot checks whether a wall holds it, and the distance below which it counts as held.</summary>
    public const int StuckFrames = 15;
    public const float StuckDistance = 0.3f;

    /// <summary>Health below which the pilot uses a first-aid kit, if it has one left.</summary>
    public const int HealBelow = 70;

    /// <summary>Frames between two path searches toward an enemy out of sight.</summary>
    public const int RepathFrames = 15;

    private readonly HeadlessRunner run;
    private readonly int walls = Layers.Mask("Walls");
    private readonly GridPathFinder finder = new(0.5f);
    private readonly List<Vector2> corners = new();
    private readonly HashSet<Enemy> outOfReach = new();
    private FloorSearch? floor;
    private Vector2? waypoint;
    private Enemy? watched;
    private int watchedHealth;
    private int sinceDamage;

    /// <summary>Frames without a hit on the target after which the pilot stops circling and closes in on it.</summary>
    public const int PatienceFrames = 150;

    /// <summary>How near the pilot closes in when it has stopped circling.</summary>
    public const float ClosingDistance = 2.5f;
    private readonly Rng random;
    private float circle = 1f;
    private Vector3 lastCheck;
    private int frame;

    public Pilot(HeadlessRunner run, ulong seed, int kits, int kitWorth)
    {
        this.run = run;
        random = new Rng(seed ^ 0x9E3779B97F4A7C15UL);
        KitsLeft = kits;
        KitWorth = kitWorth;
    }

    /// <summary>Report each enemy given up as out of reach.</summary>
    public bool Trace { get; init; }

    public int KitsLeft { get; private set; }
    public int KitWorth { get; }
    public int KitsUsed { get; private set; }

    public void Steer()
    {
        frame++;
        var input = run.Input.SetControllers("Keyboard").Press("Fire");
        var player = run.Simulation.FindObjectOfType<PlayerController>();
        var state = GlobalControl.Of(run.Simulation);
        if (player == null || state == null || player.isDead) return;

        if (state.healthPoints < HealBelow && KitsLeft > 0)
        {
            KitsLeft--;
            KitsUsed++;
            state.healthPoints = Math.Min(state.maxHealthPoints, state.healthPoints + KitWorth);
        }
        TakeNextGunAfterABreak(state, input);

        var at = player.Transform.Position;
        if (frame % StuckFrames == 0)
        {
            if (Vector3.Distance(at, lastCheck) < StuckDistance) circle = -circle;
            lastCheck = at;
        }
        if (frame % 90 == 0 && random.Range(0, 4) == 0) circle = -circle;

        var target = Nearest(at);
        var move = Vector2.Zero;
        if (target != null && !InSight(at, target.Transform.Position))
        {
            move = AroundTheWalls(at, target);
        }
        else if (target != null)
        {
            var e = target.Transform.Position;
            var d = new Vector2(e.X - at.X, e.Y - at.Y);
            var dist = d.Length();
            var toward = dist > 1e-3f ? d / dist : Vector2.UnitX;
            var side = new Vector2(-toward.Y, toward.X) * circle;
            // A target that takes no hits is behind cover or out of the gun's reach: walk up to it.
            if (watched != target || target.healthPoints < watchedHealth) sinceDamage = 0;
            else sinceDamage++;
            watched = target;
            watchedHealth = target.healthPoints;
            var closing = sinceDamage > PatienceFrames;
            var radial = closing ? (dist > ClosingDistance ? 1f : 0f) : dist > TooFar ? 1f : dist < TooClose ? -1f : 0f;
            move = toward * radial + side * (closing ? 0.3f : 0.8f);
        }
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        input.SetAxis("Horizontal", move.X).SetAxis("Vertical", move.Y);
    }

    // A broken gun is lost and the basic gun comes back; a player then switches to the next gun he still has.
    private static void TakeNextGunAfterABreak(GlobalControl state, Quarrow.Engine.Input.ScriptedInputSource input)
    {
        if (state.activatedGun != 0) return;
        for (var g = 1; g < state.gunsAvailable.Length; g++)
        {
            if (!state.gunsAvailable[g]) continue;
            input.Tap("ChangeGun");
            return;
        }
    }

    /// <summary>Enemies standing that no path from the player reaches.</summary>
    public int OutOfReach => outOfReach.Count(e => !e.isDead && e.GameObject.ActiveInHierarchy);

    private Enemy? Nearest(Vector3 from)
    {
        Enemy? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in run.Simulation.FindObjectsOfType<Enemy>())
        {
            if (e.isDead || !e.GameObject.ActiveInHierarchy || outOfReach.Contains(e)) continue;
            var d = Vector3.DistanceSquared(e.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    // An enemy that stands against a wall or a crate has no free cell of its own: any free place next to it will do.
    private bool PathNear(Vector2 here, Vector2 there)
    {
        bool Blocked(int x, int y) => !floor!.IsFree(finder.CentreOf(x, y));
        if (finder.FindPath(here, there, Blocked, corners, 8000)) return true;
        // From a gap narrower than the cells the way out is found backwards, from the enemy to the free place nearest the player.
        if (finder.FindPath(there, here, Blocked, corners, 8000))
        {
            corners.Reverse();
            corners.Add(there);
            return true;
        }
        for (var ring = 1; ring <= 3; ring++)
        {
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.Tau / 8f;
                var near = there + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.75f * ring);
                if (floor!.IsFree(near) && finder.FindPath(here, near, Blocked, corners, 8000)) return true;
            }
        }
        return false;
    }

    private bool InSight(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Y + 0.6f);
        var d = new Vector2(to.X, to.Y + 0.6f) - a;
        var length = d.Length();
        return length < 1e-3f || !run.Simulation.Physics().Raycast(a, d / length, length, walls, includeTriggers: false);
    }

    private Vector2 AroundTheWalls(Vector3 at, Enemy target)
    {
        var here = new Vector2(at.X, at.Y + 0.25f);
        if (waypoint == null || frame % RepathFrames == 0)
        {
            floor ??= new FloorSearch(run.Simulation.Physics(), walls);
            var there = new Vector2(target.Transform.Position.X, target.Transform.Position.Y + 0.25f);
            waypoint = null;
            if (!PathNear(here, there))
            {
                if (Trace) Console.WriteLine($"  out of reach: {target.GameObject.Name} at {there}, player at {here}, free {floor.IsFree(here)}/{floor.IsFree(there)}, expanded {finder.Expanded}, reaches {floor.Reaches(here, there)}");
                outOfReach.Add(target);
                return Vector2.Zero;
            }
            foreach (var c in corners)
            {
                if (Vector2.Distance(c, here) > 0.3f) { waypoint = c; break; }
            }
        }
        if (waypoint is not { } w) return Vector2.Zero;
        var d = w - here;
        return d.Length() < 0.2f ? Vector2.Zero : Vector2.Normalize(d);
    }
}
