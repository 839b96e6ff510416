namespace Quarrow.Engine.Animation;

public enum ConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    IsTrue,
    /// <summary>A bool parameter is false.</summary>
    IsFalse,
    /// <summary>A float parameter is greater than the threshold.</summary>
    Greater,
    /// <summary>A float parameter is less than the threshold.</summary>
    Less,
    /// <summary>A trigger is set; taking the transition clears it.</summary>
    Trigger,
}

/// <summary>One test a transition makes on a parameter.</summary>
public readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move to another state, taken when all its conditions hold and, if it has an exit time, once the state has
/// played that fraction of its clip.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(int target, IReadOnlyList<TransitionCondition> conditions, float? exitTime, bool canTransitionToSelf = false)
    {
        Target = target;
        Conditions = conditions;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Index of the state it moves to.</summary>
    public int Target { get; }

    public IReadOnlyList<TransitionCondition> Conditions { get; }

    /// <summary>
    /// Fraction of the clip after which the transition may be taken. Below 1 on a looping clip it is tested each time
    /// a loop passes that point; otherwise it holds from that point on.
    /// </summary>
    public float? ExitTime { get; }

    /// <summary>For transitions from any state: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; }
}
