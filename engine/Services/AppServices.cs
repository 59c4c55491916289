namespace Trenchfire.Engine;

/// <summary>Application services: the persistent-data folder, quality levels, frame pacing, quitting.</summary>
public sealed class AppServices
{
    public static readonly string[] QualityNames = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };

    public AppServices(string persistentDataPath, Log log)
    {
        PersistentDataPath = persistentDataPath;
        Log = log;
    }

    public string PersistentDataPath { get; }
    public Log Log { get; }
    public int QualityLevel { get; private set; } = 3;
    /// <summary>0 leaves vertical sync off; 1 syncs every frame.</summary>
    public int VSyncCount { get; set; }
    /// <summary>Frames per second the shell aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    /// <summary>Folder of the designer data shipped with the game.</summary>
    public string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public void SetQualityLevel(int level) => QualityLevel = Math.Clamp(level, 0, QualityNames.Length - 1);
    public void Quit() => QuitRequested = true;
}
