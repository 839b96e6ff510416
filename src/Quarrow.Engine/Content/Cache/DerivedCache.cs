using System.Collections.Concurrent;

namespace Quarrow.Engine.Content;

/// <summary>
/// Keeps what the program makes from its content files at start (rendered music) in a folder between runs, so the
/// next start reads it instead of making it again. An entry is used only when it is whole and was made from the same
/// source bytes by the same version of its maker (<see cref="CacheKey"/>); anything else is made again and written
/// over it. The cache is only ever a shortcut: a folder that cannot be read or written costs the time, never the
/// result. Safe to use from several threads, and from several programs sharing the folder.
/// </summary>
public sealed partial class DerivedCache
{
    /// <summary>The largest entry read; a bigger file in the folder is not ours to load whole.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    private readonly ConcurrentQueue<(string Name, CacheOutcome Outcome)> outcomes = new();

    /// <summary>A cache keeping its entries in <paramref name="folder"/>, which is made when the first entry is written.</summary>
    public DerivedCache(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    /// <summary>
    /// What happened to each entry since the last call, in order, for the log: the cache is used from loading
    /// threads, and the log is written from the main thread.
    /// </summary>
    public IReadOnlyList<(string Name, CacheOutcome Outcome)> TakeOutcomes()
    {
        var taken = new List<(string, CacheOutcome)>();
        while (outcomes.TryDequeue(out var o)) taken.Add(o);
        return taken;
    }

    /// <summary>
    /// The value kept under <paramref name="name"/> for <paramref name="key"/>, or else <paramref name="make"/>'s,
    /// which is then kept. <paramref name="read"/> turns a payload back into a value and returns null for one that
    /// does not fit (then the value is made again); <paramref name="write"/> turns a value into its payload.
    /// </summary>
    public T GetOrMake<T>(string name, CacheKey key, Func<T> make, Func<ReadOnlySpan<byte>, T?> read, Func<T, byte[]> write) where T : class
    {
        var (outcome, file) = Read(name, key);
        if (outcome == CacheOutcome.Hit && read(file.AsSpan(CacheEntry.HeaderLength)) is { } kept)
        {
            outcomes.Enqueue((name, CacheOutcome.Hit));
            return kept;
        }
        outcomes.Enqueue((name, outcome == CacheOutcome.Hit ? CacheOutcome.Damaged : outcome));
        var made = make();
        outcomes.Enqueue((name, Write(name, key, write(made))));
        return made;
    }

    /// <summary>The entry's file and whether it can be used; the payload starts after the header.</summary>
    internal (CacheOutcome Outcome, byte[] File) Read(string name, CacheKey key)
    {
        var path = PathOf(name);
        try
        {
            // Another program may be moving a new entry over this one: reading shares the file with that move.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (stream.Length > MaxEntryBytes) return (CacheOutcome.Damaged, []);
            var file = new byte[stream.Length];
            stream.ReadExactly(file);
            return (CacheEntry.Check(file, key), file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (CacheOutcome.Missing, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (CacheOutcome.Unreadable, []);
        }
    }

    /// <summary>Keeps <paramref name="payload"/> as the entry for <paramref name="key"/>: whole or not at all.</summary>
    internal CacheOutcome Write(string name, CacheKey key, ReadOnlySpan<byte> payload)
    {
        var path = PathOf(name);
        // Each writer has its own temporary file, so two programs making the same entry at once do not mix their
        // bytes; the last move wins, and either file is whole.
        var temp = $"{path}.{Guid.NewGuid():N}{TempExtension}";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(CacheEntry.Header(key, payload));
                stream.Write(payload);
            }
            // Not flushed to the disk: an entry a crash leaves half written fails its digest and is made again.
            File.Move(temp, path, overwrite: true);
            return CacheOutcome.Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return CacheOutcome.Unwritable;
        }
    }

    /// <summary>
    /// The file of an entry. Names come from resource paths ("music/menu"); anything but letters, digits, '-' and '_'
    /// becomes '_', so no name reaches outside the folder. Two names that come out the same only take turns in one
    /// file: the key in its header tells them apart.
    /// </summary>
    internal string PathOf(string name)
    {
        var safe = string.Create(name.Length, name, static (span, n) =>
        {
            for (var i = 0; i < n.Length; i++) span[i] = char.IsAsciiLetterOrDigit(n[i]) || n[i] is '-' or '_' ? n[i] : '_';
        });
        return Path.Combine(Folder, (safe.Length == 0 ? "_" : safe) + EntryExtension);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
