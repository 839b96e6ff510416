namespace Quarrow.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,
    /// <summary>A flag that stays set until a transition that tests it is taken.</summary>
    Trigger,
}

/// <summary>A named input of an animator controller that code sets and transitions test.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat = 0f, bool defaultBool = false)
    {
        Name = name;
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultBool = defaultBool;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; }
    public bool DefaultBool { get; }
}
