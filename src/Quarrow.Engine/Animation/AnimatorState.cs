namespace Quarrow.Engine.Animation;

/// <summary>A named state of a controller: the clip it plays, its own speed and the transitions out of it.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed, IReadOnlyList<AnimatorTransition> transitions)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Transitions = transitions;
    }

    public string Name { get; }

    /// <summary>The clip; a state without one only waits for its transitions (as if its clip lasted one second).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's playback speed in this state.</summary>
    public float Speed { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>The length the state's normalized time is measured in.</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    public bool Loops => Clip?.Loop ?? false;
}
