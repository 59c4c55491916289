using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Trenchfire.Tests.Window;

/// <summary>One run of the real game executable, under its own X server from xvfb-run when asked.</summary>
public sealed class DesktopRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _envFile;
    private int? _gamePid;

    private DesktopRun(Process process, string envFile)
    {
        _process = process;
        _envFile = envFile;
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

    /// <summary>Starts the game under xvfb-run. The wrapper shell records the display, its key and the game's pid,
    /// then becomes the game.</summary>
    public static DesktopRun StartInX(string workDir, params string[] args) => StartInX(workDir, null, args);

    /// <summary>The same, with environment changes for the game (null removes a variable).</summary>
    public static DesktopRun StartInX(string workDir, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var envFile = Path.Combine(workDir, ".x-env");
        var psi = new ProcessStartInfo("xvfb-run")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["-a", "-s", XEnvironment.ScreenArg, "sh", "-c",
                     "printf '%s\\n%s\\n%s\\n' \"$DISPLAY\" \"${XAUTHORITY:-}\" \"$$\" > \"$0.tmp\" && mv \"$0.tmp\" \"$0\" && exec dotnet \"$@\"",
                     envFile, DllPath])
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        return new DesktopRun(Process.Start(psi)!, envFile);
    }

    /// <summary>Starts the game directly, with the given environment changes (null removes a variable).</summary>
    public static DesktopRun Start(string workDir, IReadOnlyDictionary<string, string?>? env, params string[] args)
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
        return new DesktopRun(Process.Start(psi)!, Path.Combine(workDir, ".unused"));
    }

    public string output { get { lock (_output) return _output.ToString(); } }
    public bool hasExited => _process.HasExited;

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
        Eventually.Wait(() => File.Exists(_envFile) || _process.HasExited, "the X server to start", () => output);
        Assert.False(_process.HasExited && !File.Exists(_envFile), $"xvfb-run ended early.\n{output}");
        var lines = File.ReadAllLines(_envFile);
        _gamePid = int.Parse(lines[2]);
        var env = new Dictionary<string, string> { ["DISPLAY"] = lines[0] };
        if (lines[1].Length > 0) env["XAUTHORITY"] = lines[1];
        return env;
    }

    /// <summary>Asks the game to close as a desktop would, then makes sure nothing of this run is left.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            if (_gamePid is { } pid) Tool.Run("kill", null, "-TERM", pid.ToString());
            if (!_process.WaitForExit(_gamePid is null ? 0 : 15_000))
            {
                try { _process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                _process.WaitForExit(15_000);
            }
        }
        _process.Dispose();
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
