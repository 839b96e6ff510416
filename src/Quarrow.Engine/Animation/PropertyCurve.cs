namespace Quarrow.Engine.Animation;

/// <summary>The properties a clip can animate.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    LocalRotation,
    AnchoredPositionX,
    AnchoredPositionY,
    SizeDeltaX,
    SizeDeltaY,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    FillAmount,
    /// <summary>The object's own active flag (values of 0.5 and above mean active).</summary>
    Active,
    /// <summary>A component's enabled flag (values of 0.5 and above mean enabled).</summary>
    Enabled,
}

/// <summary>A key of a curve: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>
/// Values of one property over the clip's time, on the object at <see cref="Path"/> below the animated object and, for
/// component properties, on its component of type <see cref="ComponentType"/>.
/// </summary>
public sealed class PropertyCurve
{
    public PropertyCurve(string path, Type? componentType, AnimatedProperty property, IReadOnlyList<Keyframe> keys, bool stepped)
    {
        if (keys.Count == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        Path = path;
        ComponentType = componentType;
        Property = property;
        Keys = keys;
        Stepped = stepped;
    }

    /// <summary>Child path from the animated object ("" for the object itself).</summary>
    public string Path { get; }

    /// <summary>The component that holds the property; null for the transform and the object itself.</summary>
    public Type? ComponentType { get; }

    public AnimatedProperty Property { get; }

    /// <summary>Keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>True: each key's value holds until the next key. False: values run in a straight line between keys.</summary>
    public bool Stepped { get; }

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time >= b.Time) continue;
            var a = keys[i - 1];
            if (Stepped || b.Time <= a.Time) return a.Value;
            return a.Value + (b.Value - a.Value) * ((time - a.Time) / (b.Time - a.Time));
        }
        return keys[^1].Value;
    }
}
