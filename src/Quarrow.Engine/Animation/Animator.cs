using Quarrow.Engine.Interface;

namespace Quarrow.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, the current state and its time,
/// takes transitions, applies the clip's frames and curves and calls its events. Animators advance in
/// <see cref="AnimationModule"/>, after the frame handlers. An animator starts over in the default state, with default
/// parameters, whenever it is enabled or its object is activated.
/// </summary>
public sealed class Animator : Component
{
    private const string EventMoment = "in an animation event";

    private AnimatorController? bound;
    private float[] floats = Array.Empty<float>();
    private bool[] flags = Array.Empty<bool>();
    // A pooled copy is the same hierarchy in its next use, so what its clips were bound to is still there: the
    // bindings carry over for as long as the controller they were made for is the one played.
    [KeptOnReuse] private readonly Dictionary<AnimationClip, ClipBinding> bindings = new(ReferenceEqualityComparer.Instance);
    [KeptOnReuse] private AnimatorController? boundClipsOf;
    // The binding of the clip applied last, which is the one applied again in nearly every frame: hundreds of animators
    // advance each frame, and a lookup in the table costs each of them visits to memory for the same answer.
    private AnimationClip? lastClip;
    private ClipBinding? lastBinding;
    private HashSet<string>? warned;
    private int current = -1;
    private float stateTime;
    private bool justEntered;
    private int entrySerial;

    /// <summary>The controller asset this animator plays.</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed: 1 normal, 0 holds the animation where it is.</summary>
    public float Speed = 1f;

    /// <summary>Game time, or real time for interface animations that must run while the game is frozen.</summary>
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.GameTime;

    /// <summary>Set while listed by the animation module.</summary>
    internal bool Listed;

    /// <summary>Name of the state playing now, or null without a controller.</summary>
    public string? CurrentStateName => Ready() ? bound!.States[current].Name : null;

    /// <summary>Seconds of play in the current state, at the state's speed.</summary>
    public float StateTime => stateTime;

    /// <summary>Play time in the current state in lengths of its clip: 1 is one full pass (it goes on growing when looping).</summary>
    public float NormalizedTime => Ready() ? stateTime / bound!.States[current].Length : 0f;

    /// <summary>Whether the named state is the one playing.</summary>
    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Whether the controller has a state of that name.</summary>
    public bool HasState(string name) => Controller != null && Controller.StateIndex(name) >= 0;

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => Controller != null && Controller.ParameterIndex(name) >= 0;

    // Parameters.

