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

    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private Palette? _palette;

    /// <summary>A library reading from the given content folder.</summary>
    public AssetLibrary(ContentStore store) => Store = store;

    /// <summary>The content folder the files come from.</summary>
    public ContentStore Store { get; }

    /// <summary>The game's palette, read once.</summary>
    public Palette Palette
    {
        get
        {
            lock (_cache) return _palette ??= Palette.Parse(Read(PalettePath + ".txt", out var file), file);
        }
    }

    /// <summary>A sprite sheet by resource path, such as "sprites/player".</summary>
    public SpriteSheet SpriteSheet(string path) => Cached(path, ".sprite", (text, file) => SpriteSheetDecoder.Decode(text, file, Palette));

    /// <summary>A sound effect by resource path, such as "sounds/click", rendered to samples.</summary>
    public AudioClip Sound(string path) => Cached(path, ".sfx", (text, file) => SoundEffectDecoder.Decode(text, file, NameOf(path)).ToClip());

    /// <summary>A music track by resource path, such as "music/menu"; render it with <see cref="MusicTrack.CreateRenderer"/>.</summary>
    public MusicTrack Music(string path) => Cached(path, ".music", (text, file) => MusicDecoder.Decode(text, file, NameOf(path)));

    /// <summary>One pass of a track rendered as a clip, once; streaming with <see cref="MusicTrack.CreateRenderer"/> needs no clip.</summary>
    public AudioClip MusicClip(string path)
    {
        var key = "clip:" + path;
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var hit)) return (AudioClip)hit;
        }
        var clip = Music(path).ToClip();
        lock (_cache) return (AudioClip)(_cache.TryAdd(key, clip) ? clip : _cache[key]);
    }

    /// <summary>A font by resource path, such as "fonts/QuarrowFont".</summary>
    public PixelFont Font(string path) => Cached(path, ".font", PixelFontDecoder.Decode);

    /// <summary>Resource paths of every file of one kind, such as every ".sprite" under "sprites".</summary>
    public IEnumerable<string> All(string folder, string extension) => Store.List(folder, extension);

    private T Cached<T>(string path, string extension, Func<string, string, T> decode) where T : class
    {
        var key = path.EndsWith(extension, StringComparison.Ordinal) ? path : path + extension;
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var hit)) return (T)hit;
        }
        // Decoding happens outside the lock, so a long render does not hold up other lookups; the first result wins.
        var result = decode(Read(key, out var file), file);
        lock (_cache) return (T)(_cache.TryAdd(key, result) ? result : _cache[key]);
    }

    private string Read(string relative, out string file)
    {
        file = relative;
        return Store.LoadText(relative) ?? throw new FileNotFoundException($"Content file '{relative}' was not found under {Store.Root}.");
    }

    private static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        var name = slash >= 0 ? path[(slash + 1)..] : path;
        return name.EndsWith(".sfx", StringComparison.Ordinal) || name.EndsWith(".music", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(name) : name;
    }
}
