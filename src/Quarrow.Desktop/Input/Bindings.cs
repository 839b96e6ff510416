using System.Text;
using Microsoft.Xna.Framework.Input;
using Quarrow.Game.Setup;

namespace Quarrow.Desktop.Input;

/// <summary>
/// Which keys and pad buttons drive which of the game's inputs. An axis has two actions, its negative and its positive
/// side ("Horizontal-", "Horizontal+"). A control drives at most one action, so no key ever does two things at once.
/// </summary>
internal sealed class Bindings
{
    public const string Horizontal = InputNames.Horizontal;
    public const string Vertical = InputNames.Vertical;

    /// <summary>The game's axes; each has a negative and a positive action.</summary>
    public static IReadOnlyList<string> Axes => InputNames.Axes;

    /// <summary>The game's buttons.</summary>
    public static IReadOnlyList<string> Buttons => InputNames.Buttons;

    /// <summary>The buttons that work the screens; they may share keys with the actions of play, not with each other.</summary>
    public static IReadOnlyList<string> MenuButtons => InputNames.MenuButtons;

    /// <summary>The actions of play, in the order the file lists them.</summary>
    public static readonly IReadOnlyList<string> PlayActions =
        Axes.SelectMany(a => new[] { a + "-", a + "+" }).Concat(Buttons).ToArray();

    /// <summary>Every bindable action in the order the file lists them: play's, then the screens'.</summary>
    public static readonly IReadOnlyList<string> Actions = PlayActions.Concat(MenuButtons).ToArray();

    /// <summary>
    /// The actions that may not share a control with <paramref name="action"/>: those of its own group. Play and the
    /// screens never listen at once, so Esc can pause a level and close a panel.
    /// </summary>
    public static IReadOnlyList<string> GroupOf(string action) => MenuButtons.Contains(action) ? MenuButtons : PlayActions;

