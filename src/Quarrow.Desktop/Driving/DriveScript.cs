using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Quarrow.Engine;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Interface;

namespace Quarrow.Desktop.Driving;

/// <summary>
/// A script that plays the window as a person would: keys through the window's own key handling, the mouse in place
/// of the real one, a virtual pad through SDL, pictures saved at chosen moments and the state written to the log.
/// One step after another, each waiting the frames it says; the program exits after the last.
/// </summary>
/// <remarks>
/// Steps, one a line ('#' starts a comment): <c>frames N</c>; <c>key NAME</c> (tapped: down, up two frames later);
/// <c>hold KEY N</c> (down now, up N frames later; the next step runs at once, so holds overlap and a walk can be
/// steered and fired through: follow it with <c>frames N</c> to wait for it; holding a held key again keeps it down
/// until the later of the two ends); <c>mouse X Y</c> (window pixels from the top left); <c>click X Y</c>; <c>pad-attach</c>; <c>pad BUTTON</c> (A, B,
/// Start, DPadDown...: held three frames); <c>pad-axis AXIS VALUE</c> (LeftX, LeftY with down positive, -1..1);
/// <c>touch X Y</c> (a finger of a touch screen, down and up two frames later, through SDL's own events);
/// <c>shot FILE</c> (a PNG beside the script unless the path is rooted); <c>note</c> (logs "Drive: scene S, selected O");
/// <c>where</c> (logs "Drive: player at X, Y", in world units, or that the scene has no player);
/// <c>count TAG</c> (logs "Drive: N objects tagged T", the live objects of the tag: shots in flight, enemies);
/// <c>loading STEP</c> (a key, hold, click, touch or pad step made at the next loading screen instead of now; the steps
/// after it go on at once, so the one that starts the load comes next).
/// </remarks>
internal sealed class DriveScript : IDisposable
{
    private readonly List<string[]> steps = new();
    private readonly string folder;
    private readonly Log log;
    private int next;
    private int waitFrames;
    private readonly List<(int At, int AtUpdate, Func<bool>? Ready, Action Do)> later = new();
    private readonly Dictionary<Keys, int> heldUntil = new();
    private readonly List<string[]> atLoading = new();
    private int frame;
    private int updates;
    private int padHeld;
    private VirtualPad? pad;

    private DriveScript(string folder, Log log)
    {
        this.folder = folder;
        this.log = log;
    }

    public static DriveScript Load(string path, Log log)
    {
        var script = new DriveScript(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", log);
        var n = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            n++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (Problem(words) is { } problem) throw new InvalidDataException($"{path} line {n}: {problem}");
            script.steps.Add(words);
        }
        return script;
    }

