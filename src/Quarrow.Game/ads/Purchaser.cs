using Quarrow.Engine;
using Quarrow.Game.State;

namespace Quarrow.Game.Ads;

/// <summary>
/// Credits the point packs a rewarded video earns. No money changes hands: a pack is points for a watched video. The
/// points are written to the settings file in the same step, so a reward survives an immediate quit. The first
/// instance serves for the whole run; a later copy is destroyed on arrival.
/// </summary>
public sealed class Purchaser : Component
{
    public const int SecondPackPoints = 1000;
    public const int ThirdPackPoints = 2500;
    public const int FourthPackPoints = 4000;

    /// <summary>The registered instance.</summary>
    public static Purchaser? purchaserInstance;

    protected override void OnCreated()
    {
        var registered = purchaserInstance;
        if (registered == null || registered.IsDestroyed || registered.GameObject.Simulation != Simulation)
        {
            Simulation.KeepAcrossLoads(GameObject);
            purchaserInstance = this;
        }
        else if (registered != this)
        {
            Destroy(GameObject);
        }
    }

    protected override void OnDestroyed()
    {
        if (purchaserInstance == this) purchaserInstance = null;
    }

    public void Buy2ndPoints() => Credit(SecondPackPoints);

    public void Buy3rdPoints() => Credit(ThirdPackPoints);

    public void Buy4thPoints() => Credit(FourthPackPoints);

    private void Credit(int points)
    {
        if (GlobalControl.Of(Simulation) is not { } state)
        {
            Log.Error($"A pack of {points} points was earned, but there is no state object to credit it to.");
            return;
        }
        state.xPoints += points;
        state.SavePointsAndGameSettings();
    }
}
