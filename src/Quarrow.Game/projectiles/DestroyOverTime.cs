using Quarrow.Engine;

namespace Quarrow.Game.Projectiles;

/// <summary>Removes its object once its life time has run out in game time.</summary>
public sealed class DestroyOverTime : Component
{
    /// <summary>Seconds left; counts down every frame.</summary>
    public float lifeTime;

    protected override void OnFrame()
    {
        lifeTime -= Time.DeltaTime;
        if (lifeTime <= 0f) Destroy(GameObject);
    }
}
