namespace Quarrow.Engine.Rendering;

/// <summary>
/// Something the program draws in the world: it sits on a named sorting layer with an order inside that layer. It is
/// drawn while it is enabled and its object is active; the registry in <see cref="Display"/> follows that.
/// </summary>
public abstract class Renderer : Component
{
    private Display? display;

    /// <summary>Name of the sorting layer, one of the game's sorting-layer table.</summary>
    public string SortingLayerName = SortingLayerTable.DefaultName;

    /// <summary>Order inside the sorting layer; higher draws on top.</summary>
    public int SortingOrder;

    /// <summary>The layer's rank as of the last <see cref="Display.CollectInDrawingOrder"/>.</summary>
    internal int SortRank;
    // The layer name and table version the rank was worked out for: most renderers never change their layer, and
    // looking the name up for thousands of them every frame is not free.
    internal string? RankedName;
    internal int RankedVersion = -1;
    internal int DisplaySlot = -1;
    // The display's collection this renderer was last taken into.
    internal int CollectedIn;

    /// <summary>
    /// How many times it has gone live (enabled on an active object). An object taken from a pool goes live again
    /// where it is needed: drawing that blends between two frames starts it afresh rather than slide it there.
    /// </summary>
    [field: KeptOnReuse] public int TimesLive { get; private set; }

    /// <summary>
    /// Whatever the program that draws keeps for this renderer from one of its frames to the next (where it was
    /// before the last simulation frame, to blend between the two); the engine never reads it. Runtime state, so a
    /// clone starts without one.
    /// </summary>
    [NotData] public object? DrawingState { get; set; }

    /// <summary>True while the program draws it: enabled, on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void OnEnabled()
    {
        display ??= Display.Of(Simulation);
        TimesLive++;
        display.Add(this);
    }

    protected internal override void OnDisabled() => display?.Remove(this);
}
