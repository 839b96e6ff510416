using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Navigation;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;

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

    private readonly Simulation sim;
    private readonly ScriptedInputSource input;
    private readonly Route route;
    private readonly GridPathFinder finder = new(CellSize);
    private readonly List<Vector2> corners = new();
    private readonly List<GameObject> found = new();
    private readonly int wallMask = Layers.Mask("Walls");
    private readonly int blockMask = Layers.Mask("Walls", "Interactive");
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
        var player = sim.FindByName("Player");
        if (player == null)
        {
            Stand();
            return;
        }
        var here = Flat(player.Transform.Position);
        if (Enemy(here) is { } enemy)
        {
            FightingFrames++;
            input.Press("Fire");
            // Back off a little from one that comes too close, as a player does against claws and wrenches.
            var away = here - enemy;
            Walk(away.Length() < 2.2f ? Vector2.Normalize(away) : Vector2.Zero);
            return;
        }
        input.Release("Fire");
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
        if (goal == null)
        {
            // The object is gone (a pick-up taken, a locker's content): nothing left to do there.
            Next(frame);
            return;
        }
        var distance = Vector2.Distance(here, goal.Value);
        if (distance <= ReachObject && (s.Point == null || distance <= ReachCorner * 2f))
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
                if (++usesDone >= UseTries) Next(frame);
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
    private Vector2? Enemy(Vector2 here)
    {
        sim.FindObjectsWithTag("Enemy", found);
        var physics = sim.Physics();
        Vector2? best = null;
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
            best = at;
            bestDistance = d;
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
