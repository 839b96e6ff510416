namespace Quarrow.Engine.Content;

/// <summary>
/// Decodes the project's own art, sound and font files from a content folder, each once. Everything here is
/// headless: the program turns the pixels into textures and the samples into sound buffers.
/// </summary>
public sealed class AssetLibrary
{
    public const string PalettePath = "palette";
    public const string SpriteFolder = "sprites";
    public const string SoundFolder = "sounds";
    public const string MusicFolder = "music";
    public const string FontFolder = "fonts";

    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private Palette? _palette;

    public AssetLibrary(ContentStore store) => Store = store;

    public ContentStore Store { get; }

    public Palette Palette => _palette ??= Palette.Parse(Read(PalettePath + ".txt", out var file), file);

    /// <summary>A sprite sheet by resource path, such as "sprites/player".</summary>
    public SpriteSheet SpriteSheet(string path) => Cached(path, ".sprite", (text, file) => SpriteSheetDecoder.Decode(text, file, Palette));

    /// <summary>A sound effect by resource path, such as "sounds/click", rendered to samples.</summary>
    public AudioClip Sound(string path) => Cached(path, ".sfx", (text, file) => SoundEffectDecoder.Decode(text, file, NameOf(path)).ToClip());

    /// <summary>A music track by resource path, such as "music/menu"; render it with <see cref="MusicTrack.CreateRenderer"/>.</summary>
    public MusicTrack Music(string path) => Cached(path, ".music", (text, file) => MusicDecoder.Decode(text, file, NameOf(path)));

    /// <summary>A font by resource path, such as "fonts/QuarrowFont".</summary>
    public PixelFont Font(string path) => Cached(path, ".font", PixelFontDecoder.Decode);

    /// <summary>Resource paths of every file of one kind, such as every ".sprite" under "sprites".</summary>
    public IEnumerable<string> All(string folder, string extension) => Store.List(folder, extension);

    private T Cached<T>(string path, string extension, Func<string, string, T> decode) where T : class
    {
        var key = path.EndsWith(extension, StringComparison.Ordinal) ? path : path + extension;
        if (_cache.TryGetValue(key, out var hit)) return (T)hit;
        var result = decode(Read(key, out var file), file);
        _cache[key] = result;
        return result;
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
