namespace Quarrow.Engine.Content;

/// <summary>
/// Decodes the project's own art, sound and font files from a content folder, each once. Everything here is
/// headless: the program turns the pixels into textures and the samples into sound buffers. Safe to use from a
/// loading thread and the main thread at once.
/// </summary>
public sealed class AssetLibrary
{
    /// <summary>Resource path of the game's one palette.</summary>
    public const string PalettePath = "palette";
    /// <summary>Folder of the sprite sheets.</summary>
    public const string SpriteFolder = "sprites";
    /// <summary>Folder of the sound effects.</summary>
    public const string SoundFolder = "sounds";
    /// <summary>Folder of the music tracks.</summary>
    public const string MusicFolder = "music";
    /// <summary>Folder of the fonts.</summary>
    public const string FontFolder = "fonts";

    // The shared decodings live as long as the program, which has one version of each decoder.
    private const int SharedVersion = 0;

    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> _musicClips = new(StringComparer.Ordinal);
    private Palette? _palette;
    private string? _paletteText;

    /// <summary>A library reading from the given content folder.</summary>
    public AssetLibrary(ContentStore store) => Store = store;

    /// <summary>The content folder the files come from.</summary>
    public ContentStore Store { get; }

    /// <summary>Where rendered music is kept between runs; null renders every track at every start. Set before the first track is asked for.</summary>
    public DerivedCache? Cache { get; set; }

    /// <summary>
    /// Decodings this library shares with the program's other libraries (by default all of them share one); null
    /// decodes everything itself, as a measurement of decoding needs.
    /// </summary>
    public DecodedContent? Shared { get; init; } = DecodedContent.Process;

    /// <summary>The game's palette, read once.</summary>
    public Palette Palette
    {
        get
        {
            lock (_cache)
            {
                if (_palette != null) return _palette;
                _paletteText = Read(PalettePath + ".txt", out var file);
                return _palette = Palette.Parse(_paletteText, file);
            }
        }
    }

    /// <summary>A sprite sheet by resource path, such as "sprites/player".</summary>
    public SpriteSheet SpriteSheet(string path)
    {
        // A sheet's pixels are the palette's colours: the same grid under another palette is another sheet.
        var palette = Palette;
        return Cached(path, ".sprite", "sprite\0" + _paletteText, (text, file) => SpriteSheetDecoder.Decode(text, file, palette));
    }

    /// <summary>A sound effect by resource path, such as "sounds/click", rendered to samples.</summary>
    public AudioClip Sound(string path) => Cached(path, ".sfx", "sound", (text, file) => SoundEffectDecoder.Decode(text, file, NameOf(path)).ToClip());

    /// <summary>A music track by resource path, such as "music/menu"; render it with <see cref="MusicTrack.CreateRenderer"/>.</summary>
    public MusicTrack Music(string path) => Cached(path, ".music", null, (text, file) => MusicDecoder.Decode(text, file, NameOf(path)));

    /// <summary>
    /// One pass of a track as a clip, once per library. Its samples are rendered, or read back from
    /// <see cref="Cache"/> when they were rendered from the same file before, when they are first needed (see
    /// <see cref="AudioClip.SamplesReady"/>), so a scene that names the music loads without waiting for it. A file
    /// that does not decode throws here; streaming with <see cref="MusicTrack.CreateRenderer"/> needs no clip.
    /// </summary>
    public AudioClip MusicClip(string path)
    {
        var key = path.EndsWith(".music", StringComparison.Ordinal) ? path : path + ".music";
        return _musicClips.GetOrAdd(key, k => new Lazy<AudioClip>(() => MusicClipOf(k))).Value;
    }

    private AudioClip MusicClipOf(string key)
    {
        var source = ReadBytes(key);
        // The track is decoded from the very bytes the keys are made of: a file saved again meanwhile cannot pair one
        // file's samples with the other's key.
        var track = MusicDecoder.Decode(Text(source), key, NameOf(key));
        short[] Render() => RenderOrReadBack(track, key, source);
        return track.ToClipLater(Shared is { } shared ? () => shared.Get(CacheKey.For("music\0" + key, SharedVersion, source), Render) : Render);
    }

    private short[] RenderOrReadBack(MusicTrack track, string key, byte[] source)
    {
        if (Cache is not { } cache) return track.Render();
        return cache.GetOrMake(MusicEntryName(key), RenderedMusic.Key(source), track.Render, payload => RenderedMusic.Samples(track, payload), RenderedMusic.Payload);
    }

    /// <summary>The names the content's music keeps its entries in <see cref="Cache"/> under; an entry under another name is left over.</summary>
    public IEnumerable<string> CacheEntryNames() => All("music", ".music").Select(MusicEntryName);

    // A track's entry is named for its resource path without the extension ("music/menu").
    private static string MusicEntryName(string path) => path.EndsWith(".music", StringComparison.Ordinal) ? path[..^".music".Length] : path;

    /// <summary>A font by resource path, such as "fonts/QuarrowFont".</summary>
    public PixelFont Font(string path) => Cached(path, ".font", "font", PixelFontDecoder.Decode);

    /// <summary>Resource paths of every file of one kind, such as every ".sprite" under "sprites".</summary>
    public IEnumerable<string> All(string folder, string extension) => Store.List(folder, extension);

    /// <param name="kind">What the decoding is called when it is shared with other libraries; null keeps it to this one (a value play may change).</param>
    private T Cached<T>(string path, string extension, string? kind, Func<string, string, T> decode) where T : class
    {
        var key = path.EndsWith(extension, StringComparison.Ordinal) ? path : path + extension;
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var hit)) return (T)hit;
        }
        // Decoding happens outside the lock, so a long render does not hold up other lookups; the first result wins.
        var source = ReadBytes(key);
        T Decode() => decode(Text(source), key);
        var result = kind != null && Shared is { } shared ? shared.Get(CacheKey.For(kind + "\0" + key, SharedVersion, source), Decode) : Decode();
        lock (_cache) return (T)(_cache.TryAdd(key, result) ? result : _cache[key]);
    }

    private string Read(string relative, out string file)
    {
        file = relative;
        return Text(ReadBytes(relative));
    }

    private byte[] ReadBytes(string relative) =>
        Store.LoadBytes(relative) ?? throw new FileNotFoundException($"Content file '{relative}' was not found under {Store.Root}.");

    // As File.ReadAllText reads it: UTF-8 unless a byte order mark says otherwise, the mark itself dropped.
    private static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        var name = slash >= 0 ? path[(slash + 1)..] : path;
        return name.EndsWith(".sfx", StringComparison.Ordinal) || name.EndsWith(".music", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(name) : name;
    }
}
