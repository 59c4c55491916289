namespace Trenchfire.Engine;

/// <summary>Application services: the persistent-data folder, quality levels, frame pacing, quitting.</summary>
public sealed class AppServices
{
    public static readonly string[] QualityNames = QualitySettings.Levels.Select(l => l.Name).ToArray();

    public AppServices(string persistentDataPath, Log log)
    {
        PersistentDataPath = persistentDataPath;
        Log = log;
    }

    public string PersistentDataPath { get; }
    public Log Log { get; }
    /// <summary>Index of the current level in <see cref="QualitySettings.Levels"/>.</summary>
    public int QualityLevel { get; private set; } = QualitySettings.DefaultLevel;
    /// <summary>What the current level decides.</summary>
    public QualitySettings Quality => QualitySettings.Levels[QualityLevel];
    /// <summary>Raised with the new level whenever <see cref="SetQualityLevel"/> changes it.</summary>
    public event Action<int>? QualityChanged;
    /// <summary>Whether the window was opened with anti-aliasing, which it keeps until it closes; null without a window.</summary>
    public bool? WindowMsaa { get; set; }
    /// <summary>0 leaves vertical sync off; 1 syncs every frame.</summary>
    public int VSyncCount { get; set; }
    /// <summary>Frames per second the shell aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }

    /// <summary>Applies a level, clamped to the levels there are.</summary>
    public void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, QualitySettings.Levels.Count - 1);
        if (level == QualityLevel) return;
        QualityLevel = level;
        QualityChanged?.Invoke(level);
    }

    public void Quit() => QuitRequested = true;
}
