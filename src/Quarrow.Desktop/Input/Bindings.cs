using System.Text;
using Microsoft.Xna.Framework.Input;

namespace Quarrow.Desktop.Input;

/// <summary>
/// Which keys and pad buttons drive which of the game's inputs. An axis has two actions, its negative and its positive
/// side ("Horizontal-", "Horizontal+"). A control drives at most one action, so no key ever does two things at once.
/// </summary>
internal sealed class Bindings
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>The game's axes; each has a negative and a positive action.</summary>
    public static readonly IReadOnlyList<string> Axes = new[] { Horizontal, Vertical };

    /// <summary>The game's buttons.</summary>
    public static readonly IReadOnlyList<string> Buttons = new[] { "Fire", "ChangeGun", "Shield", "Iteract", "Heal", "Pause", "Shop" };

    /// <summary>Every bindable action in the order the file lists them.</summary>
    public static readonly IReadOnlyList<string> Actions =
        Axes.SelectMany(a => new[] { a + "-", a + "+" }).Concat(Buttons).ToArray();

    /// <summary>Keys the window keeps for itself (full screen); they cannot be bound.</summary>
    public static readonly IReadOnlySet<Keys> Reserved = new HashSet<Keys> { Keys.F11 };

    private readonly Dictionary<string, List<Control>> map = new(StringComparer.Ordinal);

    private Bindings()
    {
        foreach (var a in Actions) map[a] = new List<Control>();
    }

    public IReadOnlyList<Control> For(string action) => map[action];

    public static Bindings Defaults()
    {
        var b = new Bindings();
        b.Add("Horizontal-", Keys.A, Keys.Left);
        b.Add("Horizontal+", Keys.D, Keys.Right);
        b.Add("Vertical-", Keys.S, Keys.Down);
        b.Add("Vertical+", Keys.W, Keys.Up);
        b.Add("Fire", Keys.Space, Keys.J);
        b.Add("ChangeGun", Keys.Q, Keys.Tab);
        b.Add("Shield", Keys.F, Keys.LeftShift);
        b.Add("Iteract", Keys.E);
        b.Add("Heal", Keys.H);
        b.Add("Pause", Keys.Escape, Keys.P);
        b.Add("Shop", Keys.B);
        b.Add("Horizontal-", Microsoft.Xna.Framework.Input.Buttons.DPadLeft);
        b.Add("Horizontal+", Microsoft.Xna.Framework.Input.Buttons.DPadRight);
        b.Add("Vertical-", Microsoft.Xna.Framework.Input.Buttons.DPadDown);
        b.Add("Vertical+", Microsoft.Xna.Framework.Input.Buttons.DPadUp);
        b.Add("Fire", Microsoft.Xna.Framework.Input.Buttons.A, Microsoft.Xna.Framework.Input.Buttons.RightTrigger);
        b.Add("ChangeGun", Microsoft.Xna.Framework.Input.Buttons.Y, Microsoft.Xna.Framework.Input.Buttons.RightShoulder);
        b.Add("Shield", Microsoft.Xna.Framework.Input.Buttons.B, Microsoft.Xna.Framework.Input.Buttons.LeftTrigger);
        b.Add("Iteract", Microsoft.Xna.Framework.Input.Buttons.X);
        b.Add("Heal", Microsoft.Xna.Framework.Input.Buttons.LeftShoulder);
        b.Add("Pause", Microsoft.Xna.Framework.Input.Buttons.Start);
        b.Add("Shop", Microsoft.Xna.Framework.Input.Buttons.Back);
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
    /// controls; "action =" with nothing after it leaves the action unbound.
    /// </summary>
    public static Bindings Parse(string text)
    {
        var result = Defaults();
        var given = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var eq = line.IndexOf('=');
            if (eq < 0) throw new BindingsException(i + 1, $"\"{line}\" is not \"action = controls\"");
            var action = line[..eq].Trim();
            var known = Actions.FirstOrDefault(a => string.Equals(a, action, StringComparison.OrdinalIgnoreCase))
                ?? throw new BindingsException(i + 1, $"there is no action \"{action}\" (the actions are {string.Join(", ", Actions)})");
            if (!given.Add(known)) throw new BindingsException(i + 1, $"\"{known}\" is listed twice");
            var controls = result.map[known];
            controls.Clear();
            foreach (var part in line[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (!Control.TryParse(part, out var control)) throw new BindingsException(i + 1, $"\"{part}\" is neither a key nor a pad button");
                if (!control.IsPadButton && Reserved.Contains(control.AsKey)) throw new BindingsException(i + 1, $"{part} switches full screen and cannot be bound");
                if (!controls.Contains(control)) controls.Add(control);
            }
        }
        result.CheckNoControlIsShared();
        return result;
    }

    private void CheckNoControlIsShared()
    {
        var owner = new Dictionary<Control, string>();
        foreach (var action in Actions)
        {
            foreach (var c in map[action])
            {
                if (owner.TryGetValue(c, out var other)) throw new BindingsException(0, $"{c} is bound to both \"{other}\" and \"{action}\"");
                owner[c] = action;
            }
        }
    }

    /// <summary>The file a player edits: every action with its controls, and how to write them.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append("# Quarrow controls. One action a line: action = control, control, ...\n");
        sb.Append("# Keys by name (A, D1, Space, Enter, LeftShift, Up, OemComma, ...); pad buttons with Pad in front\n");
        sb.Append("# (PadA, PadB, PadX, PadY, PadStart, PadBack, PadLeftShoulder, PadRightTrigger, PadDPadUp, ...).\n");
        sb.Append("# A key may drive one action only. F11 and Alt+Enter switch full screen. The left stick always moves.\n");
        sb.Append("# Delete this file to get the defaults back.\n\n");
        foreach (var action in Actions)
        {
            sb.Append(action).Append(" = ").AppendJoin(", ", map[action]).Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>A bindings file that cannot be used; <see cref="Line"/> is 0 when the fault is not on one line.</summary>
internal sealed class BindingsException : Exception
{
    public BindingsException(int line, string message) : base(line > 0 ? $"line {line}: {message}" : message) => Line = line;

    public int Line { get; }
}
