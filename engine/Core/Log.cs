namespace Trenchfire.Engine;

/// <summary>How much a log line matters. Info is what a player or a support person reads; per-frame and per-shot
/// lines are Debug.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The diagnostic log. Each sink receives the lines at or above its own minimum level; the desktop adds the
/// log file (which also writes stderr), tests add sinks that capture everything.</summary>
public sealed class Log
{
    private const LogLevel Nobody = (LogLevel)int.MaxValue;

    private readonly List<(Action<LogLevel, string> write, LogLevel minimum)> _sinks = new();
    private readonly object _gate = new();
    private volatile int _minimum = (int)Nobody;

    /// <summary>Adds a sink that receives every line at or above <paramref name="minimum"/>.</summary>
    public void AddSink(Action<LogLevel, string> sink, LogLevel minimum = LogLevel.Debug)
    {
        lock (_gate)
        {
            _sinks.Add((sink, minimum));
            UpdateMinimum();
        }
    }

    public void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (_gate)
        {
            var i = _sinks.FindIndex(s => s.write == sink);
            if (i >= 0) _sinks.RemoveAt(i);
            UpdateMinimum();
        }
    }

    /// <summary>Whether any sink takes lines of this level: a caller can skip building a line nobody reads.</summary>
    public bool IsEnabled(LogLevel level) => (int)level >= _minimum;

    public void Debug(string line) => Write(LogLevel.Debug, line);
    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        // PERF: a line below every sink's level returns before the lock; at 500 units the per-shot Debug line comes
        // 20 to 40 times a frame.
        if ((int)level < _minimum) return;
        lock (_gate)
        {
            foreach (var (write, minimum) in _sinks)
                if (level >= minimum) write(level, line);
        }
    }

    private void UpdateMinimum()
    {
        var lowest = Nobody;
        foreach (var (_, minimum) in _sinks)
            if (minimum < lowest) lowest = minimum;
        _minimum = (int)lowest;
    }
}
