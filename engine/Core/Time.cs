namespace Trenchfire.Engine;

/// <summary>Frame and game time of one world. Inside a fixed step, <see cref="DeltaTime"/> is the step's length.</summary>
public sealed class Time
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Seconds of the current frame, or of the current fixed step while one runs.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Seconds of the current frame, whatever runs.</summary>
    public float FrameTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>Game time in seconds since the world started.</summary>
    public double Elapsed { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>Frame times above this are clipped, so a stall never runs a flood of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.2f;
    public bool InFixedStep { get; internal set; }
}
