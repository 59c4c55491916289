namespace Trenchfire.Engine;

/// <summary>Frame and game time of one world. Inside a fixed step, <see cref="DeltaTime"/> is the step's length.
/// Game time runs at <see cref="TimeScale"/> times real time; <see cref="FrameTime"/> and <see cref="RealElapsed"/>
/// are real time, for what a faster game must not hurry (menus, countdowns the player reads, the camera).</summary>
public sealed class Time
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Game seconds of the current frame, or of the current fixed step while one runs.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame, whatever runs and whatever the time scale.</summary>
    public float FrameTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>Game time in seconds since the world started.</summary>
    public double Elapsed { get; internal set; }
    /// <summary>Real time in seconds since the world started.</summary>
    public double RealElapsed { get; internal set; }
    /// <summary>Game seconds per real second from the next frame on; 0 or below, or not a number, reads as 1.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 1f;
    }
    private float _timeScale = 1f;
    public long FrameCount { get; internal set; }
    /// <summary>Frame times above this are clipped, so a stall never runs a flood of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.2f;
    public bool InFixedStep { get; internal set; }
}
