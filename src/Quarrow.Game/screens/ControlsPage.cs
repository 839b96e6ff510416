using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Screens;

/// <summary>
/// The desktop's controls page: a row per action with the keys and pad buttons that drive it. Pressing a row waits
/// for the next key or pad button, which the program binds to that action unless another action keeps it; the line
/// under the rows says what happened. "Reset to defaults" puts every action back.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>Rows per column; the actions fill the left column first.</summary>
    public const int RowsPerColumn = 7;

    /// <summary>The rows' parent; rows are laid out from its top, two columns.</summary>
    public GameObject? rows;

    /// <summary>The line under the rows.</summary>
    public TextField? message;

    /// <summary>One row: a button with a "Text" label and a "Value" text.</summary>
    public GameObject? rowTemplate;

    public AudioClip? buttonSound;

    /// <summary>Reference units between two rows, and between the two columns' centres.</summary>
    public Vector2 spacing = new(730f, 80f);

    private readonly List<(string Action, TextField? Label, TextField? Value)> built = new();

    /// <summary>The row pressed last, while its action waits for a key.</summary>
    private GameObject? listeningRow;

    private IControlsOptions? Controls => Simulation.Service<IControlsOptions>();

    protected override void OnFirstFrame() => Build();

    protected override void OnEnabled()
    {
        if (message != null) message.Text = "";
        Refresh();
    }

    // A page left while an action waits would hand the next key pressed anywhere, in the menu or in a level, to that
    // action without a word; so the wait ends with the page, and with the panel sliding off the screen.
    protected override void OnDisabled() => StopListening();

    protected override void OnFrame()
    {
        if (Controls is not { } controls) return;
        if (controls.Listening != null && listeningRow != null && !InterfaceSystem.Of(Simulation).IsOnScreen(listeningRow)) StopListening();
        if (controls.TakeResult() is { } result)
        {
            if (message != null) message.Text = Describe(result);
            Refresh();
        }
    }

    /// <summary>The name shown for an action: its "action_..." text.</summary>
    public static string LabelKey(string action) =>
        "action_" + action.Replace("+", "_plus", StringComparison.Ordinal).Replace("-", "_minus", StringComparison.Ordinal).ToLowerInvariant();

    public void ResetToDefaults()
    {
        Panels.Click(Simulation, buttonSound);
        Controls?.ResetToDefaults();
        if (message != null) message.Text = Locale.Text("controls_reset_done");
        Refresh();
    }

    private void Build()
    {
        if (Controls is not { } controls || rows == null || rowTemplate == null || built.Count > 0) return;
        for (var i = 0; i < controls.Actions.Count; i++)
        {
            var action = controls.Actions[i];
            var row = Spawn(rowTemplate, Vector3.Zero, 0f, rows.Transform);
            row.Name = "Row " + action;
            if (row.GetComponent<RectTransform>() is { } r)
            {
                var column = i / RowsPerColumn;
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                r.AnchoredPosition = new Vector2((column - 0.5f) * spacing.X, -(i % RowsPerColumn) * spacing.Y);
            }
            row.GetComponent<Button>()?.AddListener(() => Listen(action, row));
            built.Add((action, row.Transform.Find("Text")?.GameObject.GetComponent<TextField>(), row.Transform.Find("Value")?.GameObject.GetComponent<TextField>()));
        }
        Refresh();
    }

    private void Listen(string action, GameObject row)
    {
        Panels.Click(Simulation, buttonSound);
        if (Controls is not { } controls) return;
        controls.Listen(action);
        listeningRow = row;
        if (message != null) message.Text = Fill("controls_listen", action, "");
    }

    private void StopListening()
    {
        listeningRow = null;
        if (Controls is not { Listening: not null } controls) return;
        controls.StopListening();
        if (message != null) message.Text = "";
    }

    private void Refresh()
    {
        if (Controls is not { } controls) return;
        // The labels too: the rows may be built before the scene's language is read, and the page shows it later.
        foreach (var (action, label, value) in built)
        {
            if (label != null) label.Text = Locale.Text(LabelKey(action));
            if (value != null) value.Text = controls.ControlsOf(action);
        }
    }

    private static string Describe(RebindResult r)
    {
        var key = r.Outcome switch
        {
            RebindOutcome.Bound => "controls_bound",
            RebindOutcome.Taken => "controls_taken",
            _ => "controls_reserved",
        };
        return Fill(key, r.Action, r.Control, r.Holder);
    }

    /// <summary>The page's texts all number their blanks alike: {0} the control, {1} the action, {2} the one keeping it.</summary>
    private static string Fill(string key, string action, string control, string? holder = null) =>
        Locale.Text(key)
            .Replace("{0}", control, StringComparison.Ordinal)
            .Replace("{1}", Locale.Text(LabelKey(action)), StringComparison.Ordinal)
            .Replace("{2}", holder != null ? Locale.Text(LabelKey(holder)) : "", StringComparison.Ordinal);
}
