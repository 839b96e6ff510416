namespace Quarrow.Engine.Timing;

/// <summary>
/// The frame clock. Game time advances by the frame duration times <see cref="TimeScale"/>; physics steps of
/// <see cref="FixedDeltaTime"/> game seconds are taken from an accumulator, at most <see cref="MaxStepsPerFrame"/> a frame,
/// so none run at time scale 0 and a long stall is not caught up.
/// </summary>
public sealed class GameTime
{
    private double accumulator;
    private float timeScale = 1f;

    private double frameTime;

    /// <summary>Game seconds since the simulation started (scaled); inside a physics step, the time of that step.</summary>
    public double Time => InPhysicsStep ? FixedTime : frameTime;
    /// <summary>Real seconds since the simulation started.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Game time at the last physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Scaled duration of this frame; inside a physics step, the step's duration.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Duration of a physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>How many physics steps one frame may take at most.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public int FrameCount { get; private set; }

    /// <summary>The frame rate the game asks for; -1: as fast as the platform draws. The program paces frames by it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Physics steps taken in the current frame.</summary>
    public int StepsThisFrame { get; private set; }

    /// <summary>Starts a frame of <paramref name="realSeconds"/> and returns how many physics steps are due.</summary>
    internal int BeginFrame(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        var scaled = realSeconds * timeScale;
        FrameDeltaTime = scaled;
        accumulator += scaled;
        // A small tolerance keeps 1/30 s frames from drifting into an extra or a missing step by rounding.
        var steps = 0;
        const double eps = 1e-7;
        while (accumulator + eps >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator >= FixedDeltaTime) accumulator = 0;
        if (accumulator < 0) accumulator = 0;
        StepsThisFrame = steps;
        return steps;
    }

    internal void AdvanceStep() => FixedTime += FixedDeltaTime;

    /// <summary>Game time moves to the end of the frame after the physics steps, so frame handlers see it.</summary>
    internal void AdvanceFrameTime() => frameTime += FrameDeltaTime;
}
