using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Navigation;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Interaction;
using Quarrow.Game.Player;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Tools.LevelBot;

/// <summary>
/// Plays a level through its input only, as a player at the keyboard would: before every frame it looks at where the
/// player and the enemies stand and sets the walking axes, the fire button and the use button of a scripted input
/// source. It walks the route's steps one after the other along ways found round the walls, stops to shoot whenever
/// an enemy stands in sight and close, and presses use at the objects the route says to use. It never moves anything
/// itself.
/// </summary>
public sealed class RouteBot
{
    // Tuning: how a careful new player plays.
    private const float FightRange = 8.5f;      // an enemy this close and in sight is shot at before going on
    private const float ReachObject = 1.1f;     // close enough to an object to use it or to count as there
    private const float ReachCorner = 0.3f;
    private const float Clearance = 0.42f;      // the player's own radius and a little more
    private const float CellSize = 0.5f;
    private const int RepathFrames = 15;
    private const int UseTries = 6;
    private const int FramesBetweenUses = 12;
    private const int StuckFrames = 45;
    private const float KeepOff = 2.5f;         // backs away from an enemy closer than this
    private const float KeepOffBoss = 4.5f;     // and from a boss, whose fists and guard reach farther
    private const float EvadeLook = 1.6f;       // how far ahead a way out must be free
    private const float DoorwayRadius = 2f;
    private const int MissingFrames = 40;       // shooting this long without a hit: try another spot
    private const int SideFrames = 15;
    private const int StrafeFrames = 30;
    private const float HuntRange = 10f;        // the consoles' own "enemy near" check reaches 9
    private const float StrafePace = 0.6f;

    private readonly Simulation sim;
    private readonly ScriptedInputSource input;
    private readonly Route route;
    private readonly GridPathFinder finder = new(CellSize);
    private readonly List<Vector2> corners = new();
    private readonly List<GameObject> found = new();
    private readonly int wallMask = Layers.Mask("Walls");
    private readonly int blockMask = Layers.Mask("Walls");
    private readonly int bossLayer = Layers.NameToLayer("Boss");
    private readonly int evadeMask = Layers.Mask("Walls", "Doors");
    private readonly Func<int, int, bool> blocked;

    private int step;
    private int corner;
    private int framesOnStep;
    private int sinceRepath = int.MaxValue;
    private int usesDone;
    private int sinceUse;
    private int stuckFor;
    private int unstickFor;
    private Vector2 unstick;
    private Vector2 lastPosition;
    private Vector2 lastEvade;
    private List<Vector2>? doors;
    private Enemy? lastTarget;
    private int lastTargetHealth;
    private int missingFor;
    private int sideFor;
    private Vector2 side;
    private bool hunting;

    public RouteBot(Simulation sim, ScriptedInputSource input, Route route)
    {
        this.sim = sim;
        this.input = input;
        this.route = route;
        blocked = Blocked;
        input.SetControllers("Keyboard");
    }

    /// <summary>The frames at which the marked steps were done, by mark.</summary>
    public Dictionary<string, int> Marks { get; } = new();

    /// <summary>Every step is done.</summary>
    public bool Finished => step >= route.Steps.Count;

    /// <summary>The step being walked, for a message when a run does not get through.</summary>
    public string CurrentStep => Finished ? "(done)" : $"step {step + 1} ({route.Steps[step]})";

    /// <summary>Frames spent shooting at something.</summary>
    public int FightingFrames { get; private set; }

