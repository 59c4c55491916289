using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Trenchfire.Tests.Window;

/// <summary>One run of the real game executable, on an X server of its own when asked.</summary>
public sealed class DesktopRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly XServer? _server;

    private DesktopRun(Process process, XServer? server)
    {
        _process = process;
        _server = server;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The built game: next to the tests' build, or where TRENCHFIRE_DESKTOP_DLL points.</summary>
    public static string DllPath
    {
        get
        {
            var path = Environment.GetEnvironmentVariable("TRENCHFIRE_DESKTOP_DLL");
            if (string.IsNullOrEmpty(path))
                path = typeof(DesktopRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                    .First(a => a.Key == "DesktopDll").Value!;
            Assert.True(File.Exists(path), $"The game is not built at {path}; build desktop/Desktop.csproj first.");
            return path;
        }
    }

    /// <summary>Starts the game on an X server of its own.</summary>
    public static DesktopRun StartInX(string workDir, params string[] args) => StartInX(workDir, null, args);

    /// <summary>The same, with environment changes for the game (null removes a variable).</summary>
    public static DesktopRun StartInX(string workDir, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var server = XServer.Start(workDir);
        try
        {
            var withX = new Dictionary<string, string?>();
            foreach (var (k, v) in server.Environment()) withX[k] = v;
            if (env is not null) foreach (var (k, v) in env) withX[k] = v;
            return new DesktopRun(Launch(workDir, withX, args), server);
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>Starts the game directly, with the given environment changes (null removes a variable).</summary>
    public static DesktopRun Start(string workDir, IReadOnlyDictionary<string, string?>? env, params string[] args) =>
        new(Launch(workDir, env, args), null);

    private static Process Launch(string workDir, IReadOnlyDictionary<string, string?>? env, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    public string output { get { lock (_output) return _output.ToString(); } }
    public bool hasExited => _process.HasExited;

    /// <summary>Sends the game a signal by name ("TERM", "HUP"), as a desktop or a closed terminal would.</summary>
    public void Signal(string name) => Tool.Run("kill", null, "-" + name, _process.Id.ToString());

    public int WaitForExit(int limitSeconds = 120)
    {
        if (!_process.WaitForExit(limitSeconds * 1000))
            Assert.Fail($"The game did not exit within {limitSeconds} s.\n{output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The X display the game runs on, and the environment that lets X tools reach it.</summary>
    public Dictionary<string, string> XToolEnvironment()
    {
        Assert.True(_server is not null, "this run has no X server of its own");
        return _server.Environment();
    }

    /// <summary>Asks the game to close as a desktop would, then makes sure nothing of this run is left.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            if (_server is not null) Tool.Run("kill", null, "-TERM", _process.Id.ToString());
            if (!_process.WaitForExit(_server is null ? 0 : 15_000))
            {
                try { _process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                _process.WaitForExit(15_000);
            }
        }
        _process.Dispose();
        _server?.Dispose();
    }
}

/// <summary>Runs a short command-line tool and returns what it printed.</summary>
public static class Tool
{
    public static (int exit, string output) Run(string tool, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var @out = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish within a minute.");
        }
        return (p.ExitCode, @out + err.Result);
    }
}