    /// <summary>Sets a bool parameter; an unknown name or a parameter of another type is reported once and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) flags[i] = value;
    }

    /// <summary>A bool parameter's value; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && flags[i];
    }

    /// <summary>Sets a float parameter; an unknown name or a parameter of another type is reported once and ignored.</summary>
    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    /// <summary>A float parameter's value; 0 for an unknown name.</summary>
    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) flags[i] = true;
    }

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) flags[i] = false;
    }

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && flags[i];
    }

    // Playing.

    /// <summary>Moves to the named state from its start. The state that is already playing goes on undisturbed.</summary>
    public void Play(string stateName)
    {
        var i = StateOf(stateName);
        if (i < 0 || i == current) return;
        Enter(i, 0f);
    }

    /// <summary>Moves to the named state at a fraction of its clip, even when it is the state playing now.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var i = StateOf(stateName);
        if (i < 0) return;
        Enter(i, Math.Max(0f, normalizedTime) * bound!.States[i].Length);
    }

    /// <summary>Back to the default state and the default parameter values.</summary>
    public void Rebind()
    {
        bound = null;
        Ready();
    }

    protected internal override void OnEnabled()
    {
        Rebind();
        AnimationModule.Of(Simulation).Add(this);
    }

    // Advancing, called once a frame by the module.

    internal void Advance(float frameSeconds)
    {
        if (!Ready()) return;
        var states = bound!.States;
        var state = states[current];
        var serial = entrySerial;
        var before = stateTime;
        var step = Math.Max(0f, frameSeconds * Speed * state.Speed);
        stateTime += step;
        var includeStart = justEntered;
        justEntered = false;
        FireEvents(state, before, stateTime, includeStart);
        if (serial != entrySerial || !IsActiveAndEnabled)
        {
            ApplyCurrent();
            return;
        }
        var taken = FindTransition(state, before / state.Length, stateTime / state.Length);
        if (taken != null)
        {
            ConsumeTriggers(taken);
            Enter(taken.Target, 0f);
        }
        ApplyCurrent();
    }

    private void ApplyCurrent()
    {
        if (!Ready()) return;
        var clip = bound!.States[current].Clip;
        if (clip == null) return;
        Binding(clip).Apply(stateTime);
    }

    private void Enter(int state, float time)
    {
        current = state;
        stateTime = time;
        justEntered = true;
        entrySerial++;
    }

    private void FireEvents(AnimatorState state, float from, float to, bool includeStart)
    {
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || to < from) return;
        var length = clip.Length;
        var serial = entrySerial;
        if (!clip.Loop || length <= 0f)
        {
            FirePass(clip, 0f, from, to, includeStart, serial);
            return;
        }
        // Each pass of a looping clip fires its events again.
        var pass = (int)MathF.Floor(from / length);
        var last = (int)MathF.Floor(to / length);
        for (var k = pass; k <= last; k++)
        {
            if (!FirePass(clip, k * length, from, to, includeStart, serial)) return;
        }
    }

    /// <summary>Fires the events of the pass starting at <paramref name="offset"/> that fall in the played span; false once play moved elsewhere.</summary>
    private bool FirePass(AnimationClip clip, float offset, float from, float to, bool includeStart, int serial)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var at = offset + events[i].Time;
            var inSpan = (at > from || (includeStart && at >= from)) && at <= to;
            if (!inSpan) continue;
            Send(events[i]);
            if (serial != entrySerial || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void Send(AnimationEvent e)
    {
        var receivers = 0;
        var comps = GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var type = c.GetType();
            if (e.ArgumentKind == ActionArgument.None)
            {
                var call = Operations.Find(type, e.Operation);
                if (call == null) continue;
                receivers++;
                Simulation.Invoke(c, call, EventMoment);
            }
            else
            {
                var call = Operations.Find(type, e.Operation, e.Argument?.GetType() ?? typeof(string));
                if (call == null) continue;
                receivers++;
                var arg = e.Argument;
                try
                {
                    call(c, arg);
                }
                catch (Exception ex)
                {
                    Simulation.ReportFault(c, ex, EventMoment);
                }
            }
        }
        if (receivers == 0) WarnOnce("event:" + e.Operation, $"Animator on '{GameObject.Path}': no component has the operation '{e.Operation}' an animation event calls.");
    }

    private AnimatorTransition? FindTransition(AnimatorState state, float fromNormalized, float toNormalized)
    {
        var any = bound!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Target == current && !t.CanTransitionToSelf) continue;
            if (Holds(t, state, fromNormalized, toNormalized)) return t;
        }
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], state, fromNormalized, toNormalized)) return own[i];
        }
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState state, float fromNormalized, float toNormalized)
    {
        if (t.ExitTime is { } exit)
        {
            if (state.Loops && exit < 1f)
            {
                // Passed the exit point of some loop during this frame's play.
                var k = MathF.Floor(toNormalized - exit);
                if (k < 0f || k + exit <= fromNormalized) return false;
            }
            else if (toNormalized < exit)
            {
                return false;
            }
        }
        // Index loops: a foreach over the read-only list would box its enumerator every frame.
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var ok = c.Mode switch
            {
                ConditionMode.IsTrue => flags[c.Parameter],
                ConditionMode.IsFalse => !flags[c.Parameter],
                ConditionMode.Greater => floats[c.Parameter] > c.Threshold,
                ConditionMode.Less => floats[c.Parameter] < c.Threshold,
                ConditionMode.Trigger => flags[c.Parameter],
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode == ConditionMode.Trigger) flags[conditions[i].Parameter] = false;
        }
    }

    // Setup.

    /// <summary>Ties the animator to its controller on first use (and after a change of controller).</summary>
    private bool Ready()
    {
        if (Controller == null)
        {
            bound = null;
            current = -1;
            return false;
        }
        if (ReferenceEquals(bound, Controller)) return true;
        bound = Controller;
        var ps = bound.Parameters;
        if (floats.Length != ps.Count)
        {
            floats = new float[ps.Count];
            flags = new bool[ps.Count];
        }
        for (var i = 0; i < ps.Count; i++)
        {
            floats[i] = ps[i].DefaultFloat;
            flags[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultBool;
        }
        if (!ReferenceEquals(boundClipsOf, bound))
        {
            bindings.Clear();
            lastClip = null;
            lastBinding = null;
            boundClipsOf = bound;
        }
        Enter(bound.DefaultState, 0f);
        return true;
    }

    private ClipBinding Binding(AnimationClip clip)
    {
        if (ReferenceEquals(clip, lastClip)) return lastBinding!;
        if (!bindings.TryGetValue(clip, out var b))
        {
            b = new ClipBinding(clip, this);
            bindings[clip] = b;
        }
        lastClip = clip;
        lastBinding = b;
        return b;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!Ready())
        {
            WarnOnce("", $"Animator on '{GameObject.Path}' has no controller; parameter '{name}' is ignored.");
            return -1;
        }
        var i = bound!.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce(name, $"Animator on '{GameObject.Path}': controller '{bound.Name}' has no parameter '{name}'.");
            return -1;
        }
        if (bound.Parameters[i].Type != type)
        {
            WarnOnce(name, $"Animator on '{GameObject.Path}': parameter '{name}' is a {bound.Parameters[i].Type}, not a {type}.");
            return -1;
        }
        return i;
    }

    private int StateOf(string name)
    {
        if (!Ready())
        {
            WarnOnce("", $"Animator on '{GameObject.Path}' has no controller; state '{name}' cannot play.");
            return -1;
        }
        var i = bound!.StateIndex(name);
        if (i < 0) WarnOnce("state:" + name, $"Animator on '{GameObject.Path}': controller '{bound.Name}' has no state '{name}'.");
        return i;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Log.Warning(message);
    }
}
