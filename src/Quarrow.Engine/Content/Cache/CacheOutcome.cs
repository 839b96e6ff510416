namespace Quarrow.Engine.Content;

/// <summary>What looking up or keeping one cache entry came to.</summary>
public enum CacheOutcome
{
    /// <summary>The entry was there, whole, made for this source and version.</summary>
    Hit,
    /// <summary>There was no entry.</summary>
    Missing,
    /// <summary>The entry was whole but made from another source, by another version or in another layout.</summary>
    Stale,
    /// <summary>The entry was cut short, overwritten in part or not a cache file at all.</summary>
    Damaged,
    /// <summary>The entry could not be read (a locked file, a folder the program may not read).</summary>
    Unreadable,
    /// <summary>A new entry was kept.</summary>
    Written,
    /// <summary>A new entry could not be kept (a read-only or full disk); what was made is used all the same.</summary>
    Unwritable,
}
