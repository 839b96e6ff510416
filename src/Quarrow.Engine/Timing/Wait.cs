namespace Quarrow.Engine.Timing;

public enum WaitKind : byte
{
    /// <summary>Resume in the next frame's routine phase (the default value of <see cref="Wait"/>).</summary>
    NextFrame,
    /// <summary>Resume once this many game seconds have passed (stands still at time scale 0).</summary>
    GameSeconds,
    /// <summary>Resume once this many real seconds have passed.</summary>
    RealSeconds,
    /// <summary>Resume at the end of this frame, after drawing.</summary>
    EndOfFrame,
    /// <summary>Resume once another routine has finished.</summary>
    Routine,
    /// <summary>Resume in the first routine phase in which the condition holds.</summary>
    Until,
}

/// <summary>What a timed sequence waits for. A struct, so a routine's waits allocate nothing.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Seconds;
    public readonly object? Target;

    private Wait(WaitKind kind, float seconds, object? target)
    {
        Kind = kind;
        Seconds = seconds;
        Target = target;
    }

    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);
    public static Wait ForSeconds(float gameSeconds) => new(WaitKind.GameSeconds, gameSeconds, null);
    public static Wait ForRealSeconds(float realSeconds) => new(WaitKind.RealSeconds, realSeconds, null);
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0f, routine);
    /// <summary>Runs <paramref name="nested"/> as a routine of the same component and waits until it ends.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Routine, 0f, nested);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
}
