using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Projectiles;

/// <summary>A floating number (damage, points, heal): drawn above the scene and gone after a moment. Its creator sets the text.</summary>
public sealed class HitPointText : Component
{
    [NotData]
    public Renderer? textComponent;
    /// <summary>Lower bound (seconds) of how long the number stays.</summary>
    public float minDestroyTime;
    /// <summary>Upper bound (seconds) of how long the number stays.</summary>
    public float maxDestroyTime;

    protected override void OnFirstFrame()
    {
        textComponent = GetComponent<Renderer>();
        if (textComponent != null)
        {
            textComponent.SortingLayerName = "PlayerText";
            textComponent.SortingOrder = 2;
        }
        Destroy(GameObject, Random.Range(minDestroyTime, maxDestroyTime));
    }
}
