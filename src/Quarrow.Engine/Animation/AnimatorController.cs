namespace Quarrow.Engine.Animation;

/// <summary>
/// An animator controller asset: parameters, states with their clips, transitions between states and from any state.
/// Shared by every animator that uses it and never changed by play; each animator keeps its own parameter values and
/// playing state. Load one with <see cref="AnimatorControllerLoader"/>.
/// </summary>
public sealed class AnimatorController : IAsset
{
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> anyStateTransitions, int defaultState)
    {
        if (states.Count == 0) throw new ArgumentException($"Animator controller '{name}' has no states.", nameof(states));
        if ((uint)defaultState >= (uint)states.Count) throw new ArgumentOutOfRangeException(nameof(defaultState));
        Name = name;
        Parameters = parameters;
        States = states;
        AnyStateTransitions = anyStateTransitions;
        DefaultState = defaultState;
        for (var i = 0; i < parameters.Count; i++)
        {
            if (!parameterIndex.TryAdd(parameters[i].Name, i)) throw new ArgumentException($"Animator controller '{name}' has two parameters named '{parameters[i].Name}'.");
        }
        for (var i = 0; i < states.Count; i++)
        {
            if (!stateIndex.TryAdd(states[i].Name, i)) throw new ArgumentException($"Animator controller '{name}' has two states named '{states[i].Name}'.");
        }
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>Transitions tested before the current state's own, whatever state is playing.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    /// <summary>Index of the state an animator starts in.</summary>
    public int DefaultState { get; }

    /// <summary>The index of a parameter, or -1.</summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The index of a state, or -1.</summary>
    public int StateIndex(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;
}
