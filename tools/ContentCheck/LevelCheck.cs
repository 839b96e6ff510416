using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Physics;
using Quarrow.Game.Hud;
using Quarrow.Game.Maps;

namespace Quarrow.Tools.ContentCheck;

/// <summary>
/// The level check: a loaded level can be played through. Walking over the map's floor from the player's start,
/// every locked door must be opened by a console that can be reached before it, the level end must be reached
/// through the doors once opened, and every station object must be reachable. The search runs on the map's plan
/// (<see cref="MapLayout"/>) and the scene's objects, whose components are read by the names of their types and
/// fields, so the check follows the station components wherever they live.
/// </summary>
public sealed class LevelCheck
{
    /// <summary>The component types and fields the check reads, by name.</summary>
    public sealed record Names(string Door, string Console, string End)
    {
        public static readonly Names Game = new("Gates", "IteractController", "LevelEnd");
    }

    /// <summary>Console kinds that unlock the door whose number their "gateToOpen" names.</summary>
    private static readonly string[] UnlockingKinds = { "gateUnlocker", "hal9000" };

    private const float DefaultReach = 1.5f;

    private readonly Simulation sim;
    private readonly Names names;
    private readonly List<string> problems = new();
    private MapLayout layout = null!;
    private bool[] open = Array.Empty<bool>();

    private LevelCheck(Simulation sim, Names names)
    {
        this.sim = sim;
        this.names = names;
    }

    /// <summary>What stops the level loaded in <paramref name="sim"/> from being played through; empty when nothing does.</summary>
    /// <param name="needsEnd">Whether the level must have an end (every level of the build list does).</param>
    /// <param name="languages">Each language's keys, by language name: every text key the level names must be in all.</param>
    public static List<string> Run(Simulation sim, Names names, bool needsEnd, IReadOnlyDictionary<string, HashSet<string>> languages)
    {
        var check = new LevelCheck(sim, names);
        check.Search(needsEnd);
        check.TextKeys(languages);
        return check.problems;
    }

    /// <summary>Text keys are the values of fields named "localizationKey" or ending in "TextKey", as the content tests read them.</summary>
    private void TextKeys(IReadOnlyDictionary<string, HashSet<string>> languages)
    {
        foreach (var o in sim.AllObjects())
        {
            foreach (var c in o.Components)
            {
                foreach (var m in DataMembers.For(c.GetType()))
                {
                    if (m.Type != typeof(string) || !(m.Name == "localizationKey" || m.Name.EndsWith("TextKey", StringComparison.Ordinal))) continue;
                    if (m.Get(c) is not string key || key.Length == 0) continue;
                    foreach (var (language, keys) in languages)
                    {
                        if (!keys.Contains(key)) problems.Add($"the text key '{key}' of '{o.Path}' {c.GetType().Name}.{m.Name} is missing in {language}");
                    }
                }
            }
        }
    }

    private sealed record Door(GameObject Object, int Number, bool Locked, List<int> Cells);

    private sealed record Console(GameObject Object, string Kind, int GateToOpen, float Reach);

    private void Search(bool needsEnd)
    {
        var found = MapLayout.Of(sim);
        if (found == null)
        {
            problems.Add("the scene builds no map");
            return;
        }
        layout = found;
        var player = sim.AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && Has(o, "PlayerController"));
        if (player == null)
        {
            problems.Add("the level has no player");
            return;
        }
        var doors = sim.AllObjects().Where(o => Has(o, names.Door)).Select(DoorOf).ToList();
        var consoles = sim.AllObjects().Where(o => Has(o, names.Console)).Select(ConsoleOf).ToList();
        var doorCells = new HashSet<int>(doors.SelectMany(d => d.Cells));
        open = new bool[layout.Width * layout.Height];
        for (var y = 0; y < layout.Height; y++)
        {
            for (var x = 0; x < layout.Width; x++)
            {
                var i = y * layout.Width + x;
                open[i] = layout.CellAt(x, y) == MapCell.Floor && (doorCells.Contains(i) || !Blocked(x, y, doors));
            }
        }

        var start = layout.CellOf(player.Transform.Position);
        if (!IsOpen(start.X, start.Y))
        {
            problems.Add($"the player's start ({Show(player.Transform.Position)}) is not on open floor");
            return;
        }
        var unlocked = new HashSet<Door>(doors.Where(d => !d.Locked));
        var consoleBefore = new Dictionary<Door, Console>();
        bool[] reached;
        while (true)
        {
            reached = Flood(start, doors.Where(d => !unlocked.Contains(d)));
            var more = false;
            foreach (var c in consoles)
            {
                if (!UnlockingKinds.Contains(c.Kind) || !Reaches(reached, c.Object.Transform.Position, c.Reach)) continue;
                foreach (var d in doors.Where(d => d.Number == c.GateToOpen && !unlocked.Contains(d)))
                {
                    unlocked.Add(d);
                    consoleBefore[d] = c;
                    more = true;
                }
            }
            if (!more) break;
        }

