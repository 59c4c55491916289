namespace Trenchfire.Engine;

/// <summary>Application services: the persistent-data folder, quality levels, frame pacing, quitting.</summary>
public sealed class AppServices
{
    public static readonly string[] QualityNames = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };

    public AppServices(string persistentDataPath, Log log)
    {
        this.persistentDataPath = persistentDataPath;
        this.log = log;
    }

    public string persistentDataPath { get; }
    public Log log { get; }
    public int qualityLevel { get; private set; } = 3;
    /// <summary>0 leaves vertical sync off; 1 syncs every frame.</summary>
    public int vSyncCount { get; set; }
    /// <summary>Frames per second the shell aims for; -1 leaves it to the platform.</summary>
    public int targetFrameRate { get; set; } = 60;
    public bool quitRequested { get; private set; }
    /// <summary>Folder of the designer data shipped with the game.</summary>
    public string contentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public void SetQualityLevel(int level) => qualityLevel = Math.Clamp(level, 0, QualityNames.Length - 1);
    public void Quit() => quitRequested = true;
}
