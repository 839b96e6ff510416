namespace Quarrow.Engine.Documents;

/// <summary>
/// The asset resolvers a document loader uses, keyed by the asset's .NET type (the declared type of the field or list
/// element). Resolved assets are kept by type and path: an asset is shared, so every document that names it gets the
/// same instance.
/// </summary>
public sealed class AssetResolvers
{
    private readonly Dictionary<Type, Func<string, IAsset?>> resolvers = new();
    private readonly Dictionary<(Type, string), IAsset> resolved = new();

    /// <summary>Makes <paramref name="resolver"/> the one that finds assets of <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Register<T>(IAssetResolver<T> resolver) where T : class, IAsset
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolvers[typeof(T)] = resolver.Resolve;
    }

    /// <summary>Registers a function as the resolver of <typeparamref name="T"/>: content path to asset, or null when there is none.</summary>
    public void Register<T>(Func<string, T?> resolve) where T : class, IAsset
    {
        ArgumentNullException.ThrowIfNull(resolve);
        resolvers[typeof(T)] = resolve;
    }

    /// <summary>Whether a resolver for exactly this asset type is registered.</summary>
    public bool Handles(Type assetType) => resolvers.ContainsKey(assetType);

    /// <summary>Forgets the resolved assets, so the next document resolves them again (after content changed).</summary>
    public void ClearResolved() => resolved.Clear();

    /// <summary>The asset, or null with <paramref name="problem"/> saying why not.</summary>
    internal IAsset? Resolve(Type assetType, string path, out string? problem)
    {
        problem = null;
        if (resolved.TryGetValue((assetType, path), out var asset)) return asset;
        if (!resolvers.TryGetValue(assetType, out var resolve))
        {
            problem = $"no resolver for {assetType.Name} assets is registered, so '{path}' cannot be found";
            return null;
        }
        try
        {
            asset = resolve(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = $"{assetType.Name} '{path}' could not be read: {e.Message}";
            return null;
        }
        if (asset == null)
        {
            problem = $"there is no {assetType.Name} '{path}'";
            return null;
        }
        resolved[(assetType, path)] = asset;
        return asset;
    }
}
