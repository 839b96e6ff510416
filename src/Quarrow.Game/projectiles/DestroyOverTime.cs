using Quarrow.Engine.Timing;

namespace Quarrow.Game.Projectiles;

/// <summary>Removes its object once its life time has run out in game time.</summary>
public sealed class DestroyOverTime : Countdown
{
    /// <summary>Seconds left; counts down every frame.</summary>
    public float lifeTime
    {
        get => Seconds;
        set => Seconds = value;
    }

    protected override void OnRunOut() => Destroy(GameObject);
}
