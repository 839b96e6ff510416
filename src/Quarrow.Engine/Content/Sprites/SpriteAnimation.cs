namespace Quarrow.Engine.Content;

/// <summary>A named run of same-sized frames from a sprite sheet; a still picture is an animation of one frame.</summary>
public sealed class SpriteAnimation
{
    /// <summary>A named run of frames shown at <paramref name="framesPerSecond"/>, looping or held on the last.</summary>
    public SpriteAnimation(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop)
    {
        if (frames.Count == 0) throw new ArgumentException($"Animation '{name}' has no frames.", nameof(frames));
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    /// <summary>The sprite's name in its file.</summary>
    public string Name { get; }
    /// <summary>The frames in order; a still picture has one.</summary>
    public IReadOnlyList<Sprite> Frames { get; }
    /// <summary>Frames shown a second.</summary>
    public float FramesPerSecond { get; }
    /// <summary>Whether play starts over after the last frame (false: it holds the last).</summary>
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