    private static string? Problem(string[] w) => w[0] switch
    {
        "frames" when w.Length == 2 && int.TryParse(w[1], CultureInfo.InvariantCulture, out var f) && f >= 0 => null,
        "key" when w.Length == 2 && Enum.TryParse<Keys>(w[1], true, out _) => null,
        "hold" when w.Length == 3 && Enum.TryParse<Keys>(w[1], true, out _) && int.TryParse(w[2], CultureInfo.InvariantCulture, out var h) && h > 0 => null,
        "mouse" or "click" or "touch" when w.Length == 3 && int.TryParse(w[1], CultureInfo.InvariantCulture, out _) && int.TryParse(w[2], CultureInfo.InvariantCulture, out _) => null,
        "pad-attach" or "note" or "where" when w.Length == 1 => null,
        "pad" when w.Length == 2 && VirtualPad.IsButton(w[1]) => null,
        "pad-axis" when w.Length == 3 && VirtualPad.IsAxis(w[1]) && float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _) => null,
        "shot" or "count" when w.Length == 2 => null,
        "loading" when w.Length > 1 && w[1] is "key" or "hold" or "click" or "touch" or "pad" => Problem(w[1..]),
        _ => $"'{string.Join(' ', w)}' is not a step",
    };

    // The pad and the mouse are read once a window update, which may step several frames after a slow one (a
    // picture saved): a button let go within one update would never be seen down. Keys and fingers arrive as events.
    // A virtual pad button set through SDL sometimes takes many updates to show (after a picture has been saved, above
    // all), so a press is let go only once the program has read it down.
    private const int HeldUpdates = 2;
    private const int GiveUpFrames = 90;

    /// <summary>The window has read its devices once more.</summary>
    public void WindowUpdated() => updates++;

    /// <summary>Keys go down and up through these, as the window's key events would.</summary>
    public Action<Keys>? KeyDown { get; set; }
    public Action<Keys>? KeyUp { get; set; }

    /// <summary>Where the script's mouse is (window pixels) and whether its button is down.</summary>
    public Point Mouse { get; private set; } = new(-1, -1);
    public bool MouseDown { get; private set; }

    /// <summary>The window's size in pixels, for placing a finger across it.</summary>
    public Func<Point>? WindowSize { get; set; }

    /// <summary>A picture asked for: the window saves what it draws next there and clears this.</summary>
    public string? PendingShot { get; set; }

    public bool Finished => next >= steps.Count && waitFrames <= 0 && later.Count == 0 && heldUntil.Count == 0 && PendingShot == null;

    /// <summary>Runs at each window update while a loading screen shows: the steps kept for it.</summary>
    public void WhileLoading(Simulation sim)
    {
        if (atLoading.Count == 0) return;
        // They take the place of no step of the script: its own wait goes on after them.
        var wait = waitFrames;
        foreach (var step in atLoading)
        {
            log.Info($"Drive: '{string.Join(' ', step)}' while the loading screen shows.");
            Run(step, sim);
        }
        atLoading.Clear();
        waitFrames = wait;
    }

    /// <summary>Runs before each simulation frame: the steps that are due.</summary>
    public void BeforeFrame(Simulation sim)
    {
        frame++;
        for (var i = later.Count - 1; i >= 0; i--)
        {
            var (at, atUpdate, ready, _) = later[i];
            if (at > frame || atUpdate > updates) continue;
            // A held button waits until the program has read it down, but not for ever.
            if (ready != null && !ready())
            {
                if (frame < at + GiveUpFrames) continue;
                log.Warning("Drive: the program never read the held pad button down.");
            }
            later[i].Do();
            later.RemoveAt(i);
        }
        foreach (var (held, until) in heldUntil.ToArray())
        {
            if (until > frame) continue;
            heldUntil.Remove(held);
            KeyUp?.Invoke(held);
        }
        // The next steps wait for a held pad button to be let go, so their frames count from the press being seen.
        if (PendingShot != null || padHeld > 0) return;
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        while (next < steps.Count && waitFrames == 0 && PendingShot == null) Run(steps[next++], sim);
    }

    private void Run(string[] w, Simulation sim)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (w[0])
        {
            case "frames":
                waitFrames = int.Parse(w[1], inv);
                break;
            case "key":
                var key = Enum.Parse<Keys>(w[1], true);
                KeyDown?.Invoke(key);
                later.Add((frame + 2, 0, null, () => KeyUp?.Invoke(key)));
                waitFrames = 3;
                break;
            case "hold":
                var heldKey = Enum.Parse<Keys>(w[1], true);
                var until = frame + int.Parse(w[2], inv);
                if (heldUntil.TryGetValue(heldKey, out var already)) heldUntil[heldKey] = Math.Max(already, until);
                else
                {
                    heldUntil[heldKey] = until;
                    KeyDown?.Invoke(heldKey);
                }
                break;
            case "mouse":
                Mouse = new Point(int.Parse(w[1], inv), int.Parse(w[2], inv));
                waitFrames = 2;
                break;
            case "click":
                Mouse = new Point(int.Parse(w[1], inv), int.Parse(w[2], inv));
                MouseDown = true;
                later.Add((frame + 2, updates + HeldUpdates, null, () => MouseDown = false));
                waitFrames = 3;
                break;
            case "touch":
                var size = WindowSize?.Invoke() ?? new Point(1, 1);
                var (fx, fy) = ((int.Parse(w[1], inv) + 0.5f) / size.X, (int.Parse(w[2], inv) + 0.5f) / size.Y);
                if (!VirtualFinger.Down(fx, fy)) log.Warning("Drive: the finger could not be put down.");
                later.Add((frame + 2, 0, null, () => VirtualFinger.Up(fx, fy)));
                waitFrames = 3;
                break;
            case "pad-attach":
                pad ??= VirtualPad.Attach("Quarrow virtual pad");
                log.Info(pad != null ? "Drive: a virtual pad is plugged in." : "Drive: no virtual pad could be plugged in.");
                waitFrames = 3;
                break;
            case "pad":
                if (pad == null) break;
                var button = w[1];
                pad.SetButton(button, true);
                padHeld++;
                later.Add((frame + 3, updates + HeldUpdates, () => VirtualPad.SeenDown(button), () =>
                {
                    pad?.SetButton(button, false);
                    padHeld--;
                }));
                waitFrames = 5;
                break;
            case "pad-axis":
                pad?.SetAxis(w[1], float.Parse(w[2], NumberStyles.Float, inv));
                waitFrames = 2;
                break;
            case "shot":
                PendingShot = Path.IsPathRooted(w[1]) ? w[1] : Path.Combine(folder, w[1]);
                break;
            case "count":
                log.Info($"Drive: {sim.FindObjectsWithTag(w[1]).Count} objects tagged {w[1]}");
                break;
            case "loading":
                atLoading.Add(w[1..]);
                break;
            case "where":
                var player = sim.FindObjectOfType<Quarrow.Game.Player.PlayerController>()?.Transform.Position;
                log.Info(player is not { } at
                    ? "Drive: no player in the scene"
                    : string.Create(inv, $"Drive: player at {at.X:F2}, {at.Y:F2}"));
                break;
            case "note":
                var selected = InterfaceSystem.Of(sim).SelectedObject;
                log.Info($"Drive: scene {sim.Scenes.ActiveSceneName}, selected {selected?.Path ?? "nothing"}");
                break;
        }
    }

    public void Dispose() => pad?.Dispose();
}