        foreach (var d in doors.Where(d => !unlocked.Contains(d)))
        {
            var own = consoles.Where(c => UnlockingKinds.Contains(c.Kind) && c.GateToOpen == d.Number).ToList();
            problems.Add(own.Count == 0
                ? $"the locked door '{d.Object.Path}' (number {d.Number}) is opened by no console"
                : $"the locked door '{d.Object.Path}' (number {d.Number}): its console {string.Join(", ", own.Select(c => $"'{c.Object.Path}'"))} cannot be reached before it");
        }
        var ends = sim.AllObjects().Where(o => Has(o, names.End)).ToList();
        if (ends.Count == 0 && needsEnd) problems.Add("the level has no level end");
        foreach (var end in ends)
        {
            if (!ReachesArea(reached, end)) problems.Add($"the level end '{end.Path}' cannot be reached from the player's start");
        }
        foreach (var c in consoles)
        {
            if (!Reaches(reached, c.Object.Transform.Position, c.Reach)) problems.Add($"the station object '{c.Object.Path}' ({c.Kind}) cannot be reached");
        }
    }

    /// <summary>Cells reached walking from <paramref name="start"/> with the given doors shut.</summary>
    private bool[] Flood((int X, int Y) start, IEnumerable<Door> shut)
    {
        var w = layout.Width;
        var closed = new HashSet<int>(shut.SelectMany(d => d.Cells));
        var reached = new bool[open.Length];
        var queue = new Queue<int>();
        var s = start.Y * w + start.X;
        reached[s] = true;
        queue.Enqueue(s);
        while (queue.TryDequeue(out var i))
        {
            var (x, y) = (i % w, i / w);
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (!IsOpen(nx, ny)) continue;
                var n = ny * w + nx;
                if (reached[n] || closed.Contains(n)) continue;
                reached[n] = true;
                queue.Enqueue(n);
            }
        }
        return reached;
    }

    private bool IsOpen(int x, int y) => x >= 0 && y >= 0 && x < layout.Width && y < layout.Height && open[y * layout.Width + x];

    /// <summary>Whether a fixed solid thing other than a door stands on the cell (a crate, a locker, a wall box).</summary>
    private bool Blocked(int x, int y, List<Door> doors)
    {
        var centre = layout.CentreOf(x, y);
        foreach (var c in sim.Physics().OverlapCircleAll(centre, 0.3f, PhysicsWorld.AllLayers, includeTriggers: false))
        {
            if (c.GameObject.GetComponentInParent<RigidBody>() is { Kind: not BodyKind.Static }) continue;
            if (doors.Any(d => IsUnder(c.GameObject, d.Object))) continue;
            return true;
        }
        return false;
    }

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == root) return true;
        }
        return false;
    }

    private bool Reaches(bool[] reached, Vector3 at, float radius)
    {
        for (var i = 0; i < reached.Length; i++)
        {
            if (reached[i] && Vector2.Distance(layout.CentreOf(i % layout.Width, i / layout.Width), new Vector2(at.X, at.Y)) <= radius) return true;
        }
        return false;
    }

    /// <summary>A zone is reached when a reached cell's middle lies in one of its colliders (half a cell of slack), or near its place.</summary>
    private bool ReachesArea(bool[] reached, GameObject zone)
    {
        var areas = zone.GetComponentsInChildren<Collider>(includeInactive: true).Select(MapLayout.WorldBox).ToList();
        if (areas.Count == 0) return Reaches(reached, zone.Transform.Position, DefaultReach);
        for (var i = 0; i < reached.Length; i++)
        {
            if (!reached[i]) continue;
            var p = layout.CentreOf(i % layout.Width, i / layout.Width);
            if (areas.Any(a => p.X >= a.Min.X - 0.5f && p.X <= a.Max.X + 0.5f && p.Y >= a.Min.Y - 0.5f && p.Y <= a.Max.Y + 0.5f)) return true;
        }
        return false;
    }

    private Door DoorOf(GameObject o)
    {
        var gate = Component(o, names.Door)!;
        var cells = layout.CellsUnder(o).Select(c => c.Y * layout.Width + c.X).ToList();
        return new Door(o, Read<int>(gate, "gateNumber"), Read<bool>(gate, "gateLocked"), cells);
    }

    private Console ConsoleOf(GameObject o)
    {
        var c = Component(o, names.Console)!;
        var reach = Read<float>(c, "detectPlayerRadius");
        return new Console(o, DataMembers.Find(c.GetType(), "iteractObject")?.Get(c)?.ToString() ?? "", Read<int>(c, "gateToOpen"), reach > 0 ? reach : DefaultReach);
    }

    private static bool Has(GameObject o, string typeName) => Component(o, typeName) != null;

    private static Component? Component(GameObject o, string typeName) => o.Components.FirstOrDefault(c => c.GetType().Name == typeName);

    private static T Read<T>(Component c, string field) where T : struct =>
        DataMembers.Find(c.GetType(), field)?.Get(c) is T v ? v : default;

    private static string Show(Vector3 p) => FormattableString.Invariant($"{p.X:0.##}, {p.Y:0.##}");

    /// <summary>Loads a scene and runs the check; a scene that does not load is one problem, its errors listed.</summary>
    public static List<string> Load(Engine.Headless.HeadlessRunner run, string scene, Names names, bool needsEnd, IReadOnlyDictionary<string, HashSet<string>> languages)
    {
        try
        {
            run.Load(scene);
        }
        catch (DocumentException e)
        {
            return new List<string> { e.Message };
        }
        run.Step();
        return Run(run.Simulation, names, needsEnd, languages);
    }
}
