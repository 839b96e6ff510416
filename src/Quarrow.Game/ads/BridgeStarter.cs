using Quarrow.Engine;
using Quarrow.Engine.Content;

namespace Quarrow.Game.Ads;

/// <summary>
/// Makes sure a scene can reach the advertising side: when the run has no live bridge yet (a level started straight
/// from the command line, a test), it creates one from <see cref="bridge"/>. A run that already has one gets no second
/// copy, since a bridge outlives its scene and every copy would stay for the rest of the run.
/// </summary>
public sealed class BridgeStarter : Component
{
    /// <summary>The bridge's template: the bridge and the point-pack crediting object.</summary>
    public GameObject? bridge;

    protected override void OnCreated()
    {
        if (bridge == null) return;
        var live = AdsManagerInfo.Instance;
        if (live != null && !live.IsDestroyed && live.GameObject.Simulation == Simulation) return;
        Spawn(bridge);
    }
}
