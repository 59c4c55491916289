using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>The game's log on the desktop: trenchfire.log in the data folder at Info and above, stderr with the
/// warnings and errors only; --verbose puts every line, Debug too, in both. The previous file is kept as trenchfire.log.1. Lines wait in memory until <see cref="Open"/>, so a
/// run that stops at a mistyped flag leaves the last game's log where it was.</summary>
public sealed class FileLog : IDisposable
{
    public const string FileName = "trenchfire.log";
    // Start-up logs a few dozen lines before the log opens; this only bounds a fault.
    private const int MaxEarlyLines = 10_000;

    private readonly Log _log;
    private readonly TextWriter _console;
    private readonly LogFileOptions _options;
    private readonly object _gate = new();
    private List<(LogLevel level, string line, long at)>? _early = new();
    private LogFile? _file;

    public FileLog(Log log, string dataDir, TextWriter console, bool verbose)
    {
        _log = log;
        _console = console;
        Path = System.IO.Path.Combine(dataDir, FileName);
        _options = verbose
            ? new LogFileOptions { Minimum = LogLevel.Debug, ConsoleMinimum = LogLevel.Debug }
            : new LogFileOptions { Minimum = LogLevel.Info, ConsoleMinimum = LogLevel.Warning };
        log.AddSink(Write, _options.Minimum);
    }

    public string Path { get; }

    /// <summary>Keeps the previous file as the old one, starts the fresh file and writes the lines held so far.</summary>
    public void Open()
    {
        lock (_gate)
        {
            if (_file is not null) return;
            var file = new LogFile(Path, _console, _options);
            foreach (var (level, line, at) in _early!) file.Write(level, line, at);
            _early = null;
            Volatile.Write(ref _file, file);
        }
    }

    private void Write(LogLevel level, string line)
    {
        var file = Volatile.Read(ref _file);
        if (file is null)
        {
            lock (_gate)
            {
                file = _file;
                if (file is null)
                {
                    // A held line keeps the time it was said.
                    if (_early!.Count < MaxEarlyLines) _early.Add((level, line, DateTime.UtcNow.Ticks));
                    return;
                }
            }
        }
        file.Write(level, line);
    }

    public void Dispose()
    {
        _log.RemoveSink(Write);
        LogFile? file;
        lock (_gate)
        {
            file = _file;
            if (file is null)
            {
                // Never opened: the run stopped before it began, but its warnings still reach the person who ran it.
                var early = _early ?? [];
                _early = [];
                try
                {
                    foreach (var (level, line, _) in early)
                        if (level >= LogLevel.Warning) _console.WriteLine($"{(level == LogLevel.Warning ? "WARN " : "ERROR")} {line}");
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
                return;
            }
        }
        file.Dispose();
    }
}
