using System.Globalization;

namespace Quarrow.Engine.Interface;

/// <summary>The kind of the one value a button passes to its operation.</summary>
public enum ActionArgument
{
    None,
    Int,
    Float,
    Bool,
    String,
}

/// <summary>
/// One call a button makes when clicked, wired in data: a component and the name of one of its operations, with an
/// optional constant argument.
/// </summary>
public sealed class ButtonAction
{
    private Action<Component>? call;
    private Action<Component, object?>? callWithValue;
    private object? value;
    private Type? boundType;
    private bool failed;

    /// <summary>The component whose operation is called.</summary>
    public Component? Target;

    /// <summary>The operation's name; it takes no argument, or one of the kind <see cref="ArgumentKind"/>.</summary>
    public string Operation = "";

    /// <summary>The kind of <see cref="Argument"/>; None calls the operation without one.</summary>
    public ActionArgument ArgumentKind = ActionArgument.None;

    /// <summary>The argument as text (numbers in invariant form: "2", "0.5"; "true"/"false").</summary>
    public string Argument = "";

    internal void Invoke(Component button)
    {
        var sim = button.Simulation;
        if (Target == null || Target.IsDestroyed)
        {
            if (!failed) sim.Log.Warning($"Button '{button.GameObject.Path}' calls '{Operation}' on a missing component.");
            failed = true;
            return;
        }
        if (boundType != Target.GetType())
        {
            boundType = Target.GetType();
            failed = !Bind(boundType, out var problem);
            if (failed)
            {
                sim.Log.Error($"Button '{button.GameObject.Path}': {problem}");
            }
        }
        if (failed) return;
        var target = Target;
        try
        {
            if (call != null) call(target);
            else callWithValue!(target, value);
        }
        catch (Exception e)
        {
            sim.ReportFault(target, e, $"when button '{button.GameObject.Path}' called {Operation}");
        }
    }

    private bool Bind(Type type, out string problem)
    {
        call = null;
        callWithValue = null;
        problem = "";
        if (ArgumentKind == ActionArgument.None)
        {
            call = Operations.Find(type, Operation);
            if (call == null) problem = $"{type.Name} has no operation '{Operation}' without arguments.";
            return call != null;
        }
        var inv = CultureInfo.InvariantCulture;
        Type argType;
        switch (ArgumentKind)
        {
            case ActionArgument.Int when int.TryParse(Argument, NumberStyles.Integer, inv, out var i):
                value = i;
                argType = typeof(int);
                break;
            case ActionArgument.Float when float.TryParse(Argument, NumberStyles.Float, inv, out var f):
                value = f;
                argType = typeof(float);
                break;
            case ActionArgument.Bool when bool.TryParse(Argument, out var b):
                value = b;
                argType = typeof(bool);
                break;
            case ActionArgument.String:
                value = Argument;
                argType = typeof(string);
                break;
            default:
                problem = $"'{Argument}' is not a {ArgumentKind.ToString().ToLowerInvariant()} for '{Operation}'.";
                return false;
        }
        callWithValue = Operations.Find(type, Operation, argType);
        if (callWithValue == null) problem = $"{type.Name} has no operation '{Operation}' taking a {argType.Name}.";
        return callWithValue != null;
    }
}
