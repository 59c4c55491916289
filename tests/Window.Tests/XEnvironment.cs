using System.Diagnostics;

namespace Trenchfire.Tests.Window;

/// <summary>Whether this machine can run window tests: xvfb-run (and xdotool for input) present, and an X server
/// that actually starts. Without them a test is skipped, except under CI=true, where that is a failure.</summary>
public static class XEnvironment
{
    public const string ScreenArg = "-screen 0 1280x720x24";

    private static readonly Lazy<string?> ServerProblem = new(ProbeServer);

    public static bool onCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips (or, on CI, fails) the calling test when the X tools it needs are missing.</summary>
    public static void Require(bool xdotool = false)
    {
        var reason = OnPath("xvfb-run") ? null : "xvfb-run is not installed (Debian package xvfb)";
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
        try
        {
            var psi = new ProcessStartInfo("xvfb-run", ["-a", "-s", ScreenArg, "true"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                return "xvfb-run did not start an X server within a minute";
            }
            return p.ExitCode == 0 ? null : $"xvfb-run could not start an X server (exit {p.ExitCode}: {err.Result.Trim()})";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return $"xvfb-run could not be run ({e.Message})";
        }
    }
}