    /// <summary>
    /// How the file spells an action where the game's own name would trip a player up; the game's names are read too,
    /// so files written before keep working.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> FileNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [InputNames.Iteract] = "Interact",
    };

    /// <summary>Keys the window keeps for itself (full screen); they cannot be bound.</summary>
    public static readonly IReadOnlySet<Keys> Reserved = new HashSet<Keys> { Keys.F11 };

    private readonly Dictionary<string, List<Control>> map = new(StringComparer.Ordinal);
    private readonly List<BindingsProblem> skipped = new();

    private Bindings()
    {
        foreach (var a in Actions) map[a] = new List<Control>();
    }

    public IReadOnlyList<Control> For(string action) => map[action];

    /// <summary>Lines of the file that could not be used and were left out, in file order.</summary>
    public IReadOnlyList<BindingsProblem> Skipped => skipped;

    /// <summary>The action's name as the file writes it.</summary>
    public static string FileName(string action) => FileNames.TryGetValue(action, out var name) ? name : action;

    /// <summary>The action a file's name stands for, in any case, under its file name or the game's own; null for none.</summary>
    public static string? ActionNamed(string name) =>
        Actions.FirstOrDefault(a => string.Equals(a, name, StringComparison.OrdinalIgnoreCase) || string.Equals(FileName(a), name, StringComparison.OrdinalIgnoreCase));

    public static Bindings Defaults()
    {
        var b = new Bindings();
        b.Add(Horizontal + "-", Keys.A, Keys.Left);
        b.Add(Horizontal + "+", Keys.D, Keys.Right);
        b.Add(Vertical + "-", Keys.S, Keys.Down);
        b.Add(Vertical + "+", Keys.W, Keys.Up);
        b.Add(InputNames.Fire, Keys.Space, Keys.J);
        b.Add(InputNames.ChangeGun, Keys.Q, Keys.Tab);
        b.Add(InputNames.Shield, Keys.F, Keys.LeftShift);
        b.Add(InputNames.Iteract, Keys.E);
        b.Add(InputNames.Heal, Keys.H);
        b.Add(InputNames.Pause, Keys.Escape, Keys.P);
        b.Add(InputNames.Shop, Keys.B);
        b.Add(InputNames.SkipLine, Keys.X);
        b.Add(Horizontal + "-", Microsoft.Xna.Framework.Input.Buttons.DPadLeft);
        b.Add(Horizontal + "+", Microsoft.Xna.Framework.Input.Buttons.DPadRight);
        b.Add(Vertical + "-", Microsoft.Xna.Framework.Input.Buttons.DPadDown);
        b.Add(Vertical + "+", Microsoft.Xna.Framework.Input.Buttons.DPadUp);
        b.Add(InputNames.Fire, Microsoft.Xna.Framework.Input.Buttons.A, Microsoft.Xna.Framework.Input.Buttons.RightTrigger);
        b.Add(InputNames.ChangeGun, Microsoft.Xna.Framework.Input.Buttons.Y, Microsoft.Xna.Framework.Input.Buttons.RightShoulder);
        b.Add(InputNames.Shield, Microsoft.Xna.Framework.Input.Buttons.B, Microsoft.Xna.Framework.Input.Buttons.LeftTrigger);
        b.Add(InputNames.Iteract, Microsoft.Xna.Framework.Input.Buttons.X);
        b.Add(InputNames.Heal, Microsoft.Xna.Framework.Input.Buttons.LeftShoulder);
        b.Add(InputNames.Pause, Microsoft.Xna.Framework.Input.Buttons.Start);
        b.Add(InputNames.Shop, Microsoft.Xna.Framework.Input.Buttons.Back);
        b.Add(InputNames.SkipLine, Microsoft.Xna.Framework.Input.Buttons.RightStick);
        b.Add(InputNames.Submit, Keys.Enter, Keys.Space);
        b.Add(InputNames.Submit, Microsoft.Xna.Framework.Input.Buttons.A);
        b.Add(InputNames.Cancel, Keys.Escape, Keys.Back);
        b.Add(InputNames.Cancel, Microsoft.Xna.Framework.Input.Buttons.B);
        return b;
    }

    private void Add(string action, params Keys[] keys)
    {
        foreach (var k in keys) map[action].Add(Control.Key(k));
    }

    private void Add(string action, params Buttons[] buttons)
    {
        foreach (var x in buttons) map[action].Add(Control.Pad(x));
    }

    /// <summary>
    /// Reads a bindings file: "action = control, control" lines, '#' comments. An action left out keeps its default
    /// controls; "action =" with nothing after it leaves the action unbound. A line that cannot be used (an unknown
    /// action or control, a reserved key, an action listed again, a control another action keeps) is skipped and listed
    /// in <see cref="Skipped"/>; the other lines still count, so one slip does not cost the player every binding.
    /// </summary>
    public static Bindings Parse(string text)
    {
        var result = Defaults();
        var given = new Dictionary<string, (int Line, string Text)>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            if (ReadLine(line, given) is { } reason)
            {
                result.skipped.Add(new BindingsProblem(i + 1, line, reason));
                continue;
            }
            var action = ActionNamed(line[..line.IndexOf('=')].Trim())!;
            given[action] = (i + 1, line);
            result.map[action] = ControlsOf(line);
        }
        result.DropLinesThatShareControls(given);
        result.skipped.Sort((a, b) => a.Line.CompareTo(b.Line));
        return result;
    }

    /// <summary>Why the line cannot be used, or null when it can.</summary>
    private static string? ReadLine(string line, Dictionary<string, (int Line, string Text)> given)
    {
        var eq = line.IndexOf('=');
        if (eq < 0) return "it is not \"action = controls\"";
        var name = line[..eq].Trim();
        var action = ActionNamed(name);
        if (action == null) return $"there is no action \"{name}\" (the actions are {string.Join(", ", Actions.Select(FileName))})";
        if (given.TryGetValue(action, out var earlier)) return $"\"{FileName(action)}\" is already set on line {earlier.Line}";
        foreach (var part in Parts(line))
        {
            if (!Control.TryParse(part, out var control)) return $"\"{part}\" is neither a key nor a pad button";
            if (!control.IsPadButton && Reserved.Contains(control.AsKey)) return $"{part} switches full screen and cannot be bound";
        }
        return null;
    }

    private static IEnumerable<string> Parts(string line) =>
        line[(line.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private static List<Control> ControlsOf(string line)
    {
        var controls = new List<Control>();
        foreach (var part in Parts(line))
        {
            Control.TryParse(part, out var control);
            if (!controls.Contains(control)) controls.Add(control);
        }
        return controls;
    }

    /// <summary>
    /// Where a control ends up with two actions, the line that gave it the second one is dropped (its action keeps its
    /// defaults), until no control is shared. A line beats a default, and an earlier line a later one.
    /// </summary>
    private void DropLinesThatShareControls(Dictionary<string, (int Line, string Text)> given)
    {
        var defaults = Defaults();
        while (FindShared() is var (control, first, second))
        {
            if (!given.ContainsKey(first) && !given.ContainsKey(second)) break;
            // The later line loses; a default never does, since it was the player's line that took the control.
            var loser = !given.ContainsKey(first) ? second
                : !given.ContainsKey(second) ? first
                : given[first].Line > given[second].Line ? first : second;
            var other = loser == first ? second : first;
            var (line, text) = given[loser];
            var how = given.ContainsKey(other) ? $"line {given[other].Line}" : "default";
            skipped.Add(new BindingsProblem(line, text, $"{control} already drives \"{FileName(other)}\" ({how}); write a line for \"{FileName(other)}\" without it to move it"));
            given.Remove(loser);
            map[loser] = new List<Control>(defaults.map[loser]);
        }
    }

    private (Control Control, string First, string Second)? FindShared()
    {
        foreach (var group in new[] { PlayActions, MenuButtons })
        {
            var owner = new Dictionary<Control, string>();
            foreach (var action in group)
            {
                foreach (var c in map[action])
                {
                    if (owner.TryGetValue(c, out var other)) return (c, other, action);
                    owner[c] = action;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="control"/> to <paramref name="action"/> in place of the action's controls of the same
    /// kind (a key replaces its keys, a pad button its pad buttons), unless the window keeps the key or another action
    /// of the same group drives it; then nothing changes and the answer says which.
    /// </summary>
    public RebindAnswer Rebind(string action, Control control)
    {
        if (!control.IsPadButton && Reserved.Contains(control.AsKey)) return new RebindAnswer(false, null);
        foreach (var other in GroupOf(action))
        {
            if (other != action && map[other].Contains(control)) return new RebindAnswer(false, other);
        }
        var list = map[action];
        list.RemoveAll(c => c.IsPadButton == control.IsPadButton);
        list.Add(control);
        return new RebindAnswer(true, null);
    }

    /// <summary>Every action back to its default controls.</summary>
    public void ResetToDefaults()
    {
        var defaults = Defaults();
        foreach (var a in Actions) map[a] = new List<Control>(defaults.map[a]);
    }

    /// <summary>The file a player edits: every action with its controls, and how to write them.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append("# Quarrow controls. One action a line: action = control, control, ...\n");
        sb.Append("# Keys by name (A, D1, Space, Enter, LeftShift, Up, OemComma, ...); pad buttons with Pad in front\n");
        sb.Append("# (PadA, PadB, PadX, PadY, PadStart, PadBack, PadLeftShoulder, PadRightTrigger, PadDPadUp, ...).\n");
        sb.Append("# A key may drive one action of play only; Submit and Cancel work the screens and may share keys with play.\n");
        sb.Append("# F11 and Alt+Enter switch full screen. The left stick always moves.\n");
        sb.Append("# Delete this file to get the defaults back.\n\n");
        foreach (var action in Actions)
        {
            sb.Append(FileName(action)).Append(" = ").AppendJoin(", ", map[action]).Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>Whether a rebinding took; when not, the action that keeps the control (null: the window keeps the key).</summary>
internal readonly record struct RebindAnswer(bool Bound, string? Holder);

/// <summary>A line of the bindings file that was skipped: its number (from 1), its text and why.</summary>
internal readonly record struct BindingsProblem(int Line, string Text, string Reason)
{
    public override string ToString() => $"line {Line} \"{Text}\": {Reason}";
}
