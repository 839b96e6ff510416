using Quarrow.Engine.Animation;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Content;

/// <summary>
/// The content's art, sound, music, font and animators as the assets documents name: "sprites/NAME" (a sprite of any
/// sheet, "walk/1" for a later frame), "sounds/NAME", "music/NAME", "fonts/NAME" and "animators/NAME".
/// </summary>
public sealed class ContentAssets
{
    private readonly ContentStore store;
    private readonly string[] sceneFolders;
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedFont> fonts = new(StringComparer.Ordinal);
    private bool spritesRead;

    /// <param name="defaultFont">The font of a text that names none ("fonts/NAME"); null when the content has no default.</param>
    /// <param name="sceneFolders">Folders ("room/") whose scenes keep their own sounds and animators beside them.</param>
    public ContentAssets(ContentStore store, string? defaultFont = null, params string[] sceneFolders)
    {
        this.store = store;
        DefaultFont = defaultFont;
        this.sceneFolders = sceneFolders;
        Library = new AssetLibrary(store);
    }

    /// <summary>The font of a text that names none.</summary>
    public string? DefaultFont { get; }

    public AssetLibrary Library { get; }

    public void RegisterWith(DocumentLoader loader)
    {
        loader.Assets.Register<Sprite>(path => Strip(path, "sprites/") is { } name ? FindSprite(name) : null);
        loader.Assets.Register<AudioClip>(Clip);
        loader.Assets.Register<Font>(path => FontAt(path));
        loader.Assets.Register<AnimatorController>(path =>
            (path.StartsWith("animators/", StringComparison.Ordinal) || InSceneFolder(path)) && store.Exists(path)
                ? AnimatorControllerLoader.Load(store, path + (path.EndsWith(".json", StringComparison.Ordinal) ? "" : ".json"), SpriteAt)
                : null);
    }

    /// <summary>Decodes every sprite sheet and the default font ahead of play, so nothing decodes in the middle of a level.</summary>
    public void DecodeAll()
    {
        ReadSprites();
        if (DefaultFont != null && store.Exists(DefaultFont)) FontAt(DefaultFont);
    }

    /// <summary>Every decoded sprite (after <see cref="DecodeAll"/>), for making their textures up front.</summary>
    public IEnumerable<Sprite> Sprites => sprites.Values.Distinct();

    public Sprite? SpriteAt(string path) => Strip(path, "sprites/") is { } name ? FindSprite(name) : null;

    public LoadedFont? FontAt(string path)
    {
        lock (fonts)
        {
            if (fonts.TryGetValue(path, out var known)) return known;
            if (!path.StartsWith("fonts/", StringComparison.Ordinal) || !store.Exists(path)) return null;
            var font = new LoadedFont(path, Library.Font(path));
            fonts[path] = font;
            return font;
        }
    }

    /// <summary>
    /// Renders (or reads back) every music track's samples ahead of play, all at once on the thread pool, so the music
    /// a scene starts is heard at once instead of after a minute of sound per track is rendered one after the other.
    /// A track that does not decode is left for its first use to report, as it would be without this.
    /// </summary>
    public void RenderAllMusic()
    {
        Parallel.ForEach(Library.All("music", ".music"), path =>
        {
            try
            {
                _ = Library.MusicClip(path).Samples;
            }
            catch (ContentFormatException)
            {
            }
        });
    }

    private AudioClip? Clip(string path)
    {
        if (path.StartsWith("sounds/", StringComparison.Ordinal) || InSceneFolder(path)) return store.Exists(path) ? Library.Sound(path) : null;
        if (path.StartsWith("music/", StringComparison.Ordinal)) return store.Exists(path) ? Library.MusicClip(path) : null;
        return null;
    }

    private Sprite? FindSprite(string name)
    {
        ReadSprites();
        lock (sprites) return sprites.TryGetValue(name, out var s) ? s : null;
    }

    private void ReadSprites()
    {
        lock (sprites)
        {
            if (spritesRead) return;
            foreach (var sheetPath in Library.All(AssetLibrary.SpriteFolder, ".sprite"))
            {
                var sheet = Library.SpriteSheet(sheetPath);
                foreach (var animation in sheet.Animations)
                {
                    for (var i = 0; i < animation.Frames.Count; i++) sprites[$"{animation.Name}/{i}"] = animation.Frames[i];
                    if (animation.Frames.Count > 0) sprites[animation.Name] = animation.Frames[0];
                }
            }
            // Only once every sheet decoded: a broken one fails each later call too, so whichever caller comes second
            // (the window decodes ahead twice) still hears of it instead of finding the sprites half read.
            spritesRead = true;
        }
    }

    private bool InSceneFolder(string path) => Array.Exists(sceneFolders, f => path.StartsWith(f, StringComparison.Ordinal));

    private static string? Strip(string path, string prefix) => path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : null;
}

/// <summary>A font named in the content, with its glyphs.</summary>
public sealed class LoadedFont : Font
{
    public LoadedFont(string name, PixelFont pixels) : base(name) => Pixels = pixels;

    public PixelFont Pixels { get; }
}
