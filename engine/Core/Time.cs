namespace Trenchfire.Engine;

/// <summary>The clock of one world. The game advances in whole ticks of <see cref="FixedDeltaTime"/> game seconds,
/// whatever frame times the caller passes, so a battle depends only on its seed and its tick-stamped inputs.
/// Inside a tick <see cref="DeltaTime"/> is the tick's length; <see cref="FrameTime"/> and
/// <see cref="RealElapsed"/> are the real time a tick stands for, for what a faster game must not hurry (menus,
/// countdowns the player reads, the camera).</summary>
public sealed class Time
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Whether a timer that adds up tick lengths has run <paramref name="interval"/> seconds. Ticks of
    /// 0.02 s are not exact in binary: fifty of them add up to just under 1 s, and that interval must still end on
    /// the fiftieth tick, as a sequence's wait does.</summary>
    public static bool Reached(float timer, float interval) => timer + 1e-4f >= interval;

    /// <summary>Game seconds of the current tick.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds the current tick stands for: its length over the time scale.</summary>
    public float FrameTime { get; internal set; }
    /// <summary>Length of a tick in game seconds; every tick runs one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>Game time in seconds since the world started: ticks run times their length.</summary>
    public double Elapsed { get; internal set; }
    /// <summary>Real time in seconds since the world started, as the ticks stand for it.</summary>
    public double RealElapsed { get; internal set; }
    /// <summary>Game seconds per real second from the next tick on; 0 or below, or not a number, reads as 1.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 1f;
    }
    private float _timeScale = 1f;
    /// <summary>Frames shown: calls of <see cref="World.Tick"/> or <see cref="World.Step"/>, whether or not they ran a
    /// tick; the number of the frame running now.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>Ticks run since the world started; the number of the tick running now.</summary>
    public long TickCount { get; internal set; }
    /// <summary>How far real time has gone past the last tick, as a share of the next one (0 to 1): drawing blends
    /// what moved in the last tick by it, so a 50 Hz game shows smoothly at any frame rate.</summary>
    public float Blend { get; internal set; }
    /// <summary>Frame times above this are clipped: past it the game slows instead of running a flood of ticks.</summary>
    public float MaximumDeltaTime { get; set; } = 0.2f;
    public bool InFixedStep { get; internal set; }
    /// <summary>Whether a tick's work is running now (not between ticks, nor in a held frame).</summary>
    public bool InTick { get; internal set; }
    /// <summary>While set, no tick runs: the game stands still, and only the UI's input and the world's
    /// <see cref="World.HeldFrame"/> handlers are served, so the controls that let it go still answer.</summary>
    public bool Held { get; set; }
}
