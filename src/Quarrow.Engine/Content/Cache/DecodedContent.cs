using System.Collections.Concurrent;

namespace Quarrow.Engine.Content;

/// <summary>
/// Decoded content shared by every <see cref="AssetLibrary"/> of one program: a sprite sheet, sound, font or rendered
/// track is decoded once for the exact bytes it comes from, however many simulations load it (a test run starts
/// hundreds). Only values nothing changes after decoding are kept here. Entries are keyed by their source bytes,
/// so a file that changes on disk is decoded again; a decoding that fails is not kept and fails again next time.
/// Safe to use from several threads: threads asking for one entry at once wait for one decoding of it.
/// </summary>
public sealed class DecodedContent
{
    private readonly ConcurrentDictionary<string, Lazy<object>> entries = new(StringComparer.Ordinal);

    /// <summary>The one every library of this program shares unless it is given its own.</summary>
    public static DecodedContent Process { get; } = new();

    /// <summary>Entries held.</summary>
    public int Count => entries.Count;

    /// <summary>The value decoded for <paramref name="key"/>, decoding it with <paramref name="decode"/> the first time.</summary>
    public T Get<T>(CacheKey key, Func<T> decode) where T : class
    {
        var id = key.ToString();
        var entry = entries.GetOrAdd(id, _ => new Lazy<object>(decode, LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return (T)entry.Value;
        }
        catch
        {
            // A failure is the file's to report at each use, as it would be without sharing.
            entries.TryRemove(new KeyValuePair<string, Lazy<object>>(id, entry));
            throw;
        }
    }
}
