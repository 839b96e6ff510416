using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Interaction;

/// <summary>
/// The short floating text of a heal or a pick-up ("+30", "XP +300"), made from the player's <c>firstAidPoint</c>
/// template: drawn over the scene and gone after a moment. Whoever makes it writes the text.
/// </summary>
public sealed class FirstAidPointText : Component
{
    public const float MinLifeSeconds = 0.4f;
    public const float MaxLifeSeconds = 0.7f;
    public const string SortingLayer = "PlayerText";
    public const int SortingOrder = 2;

    /// <summary>The text's renderer: on this object, or the child that carries the text.</summary>
    [NotData]
    public Renderer? textComponent;

    protected override void OnFirstFrame()
    {
        textComponent = GetComponentInChildren<Renderer>(includeInactive: true);
        if (textComponent != null)
        {
            textComponent.SortingLayerName = SortingLayer;
            textComponent.SortingOrder = SortingOrder;
        }
        Destroy(GameObject, Random.Range(MinLifeSeconds, MaxLifeSeconds));
    }
}
