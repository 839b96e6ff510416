namespace Quarrow.Engine.Content;

/// <summary>What one sweep of the cache folder took away.</summary>
/// <param name="LeftOvers">Temporary files of writes that never finished (a program killed while writing).</param>
/// <param name="Orphans">Entries no current source makes any more (a track renamed or removed).</param>
public readonly record struct CacheSweep(int LeftOvers, int Orphans);

public sealed partial class DerivedCache
{
    /// <summary>
    /// A file changed more recently than this is left alone by <see cref="Sweep"/>: another copy of the program,
    /// perhaps of other content, may be writing it or have just written it.
    /// </summary>
    public static readonly TimeSpan SweepSpares = TimeSpan.FromMinutes(10);

    private const string EntryExtension = ".cache";
    private const string TempExtension = ".tmp";

    /// <summary>
    /// Takes away what the folder keeps for nothing: temporary files of writes that never finished, and entries under
    /// none of <paramref name="liveNames"/> (the names the current content keeps entries under). Files changed within
    /// <see cref="SweepSpares"/> of <paramref name="nowUtc"/>, and files that are not the cache's own, stay. Like the
    /// rest of the cache it fails quietly: a file that cannot be taken away is left for the next start.
    /// </summary>
    public CacheSweep Sweep(IEnumerable<string> liveNames, DateTime nowUtc)
    {
        var live = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in liveNames) live.Add(Path.GetFileName(PathOf(name)));
        int leftOvers = 0, orphans = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(Folder).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
        foreach (var path in files)
        {
            var file = Path.GetFileName(path);
            // A write's temporary file is named after its entry: NAME.cache.GUID.tmp.
            var leftOver = file.EndsWith(TempExtension, StringComparison.Ordinal) && file.Contains(EntryExtension + ".", StringComparison.Ordinal);
            var orphan = file.EndsWith(EntryExtension, StringComparison.Ordinal) && !live.Contains(file);
            if (!(leftOver || orphan) || !OlderThanSpared(path, nowUtc) || !TryDelete(path)) continue;
            if (leftOver) leftOvers++;
            else orphans++;
        }
        return new CacheSweep(leftOvers, orphans);
    }

    private static bool OlderThanSpared(string path, DateTime nowUtc)
    {
        try
        {
            return nowUtc - File.GetLastWriteTimeUtc(path) >= SweepSpares;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