    /// <summary>Sets the input for the frame about to run.</summary>
    public void BeforeFrame(int frame)
    {
        // The first level's tutorial holds the game until it is closed: a player reads it and presses its done button,
        // which has the selection. Through the input, so that a recording of the run replays it.
        if (sim.FindObjectOfType<Tutorial>() is { tutorialScreenActive: true })
        {
            if (frame % 10 == 0) input.Tap(InputNames.Submit);
            Stand();
            return;
        }
        // The level that asks the rate-us question at its exit holds the game until it is answered: a player who has
        // just finished the level mostly says "later" (the back input).
        if (sim.FindObjectOfType<PauseScreen>() is { RateUsShown: true })
        {
            if (frame % 10 == 0) input.Tap(InputNames.Cancel);
            Stand();
            return;
        }
        // By its controller: other objects (the minimap's marker) carry the name "Player" too.
        var player = sim.FindObjectOfType<PlayerController>()?.GameObject;
        if (player == null)
        {
            Stand();
            return;
        }
        var here = Flat(player.Transform.Position);
        doors ??= FindDoors();
        var inDoorway = doors.Exists(d => Vector2.Distance(d, here) < DoorwayRadius);
        if (Enemy(here) is { } target && !inDoorway)
        {
            FightingFrames++;
            input.Press("Fire");
            var enemy = Flat(target.Transform.Position) + new Vector2(0f, 0.45f);
            var away = here - enemy;
            // A shot that never lands (cover between, a bad angle): step aside for a moment, as a player would.
            if (target != lastTarget || target.healthPoints < lastTargetHealth)
            {
                lastTarget = target;
                lastTargetHealth = target.healthPoints;
                missingFor = 0;
            }
            else if (++missingFor >= MissingFrames)
            {
                missingFor = 0;
                sideFor = SideFrames;
                side = Evade(here, new Vector2(-away.Y, away.X) * (frame % 2 == 0 ? 1f : -1f));
            }
            if (sideFor > 0)
            {
                sideFor--;
                Walk(side);
                return;
            }
            // Back off from one that comes too close, as a player does against claws and wrenches: into open floor,
            // never into a corner where it can pin the player down. One that keeps its distance and shoots is circled,
            // a second one way, a second the other, so its shots miss.
            if (away.Length() < (target.GameObject.Layer == bossLayer ? KeepOffBoss : KeepOff))
            {
                Walk(Evade(here, away));
                return;
            }
            var across = new Vector2(-away.Y, away.X) * ((frame / StrafeFrames) % 2 == 0 ? 1f : -1f);
            Walk(Evade(here, across) * StrafePace);
            return;
        }
        // In a doorway the bot keeps walking (shooting if it can): a fight in a door frame blocks the door.
        if (inDoorway && Enemy(here) != null) input.Press("Fire");
        else input.Release("Fire");
        if (Finished)
        {
            Stand();
            return;
        }
        var s = route.Steps[step];
        framesOnStep++;
        if (s.Wait is { } seconds)
        {
            Stand();
            if (framesOnStep >= seconds * 30f) Next(frame);
            return;
        }
        var goal = Goal(s);
        if (goal == null || (s.Use && Used(s)))
        {
            // Used, or gone (a pick-up taken): nothing left to do there.
            Next(frame);
            return;
        }
        if (hunting)
        {
            // An enemy behind a wall keeps the consoles from answering (they wait until no enemy is near): go and find
            // it, as a player would, and come back when it is down.
            var prey = NearestEnemy(here, HuntRange);
            if (prey == null)
            {
                hunting = false;
                usesDone = 0;
            }
            else goal = Flat(prey.Transform.Position);
        }
        var distance = Vector2.Distance(here, goal.Value);
        if (!hunting && distance <= ReachObject && (s.Point == null || distance <= ReachCorner * 2f))
        {
            Stand();
            if (!s.Use)
            {
                Next(frame);
                return;
            }
            if (sinceUse++ >= FramesBetweenUses)
            {
                sinceUse = 0;
                input.Tap("Iteract");
                usesDone++;
                if (usesDone >= UseTries && NearestEnemy(here, HuntRange) != null) hunting = true;
                else if (usesDone >= UseTries) Next(frame);
            }
            return;
        }
        if (sinceRepath++ >= RepathFrames || corner >= corners.Count)
        {
            finder.FindPath(here, goal.Value, blocked, corners);
            corner = 0;
            sinceRepath = 0;
        }
        while (corner < corners.Count - 1 && Vector2.Distance(here, corners[corner]) <= ReachCorner) corner++;
        var towards = corner < corners.Count ? corners[corner] - here : goal.Value - here;
        if (unstickFor > 0)
        {
            unstickFor--;
            Walk(unstick);
            return;
        }
        if (Vector2.Distance(here, lastPosition) < 0.02f)
        {
            if (++stuckFor >= StuckFrames)
            {
                // Caught on a corner or a body: step sideways for a moment.
                stuckFor = 0;
                unstickFor = 8;
                unstick = new Vector2(-towards.Y, towards.X);
                if (frame % 2 == 0) unstick = -unstick;
                unstick = unstick.LengthSquared() > 0 ? Vector2.Normalize(unstick) : Vector2.UnitX;
            }
        }
        else
        {
            stuckFor = 0;
        }
        lastPosition = here;
        Walk(towards.LengthSquared() > 1e-6f ? Vector2.Normalize(towards) : Vector2.Zero);
    }

