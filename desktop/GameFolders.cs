using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>The folders a run keeps its files in: saves, replays, the log and screenshots in the data folder, the
/// settings in the config folder, the start-up profile in the cache folder. A data folder given by --data-dir or
/// TRENCHFIRE_DATA_DIR holds all three, so a run can be kept whole in one place.</summary>
public sealed record GameFolders(string Data, string Config, string Cache)
{
    public const string SettingsName = "settings.json", ProfileName = "startup.jitprofile";

    public bool OneFolder => Config == Data && Cache == Data;
    public string SettingsFile => Path.Combine(Config, SettingsName);

    public static GameFolders Choose(string? dataDirFlag)
    {
        var data = DataFolder.Resolve(dataDirFlag);
        if (DataFolder.SourceOf(dataDirFlag) is "--data-dir" or "TRENCHFIRE_DATA_DIR") return new GameFolders(data, data, data);
        return new GameFolders(data, Home("XDG_CONFIG_HOME", ".config"), Home("XDG_CACHE_HOME", ".cache"));
    }

    /// <summary>Our folder in an XDG base folder; the XDG rules ignore a relative one.</summary>
    private static string Home(string variable, string fallback)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "trenchfire");
        return Path.GetFullPath(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback, "trenchfire"));
    }

    /// <summary>Makes the config folder, which settings cannot do without; null, or why it cannot be used. A cache
    /// folder that cannot be made only costs the start-up profile.</summary>
    public string? PrepareConfigAndCache()
    {
        if (OneFolder) return null;
        var kind = PathKinds.Of(Config);
        var problem = kind is PathKind.Missing or PathKind.Folder or PathKind.Unknown ? null : $"is {PathKinds.Describe(kind)}, not a folder";
        if (problem is null)
        {
            try { Directory.CreateDirectory(Config); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"cannot be made: {e.Message}"; }
        }
        if (problem is not null)
        {
            var variable = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var source = !string.IsNullOrWhiteSpace(variable) && Path.IsPathRooted(variable) ? "XDG_CONFIG_HOME: " : "";
            return $"{source}the settings folder '{Config}' {problem}";
        }
        try { Directory.CreateDirectory(Cache); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Moves what an older version kept in the data folder to where it belongs now; what to say about it
    /// once the log exists, and the settings file to use, which stays the old one while it cannot be moved.</summary>
    public (string settingsFile, List<(LogLevel level, string line)> notes) MoveOldFiles()
    {
        var notes = new List<(LogLevel, string)>();
        if (OneFolder) return (SettingsFile, notes);
        var settings = MoveOnce(Path.Combine(Data, SettingsName), SettingsFile, notes);
        if (Directory.Exists(Cache)) MoveOnce(Path.Combine(Data, ProfileName), Path.Combine(Cache, ProfileName), notes);
        return (settings, notes);
    }

    /// <summary>Copied whole, read back and compared, and only then is the old file deleted: a move cut short leaves
    /// the old file as it was. One already in the new place wins, and the old is left alone.</summary>
    private static string MoveOnce(string from, string to, List<(LogLevel, string)> notes)
    {
        if (File.Exists(to) || Directory.Exists(to) || !File.Exists(from) || PathKinds.Of(from) != PathKind.File) return to;
        try
        {
            var bytes = File.ReadAllBytes(from);
            AtomicFile.WriteAllBytes(to, bytes);
            if (!File.ReadAllBytes(to).AsSpan().SequenceEqual(bytes))
            {
                File.Delete(to);
                throw new IOException("the copy read back differs");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add((LogLevel.Warning, $"{from} could not be moved to {to}, so it is used where it is: {e.Message}"));
            return from;
        }
        try
        {
            File.Delete(from);
            notes.Add((LogLevel.Info, $"Moved {from} to {to}."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add((LogLevel.Warning, $"{from} was copied to {to}, which is used from now on, but could not be deleted: {e.Message}"));
        }
        return to;
    }
}
