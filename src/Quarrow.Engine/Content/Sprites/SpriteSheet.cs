namespace Quarrow.Engine.Content;

/// <summary>
/// The decoded contents of one sprite file. A still sprite is found by its own name; the frames of an animation
/// "walk" are named "walk/0", "walk/1", … and "walk" alone gives the first.
/// </summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, SpriteAnimation> _animations;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteSheet(string file, IReadOnlyList<SpriteAnimation> animations)
    {
        File = file;
        Animations = animations;
        _animations = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        foreach (var a in animations)
        {
            _sprites[a.Name] = a.Frames[0];
            foreach (var f in a.Frames) _sprites[f.Name] = f;
        }
    }

    public string File { get; }
    public IReadOnlyList<SpriteAnimation> Animations { get; }

    /// <summary>Every frame of every sprite, in file order.</summary>
    public IEnumerable<Sprite> Frames => Animations.SelectMany(a => a.Frames);

    public Sprite this[string name] => _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"{File} has no sprite '{name}'.");

    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public SpriteAnimation Animation(string name) => _animations.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"{File} has no sprite '{name}'.");

    public bool TryGetAnimation(string name, out SpriteAnimation animation) => _animations.TryGetValue(name, out animation!);
}
