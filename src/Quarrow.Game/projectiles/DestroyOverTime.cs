using Quarrow.Engine;
using Quarrow.Engine.Timing;

namespace Quarrow.Game.Projectiles;

/// <summary>Removes its object once its life time has run out in game time.</summary>
public sealed class DestroyOverTime : Component
{
    /// <summary>Seconds left; counts down every frame.</summary>
    public float lifeTime;

    // Kept from the first count: thousands of these count down every frame, and reaching the clock through the object
    // each time is a visit to memory that the count itself does not need.
    private GameTime? clock;

    protected override void OnFrame()
    {
        clock ??= Time;
        lifeTime -= clock.DeltaTime;
        if (lifeTime <= 0f) Destroy(GameObject);
    }
}
