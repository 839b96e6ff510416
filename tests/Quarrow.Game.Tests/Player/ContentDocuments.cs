using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;

namespace Quarrow.Game.Tests.Player;

/// <summary>
/// The document loader over the real content folder, with the game's components and resolvers for sprites
/// ("sprites/SHEET/SPRITE", a frame as "sprites/player/player_walk_right/2"), sounds and animator controllers.
/// </summary>
public static class ContentDocuments
{
    private static readonly Lazy<DocumentLoader> Shared = new(Create);

    public static DocumentLoader Loader => Shared.Value;

    public static GameObject Template(string path) => Loader.Template(path);

    private static DocumentLoader Create()
    {
        var content = ContentStore.FindDefault();
        var library = new AssetLibrary(content);
        var loader = new DocumentLoader(content);
        loader.Types.Add(typeof(Quarrow.Game.Player.PlayerController).Assembly);
        Sprite? FindSprite(string path) => ResolveSprite(content, library, path);
        loader.Assets.Register<Sprite>(FindSprite);
        loader.Assets.Register<AudioClip>(path => content.Exists(path + ".sfx") ? library.Sound(path) : null);
        loader.Assets.Register<AnimatorController>(path => content.Exists(path) ? AnimatorControllerLoader.Load(content, path, FindSprite) : null);
        return loader;
    }

    private static Sprite? ResolveSprite(ContentStore content, AssetLibrary library, string path)
    {
        // The sheet is the longest leading part of the path that names a sprite file; the rest is the sprite's name.
        for (var cut = path.LastIndexOf('/'); cut > 0; cut = path.LastIndexOf('/', cut - 1))
        {
            var sheet = path[..cut];
            if (!content.Exists(sheet + ".sprite")) continue;
            return library.SpriteSheet(sheet).TryGetSprite(path[(cut + 1)..], out var sprite) ? sprite : null;
        }
        return null;
    }
}
