using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Trenchfire.Tests.Window;

/// <summary>A virtual X server of one test's own. Xvfb picks a free display itself (-displayfd) and names it once it
/// accepts clients, so servers started side by side never race for a number; a fresh cookie keeps each one to its test.</summary>
public sealed class XServer : IDisposable
{
    public const string Screen = "1280x720x24";

    private readonly Process _process;

    private XServer(Process process, string display, string authFile)
    {
        _process = process;
        this.display = display;
        this.authFile = authFile;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string display { get; }

    /// <summary>The cookie file, for XAUTHORITY.</summary>
    public string authFile { get; }

    /// <summary>What X clients need to reach this server.</summary>
    public Dictionary<string, string> Environment() => new() { ["DISPLAY"] = display, ["XAUTHORITY"] = authFile };

    /// <summary>Starts a server whose cookie lives in <paramref name="folder"/>; throws with the server's own words
    /// when it cannot start.</summary>
    public static XServer Start(string folder, int limitSeconds = 60)
    {
        var authFile = Path.Combine(folder, ".Xauthority");
        var cookie = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // The server reads every cookie in its file whatever display it is filed under; clients look theirs up by
        // display, which is known only once the server has chosen one.
        AddCookie(authFile, ":0", cookie);

        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", Screen, "-nolisten", "tcp", "-auth", authFile])
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();

        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(limitSeconds)) || line.Result is not { Length: > 0 } number)
        {
            Stop(process);
            lock (errors) throw new InvalidOperationException($"Xvfb did not start: {errors.ToString().Trim()}");
        }
        var server = new XServer(process, ":" + number.Trim(), authFile);
        AddCookie(authFile, server.display, cookie);
        return server;
    }

    private static void AddCookie(string authFile, string display, string cookie)
    {
        var (exit, text) = Tool.Run("xauth", null, "-q", "-f", authFile, "add", display, ".", cookie);
        if (exit != 0) throw new InvalidOperationException($"xauth could not write {authFile}: {text.Trim()}");
    }

    public void Dispose()
    {
        Stop(_process);
        _process.Dispose();
    }

    /// <summary>TERM first, so the server removes its lock file and socket.</summary>
    private static void Stop(Process process)
    {
        if (process.HasExited) return;
        Tool.Run("kill", null, "-TERM", process.Id.ToString());
        if (process.WaitForExit(10_000)) return;
        try { process.Kill(); }
        catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
    }
}