    private void Next(int frame)
    {
        if (route.Steps[step].Mark is { } mark) Marks[mark] = frame;
        step++;
        framesOnStep = 0;
        usesDone = 0;
        hunting = false;
        sinceUse = FramesBetweenUses;
        sinceRepath = int.MaxValue;
        corners.Clear();
    }

    private Vector2? Goal(RouteStep s)
    {
        if (s.Point is { } p) return p;
        var target = sim.FindByName(s.Target!);
        return target == null ? null : Flat(target.Transform.Position);
    }

    /// <summary>The nearest living enemy in sight and in range, if any.</summary>
    private Enemy? Enemy(Vector2 here)
    {
        sim.FindObjectsWithTag("Enemy", found);
        var physics = sim.Physics();
        Enemy? best = null;
        var bestDistance = FightRange;
        foreach (var o in found)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.isDead) continue;
            var at = Flat(o.Transform.Position) + new Vector2(0f, 0.45f);
            var d = Vector2.Distance(here, at);
            if (d > bestDistance) continue;
            var aim = here + new Vector2(0f, 0.45f);
            if (d > 0.01f && physics.Raycast(aim, Vector2.Normalize(at - aim), d, wallMask, includeTriggers: false)) continue;
            best = e;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Of eight ways to step, the open one that best leads away from the enemy, keeping to the last one chosen.</summary>
    private Vector2 Evade(Vector2 here, Vector2 away)
    {
        var physics = sim.Physics();
        var from = Vector2.Normalize(away);
        var best = Vector2.Zero;
        var bestScore = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (physics.OverlapCircle(here + d * EvadeLook, Clearance, evadeMask, includeTriggers: false) != null) continue;
            if (physics.OverlapCircle(here + d * (EvadeLook * 2f), Clearance, evadeMask, includeTriggers: false) != null) continue;
            var score = Vector2.Dot(d, from) + 0.5f * Vector2.Dot(d, lastEvade);
            if (score <= bestScore) continue;
            bestScore = score;
            best = d;
        }
        lastEvade = best;
        return best;
    }

    /// <summary>Where the doors stand: the middles of the colliders on the doors' layer.</summary>
    private List<Vector2> FindDoors()
    {
        var layer = Layers.NameToLayer("Doors");
        return sim.FindObjectsOfType<BoxCollider>()
            .Where(c => c.GameObject.Layer == layer && !c.IsTrigger)
            .Select(c => Flat(c.Transform.Position) + new Vector2(0f, 0.75f)).ToList();
    }

    /// <summary>The object has done what using it does: a console or locker used, a pick-up taken.</summary>
    private bool Used(RouteStep s)
    {
        var target = s.Target == null ? null : sim.FindByName(s.Target);
        if (target == null) return true;
        var controller = target.GetComponent<IteractController>();
        return controller == null || !controller.Enabled || controller.hasBeenUsed;
    }

    /// <summary>The nearest living enemy, seen or not.</summary>
    private Enemy? NearestEnemy(Vector2 here, float range)
    {
        sim.FindObjectsWithTag("Enemy", found);
        Enemy? best = null;
        foreach (var o in found)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.isDead) continue;
            var d = Vector2.Distance(here, Flat(o.Transform.Position));
            if (d >= range) continue;
            best = e;
            range = d;
        }
        return best;
    }

    private bool Blocked(int x, int y) =>
        sim.Physics().OverlapCircle(finder.CentreOf(x, y), Clearance, blockMask, includeTriggers: false) != null;

    private void Walk(Vector2 direction)
    {
        input.SetAxis("Horizontal", direction.X);
        input.SetAxis("Vertical", direction.Y);
    }

    private void Stand() => Walk(Vector2.Zero);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
