using BenchmarkDotNet.Attributes;
using Quarrow.Engine.Content;

namespace Quarrow.Bench;

/// <summary>
/// What a start pays for one track's samples: rendered from its music file, or read back from the content cache
/// (the file read, its digest checked, the samples copied out). Each operation is a new library, as each start has,
/// sharing nothing with the others.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MusicCacheBenchmark
{
    private ContentStore store = null!;
    private string folder = null!;
    private DerivedCache cache = null!;

    [Params("music/menu", "music/ambient")]
    public string Track { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        store = ContentStore.FindDefault(Environment.CurrentDirectory);
        folder = Directory.CreateTempSubdirectory("quarrow-bench-cache-").FullName;
        cache = new DerivedCache(folder);
        _ = new AssetLibrary(store) { Shared = null, Cache = cache }.MusicClip(Track).Samples;
        if (cache.TakeOutcomes().Last().Outcome != CacheOutcome.Written) throw new InvalidOperationException("The cache entry was not written.");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int Render() => new AssetLibrary(store) { Shared = null }.MusicClip(Track).Samples!.Length;

    [Benchmark]
    public int ReadBack()
    {
        var length = new AssetLibrary(store) { Shared = null, Cache = cache }.MusicClip(Track).Samples!.Length;
        // As the program drains what the cache did into its log after loading.
        cache.TakeOutcomes();
        return length;
    }
}
