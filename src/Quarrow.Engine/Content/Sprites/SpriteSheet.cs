namespace Quarrow.Engine.Content;

/// <summary>
/// The decoded contents of one sprite file. A still sprite is found by its own name; the frames of an animation
/// "walk" are named "walk/0", "walk/1", … and "walk" alone gives the first.
/// </summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, SpriteAnimation> _animations;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>The sprites decoded from one file.</summary>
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

    /// <summary>The file the sheet was decoded from, as its errors name it.</summary>
    public string File { get; }
    /// <summary>Every sprite of the file, in file order.</summary>
    public IReadOnlyList<SpriteAnimation> Animations { get; }

    /// <summary>Every frame of every sprite, in file order.</summary>
    public IEnumerable<Sprite> Frames => Animations.SelectMany(a => a.Frames);

    /// <summary>A frame by name ("crate", "walk/2"; "walk" is its first frame); throws when there is none.</summary>
    public Sprite this[string name] => _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"{File} has no sprite '{name}'.");

    /// <summary>A frame by name, if the sheet has it.</summary>
    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>A sprite with all its frames; throws when there is none.</summary>
    public SpriteAnimation Animation(string name) => _animations.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"{File} has no sprite '{name}'.");

    /// <summary>A sprite with all its frames, if the sheet has it.</summary>
    public bool TryGetAnimation(string name, out SpriteAnimation animation) => _animations.TryGetValue(name, out animation!);
}
