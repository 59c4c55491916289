using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>The game's log on the desktop: trenchfire.log in the data folder and stderr, at Info and above, or Debug
/// with --verbose. The previous file is kept as trenchfire.log.1.</summary>
public sealed class FileLog : IDisposable
{
    public const string FileName = "trenchfire.log";

    private readonly Log _log;
    private readonly LogFile _file;

    public FileLog(Log log, string dataDir, TextWriter console, bool verbose)
    {
        _log = log;
        _file = new LogFile(Path.Combine(dataDir, FileName), console,
            new LogFileOptions { Minimum = verbose ? LogLevel.Debug : LogLevel.Info });
        _file.Attach(log);
    }

    public string path => _file.Path;

    public void Dispose()
    {
        _file.Detach(_log);
        _file.Dispose();
    }
}
