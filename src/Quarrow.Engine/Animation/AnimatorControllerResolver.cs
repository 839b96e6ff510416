using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;

namespace Quarrow.Engine.Animation;

/// <summary>
/// Finds animator controllers by content path ("animators/Door") for documents, reading each from the content folder;
/// sprite frames are found through the sprite resolver the program already uses.
/// </summary>
public sealed class AnimatorControllerResolver : IAssetResolver<AnimatorController>
{
    private readonly ContentStore content;
    private readonly Func<string, Sprite?> sprites;

    public AnimatorControllerResolver(ContentStore content, Func<string, Sprite?> sprites)
    {
        this.content = content;
        this.sprites = sprites;
    }

    public AnimatorController? Resolve(string contentPath)
        => content.Exists(contentPath) ? AnimatorControllerLoader.Load(content, contentPath, sprites) : null;
}
