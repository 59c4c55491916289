using System.Globalization;
using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>Sends every engine log line to stderr and to trenchfire.log in the data folder, stamped with the time
/// and level. The previous run's file is kept as trenchfire.log.1.</summary>
public sealed class FileLog : IDisposable
{
    public const string FileName = "trenchfire.log";

    private readonly StreamWriter? _file;
    private readonly TextWriter _console;
    private readonly Log _log;

    public FileLog(Log log, string dataDir, TextWriter console)
    {
        _log = log;
        _console = console;
        path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"trenchfire: cannot write the log file {path}: {e.Message}");
        }
        log.AddSink(Write);
    }

    public string path { get; }

    private void Write(LogLevel level, string line)
    {
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        var stamped = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {tag} {line}";
        _console.WriteLine(stamped);
        try { _file?.WriteLine(stamped); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _log.RemoveSink(Write);
        _file?.Dispose();
    }
}
