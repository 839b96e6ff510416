namespace Quarrow.Engine.Documents;

/// <summary>
/// Finds assets of one type by content path ("sprites/player", "sounds/shot") for the fields documents set. Each asset
/// format registers its own resolver with <see cref="AssetResolvers.Register{T}(IAssetResolver{T})"/>.
/// </summary>
public interface IAssetResolver<out T> where T : class, IAsset
{
    /// <summary>The asset at <paramref name="contentPath"/>, or null when there is none. A damaged file throws.</summary>
    T? Resolve(string contentPath);
}
