namespace Trenchfire.Desktop;

/// <summary>Where the game keeps its saves, settings, log and screenshots.</summary>
public static class DataFolder
{
    /// <summary>Makes the folder unless it is there; null, or why it cannot be used.</summary>
    public static string? Prepare(string dir)
    {
        var kind = PathKinds.Of(dir);
        if (kind is not (PathKind.Missing or PathKind.Folder or PathKind.Unknown)) return $"the data folder '{dir}' is {PathKinds.Describe(kind)}, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{dir}' cannot be made: {e.Message}";
        }
    }

    /// <summary>What chose the folder, for a message: the flag or the variable; null for the default.</summary>
    public static string? SourceOf(string? flag)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return "--data-dir";
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("TRENCHFIRE_DATA_DIR"))) return "TRENCHFIRE_DATA_DIR";
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? "XDG_DATA_HOME" : null;
    }

    /// <summary>The flag wins, then TRENCHFIRE_DATA_DIR, then the XDG data home, then ~/.local/share.</summary>
    public static string Resolve(string? flag)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return Path.GetFullPath(flag);
        var env = Environment.GetEnvironmentVariable("TRENCHFIRE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative data home.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "trenchfire");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "trenchfire");
    }
}
