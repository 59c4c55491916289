namespace Trenchfire.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The diagnostic log. Sinks receive every line; the desktop adds the console and the log file.</summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(Action<LogLevel, string> sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(Action<LogLevel, string> sink) { lock (_gate) _sinks.Remove(sink); }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            foreach (var sink in _sinks) sink(level, line);
        }
    }
}
