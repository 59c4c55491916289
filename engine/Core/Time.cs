namespace Trenchfire.Engine;

/// <summary>Frame and game time of one world. Inside a fixed step, <see cref="deltaTime"/> is the step's length.</summary>
public sealed class Time
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Seconds of the current frame, or of the current fixed step while one runs.</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Seconds of the current frame, whatever runs.</summary>
    public float frameTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>Game time in seconds since the world started.</summary>
    public double time { get; internal set; }
    public long frameCount { get; internal set; }
    /// <summary>Frame times above this are clipped, so a stall never runs a flood of fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 0.2f;
    public bool inFixedStep { get; internal set; }
}
