namespace Trenchfire.Tests.Window;

/// <summary>Whether this machine can run window tests: Xvfb and xauth (and xdotool for input) present, and an X server
/// that actually starts. Without them a test is skipped, except under CI=true, where that is a failure.</summary>
public static class XEnvironment
{
    private static readonly Lazy<string?> ServerProblem = new(ProbeServer);

    public static bool onCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips (or, on CI, fails) the calling test when the X tools it needs are missing.</summary>
    public static void Require(bool xdotool = false)
    {
        var reason = OnPath("Xvfb") ? null : "Xvfb is not installed (Debian package xvfb)";
        if (reason is null && !OnPath("xauth")) reason = "xauth is not installed (Debian package xauth)";
        if (reason is null && xdotool && !OnPath("xdotool")) reason = "xdotool is not installed (Debian package xdotool)";
        reason ??= ServerProblem.Value;
        if (reason is null) return;
        if (onCi) Assert.Fail($"Window tests must run on CI, but {reason}.");
        Assert.Skip(reason);
    }

    public static bool OnPath(string tool)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    private static string? ProbeServer()
    {
        var folder = Directory.CreateTempSubdirectory("trenchfire-x-probe-");
        try
        {
            using var server = XServer.Start(folder.FullName);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"no X server could be started ({e.Message})";
        }
        finally
        {
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
