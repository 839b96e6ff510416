using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;

namespace Quarrow.Engine.Animation;

/// <summary>
/// What a state plays: a run of sprite frames at a frame rate, curves for properties of the animated object and its
/// children, and events that call an operation of the animated object at given times.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop, float frameRate, IReadOnlyList<Sprite> frames, string spritePath,
        IReadOnlyList<PropertyCurve> curves, IReadOnlyList<AnimationEvent> events, float? length = null)
    {
        Name = name;
        Loop = loop;
        FrameRate = frameRate;
        Frames = frames;
        SpritePath = spritePath;
        Curves = curves;
        Events = events;
        var computed = 0f;
        if (frames.Count > 0 && frameRate > 0f) computed = frames.Count / frameRate;
        foreach (var c in curves)
        {
            if (c.Keys.Count > 0) computed = Math.Max(computed, c.Keys[^1].Time);
        }
        foreach (var e in events) computed = Math.Max(computed, e.Time);
        Length = length ?? computed;
    }

    public string Name { get; }

    /// <summary>A looping clip starts over at its end; another holds its last frame and values.</summary>
    public bool Loop { get; }

    /// <summary>Sprite frames per second.</summary>
    public float FrameRate { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    /// <summary>Path of the child whose sprite the frames replace ("" for the animated object itself).</summary>
    public string SpritePath { get; }

    public IReadOnlyList<PropertyCurve> Curves { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>The sprite frame shown at <paramref name="localTime"/> seconds into one pass of the clip.</summary>
    public int FrameAt(float localTime)
    {
        if (Frames.Count == 0) return -1;
        var i = (int)MathF.Floor(localTime * FrameRate + 1e-4f);
        if (Loop) return ((i % Frames.Count) + Frames.Count) % Frames.Count;
        return Math.Clamp(i, 0, Frames.Count - 1);
    }
}

/// <summary>A call an animation makes at a time in its clip, on every component of the animated object that has the operation.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string operation, ActionArgument argumentKind = ActionArgument.None, object? argument = null)
    {
        Time = time;
        Operation = operation;
        ArgumentKind = argumentKind;
        Argument = argument;
    }

    public float Time { get; }
    public string Operation { get; }
    public ActionArgument ArgumentKind { get; }
    public object? Argument { get; }
}
