namespace Quarrow.Engine.Content;

/// <summary>A named run of same-sized frames from a sprite sheet; a still picture is an animation of one frame.</summary>
public sealed class SpriteAnimation
{
    public SpriteAnimation(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop)
    {
        if (frames.Count == 0) throw new ArgumentException($"Animation '{name}' has no frames.", nameof(frames));
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<Sprite> Frames { get; }
    public float FramesPerSecond { get; }
    public bool Loop { get; }

    /// <summary>Length of one pass through the frames, in seconds.</summary>
    public float Duration => Frames.Count / FramesPerSecond;

    /// <summary>The frame shown <paramref name="seconds"/> after the start.</summary>
    public Sprite FrameAt(float seconds)
    {
        var index = (int)MathF.Floor(Math.Max(0f, seconds) * FramesPerSecond);
        return Frames[Loop ? index % Frames.Count : Math.Min(index, Frames.Count - 1)];
    }
}
