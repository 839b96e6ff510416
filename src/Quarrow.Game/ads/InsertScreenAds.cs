using Quarrow.Engine;

namespace Quarrow.Game.Ads;

/// <summary>
/// Who shows interstitial advertisements: the advertising bridge. Callers ask for one by name and hand over what to
/// do once it has been shown or has failed; they do not wait for it.
/// </summary>
public interface IInsertScreenAds
{
    void AddInsertScreenAds(string name, Action done);
}

public static class InsertScreenAds
{
    /// <summary>The first live component of <paramref name="simulation"/> that shows interstitials, or null.</summary>
    public static IInsertScreenAds? Of(Simulation simulation) => simulation.FindObjectOfType<IInsertScreenAds>();
}
