using Microsoft.Xna.Framework.Input;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Storage;
using Quarrow.Game.Localization;
using Quarrow.Game.Screens;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The controls page's side in the program: it waits for the next key or pad button once the player picks an action,
/// binds it (or refuses one another action keeps) and writes the bindings file the program reads at start. The press
/// that binds goes no further: it does not also work the screen or the game.
/// </summary>
internal sealed class ControlsEditor : IControlsOptions
{
    private static readonly Buttons[] PadButtons = Enum.GetValues<Buttons>();

    private readonly Bindings bindings;
    private readonly string path;
    private readonly Log log;
    private readonly HashSet<Buttons> padDown = new();
    private readonly HashSet<Buttons> swallowed = new();
    private RebindResult? result;

    public ControlsEditor(Bindings bindings, string path, Log log)
    {
        this.bindings = bindings;
        this.path = path;
        this.log = log;
    }

    public IReadOnlyList<string> Actions => Bindings.Actions;

    public string? Listening { get; private set; }

    public string ControlsOf(string action)
    {
        var controls = bindings.For(action);
        return controls.Count == 0 ? "-" : string.Join(", ", controls.Select(Shown));
    }

    public void Listen(string action)
    {
        if (Bindings.Actions.Contains(action)) Listening = action;
    }

    public void StopListening() => Listening = null;

    public RebindResult? TakeResult()
    {
        var r = result;
        result = null;
        return r;
    }

    public void ResetToDefaults()
    {
        Listening = null;
        bindings.ResetToDefaults();
        Write();
    }

    /// <summary>A key went down: true when it was taken for the action waiting for one (the game must not see it).</summary>
    public bool TakeKey(Keys key) => Listening != null && Take(Control.Key(key));

    /// <summary>
    /// Reads the pads once a window update: a pad button pressed while an action waits is taken, and stays hidden from
    /// the game until it is let go.
    /// </summary>
    public void PollPads(ReadOnlySpan<GamePadState> pads)
    {
        foreach (var b in PadButtons)
        {
            var down = false;
            foreach (var p in pads) down |= p.IsConnected && p.IsButtonDown(b);
            var pressed = down && padDown.Add(b);
            if (!down)
            {
                padDown.Remove(b);
                swallowed.Remove(b);
            }
            if (pressed && Listening != null && Take(Control.Pad(b))) swallowed.Add(b);
        }
    }

    /// <summary>A pad button that bound an action and is still held: the game does not hear it.</summary>
    public bool Swallowed(Buttons button) => swallowed.Contains(button);

    private bool Take(Control control)
    {
        var action = Listening!;
        Listening = null;
        var answer = bindings.Rebind(action, control);
        var name = Shown(control);
        result = answer.Bound ? new RebindResult(RebindOutcome.Bound, action, name)
            : answer.Holder is { } holder ? new RebindResult(RebindOutcome.Taken, action, name, holder)
            : new RebindResult(RebindOutcome.Reserved, action, name);
        if (answer.Bound) Write();
        return true;
    }

    /// <summary>The control as the page names it to the player; the file keeps writing <see cref="Control.ToString"/>.</summary>
    private static string Shown(Control control) => ControlNames.Shown(control.ToString());

    private void Write()
    {
        try
        {
            AtomicFile.WriteAllText(path, bindings.Format());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The controls could not be written to {path}: {e.Message}; they hold until the game closes.");
        }
    }
}
