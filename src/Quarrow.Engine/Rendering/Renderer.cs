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
    internal int DisplaySlot = -1;

    /// <summary>True while the program draws it: enabled, on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void OnEnabled()
    {
        display ??= Display.Of(Simulation);
        display.Add(this);
    }

    protected internal override void OnDisabled() => display?.Remove(this);
}
