using BenchmarkDotNet.Attributes;
using Quarrow.Engine.Content;

namespace Quarrow.Bench;

/// <summary>
/// What loading the game's own art and sound costs: decoding every sprite sheet, the font, rendering every sound
/// effect, and rendering one battle track's pass (streamed in 4,096-sample buffers, as the program plays it). Each
/// library decodes for itself: one sharing the program's decodings would find them all done after the first run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ContentDecodeBenchmark
{
    private ContentStore _store = null!;
    private string[] _sheets = null!;
    private string[] _sounds = null!;
    private MusicTrack _battle = null!;
    private readonly short[] _buffer = new short[4096];

    [GlobalSetup]
    public void Setup()
    {
        _store = ContentStore.FindDefault(Environment.CurrentDirectory);
        var library = new AssetLibrary(_store) { Shared = null };
        _sheets = library.All(AssetLibrary.SpriteFolder, ".sprite").ToArray();
        _sounds = library.All(AssetLibrary.SoundFolder, ".sfx").ToArray();
        _battle = library.Music("music/battle1");
    }

    [Benchmark]
    public int AllSpriteSheets()
    {
        var library = new AssetLibrary(_store) { Shared = null };
        return _sheets.Sum(s => library.SpriteSheet(s).Animations.Count);
    }

    [Benchmark]
    public int Font() => new AssetLibrary(_store) { Shared = null }.Font("fonts/QuarrowFont").Glyphs.Count;

    [Benchmark]
    public int AllSoundEffects()
    {
        var library = new AssetLibrary(_store) { Shared = null };
        return _sounds.Sum(s => library.Sound(s).Samples!.Length);
    }

    [Benchmark]
    public long BattleTrackOnePass()
    {
        var renderer = _battle.CreateRenderer();
        while (renderer.Position < _battle.SampleCount) renderer.Render(_buffer);
        return renderer.Position;
    }
}
