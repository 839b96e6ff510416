namespace Quarrow.Engine.Interface;

/// <summary>
/// A pressable element: a click (press and release on it), or the submit input while it is selected, runs the calls
/// wired in data (<see cref="OnClick"/>) and then the listeners added in code. A button that is disabled, on an inactive
/// object or not interactable ignores clicks.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = new Action[4];
    private bool clicking;

    /// <summary>The calls a click makes, in order.</summary>
    public List<ButtonAction> OnClick = new();

    /// <summary>Number of listeners added in code.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a call made on every click, after the calls wired in data.</summary>
    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes one listener added in code.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener added in code; the calls wired in data stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Clicks the button as a player would; nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        for (var i = 0; i < OnClick.Count; i++) OnClick[i].Invoke(this);
        // A listener may add or remove listeners (or click again); the call goes to the ones present now.
        var n = listeners.Count;
        var buffer = clicking ? new Action[n] : EnsureSnapshot(n);
        listeners.CopyTo(buffer);
        var wasClicking = clicking;
        clicking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    buffer[i]();
                }
                catch (Exception e)
                {
                    Simulation.ReportFault(this, e, "in a click listener");
                }
            }
        }
        finally
        {
            clicking = wasClicking;
            if (!wasClicking) Array.Clear(buffer, 0, n);
        }
    }

    /// <summary>A press and release on the button.</summary>
    public void OnPointerClick(PointerEvent pointer) => Click();

    /// <summary>The submit input while the button is selected.</summary>
    public void OnSubmit() => Click();

    private Action[] EnsureSnapshot(int n)
    {
        if (snapshot.Length < n) snapshot = new Action[Math.Max(n, snapshot.Length * 2)];
        return snapshot;
    }
}
