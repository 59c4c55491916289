using System.Globalization;
using System.Text;

namespace Trenchfire.Engine;

/// <summary>How a <see cref="LogFile"/> writes; the defaults are the game's.</summary>
public sealed class LogFileOptions
{
    /// <summary>The lowest level written; Debug is the verbose log.</summary>
    public LogLevel Minimum { get; init; } = LogLevel.Info;

    /// <summary>The lowest level also written to the console: a player's terminal hears only of trouble, unless the
    /// run is verbose. Once the file cannot be written, the console takes every line the file would have.</summary>
    public LogLevel ConsoleMinimum { get; init; } = LogLevel.Warning;

    /// <summary>Past this size the file becomes the one old file (name.1) and a fresh one begins.</summary>
    public long MaxBytes { get; init; } = 5 * 1024 * 1024;

    /// <summary>Lines waiting for the writer at most; a quarter of the room is kept for warnings and errors.</summary>
    public int QueueCapacity { get; init; } = 8192;

    /// <summary>How long Debug and Info lines may wait before they are written; warnings and errors go at once.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a warning or error waits for room in a full queue before it is counted as dropped.</summary>
    public TimeSpan FullQueueWait { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>How long disposing waits for the writer to finish, so a hung disk cannot hang the exit.</summary>
    public TimeSpan CloseWait { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Opens the file, empty, for writing; a test can hand in a stream that fails as a full disk does.</summary>
    public Func<string, Stream> Open { get; init; } = path =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}

/// <summary>Writes log lines, stamped with the time and level, to a file and (from their own level) to a console, on a thread of its own:
/// the caller only queues the line. The file is bounded (one old file is kept beside it) and a file that cannot be
/// written leaves the console alone with one warning; nothing here throws at its caller, disposing included.</summary>
public sealed class LogFile : IDisposable
{
    private readonly record struct Entry(long UtcTicks, LogLevel Level, string Line);

    private readonly LogFileOptions _options;
    private readonly TextWriter? _console;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly Entry[] _queue;
    private readonly int _lowRoom;
    private int _head, _count;
    private long _queued, _done;
    private int _droppedLow, _droppedHigh;
    private long _oldestAt;
    private bool _stopping, _wake, _producerWaiting;

    // Writer thread only.
    private Stream? _file;
    private long _fileBytes;
    private readonly byte[] _pending = new byte[64 * 1024];
    private int _pendingBytes;
    private char[] _chars = new char[512];
    private byte[] _bytes = new byte[1024];
    private bool _consoleBroken, _failed;

    /// <summary>Keeps an existing file at <paramref name="path"/> as the old file, starts a fresh one and starts the
    /// writer. <paramref name="console"/> (stderr, say) receives the lines from the options' console level; null for none.</summary>
    public LogFile(string path, TextWriter? console, LogFileOptions? options = null)
    {
        _options = options ?? new LogFileOptions();
        if (_options.QueueCapacity < 4) throw new ArgumentOutOfRangeException(nameof(options), "QueueCapacity below 4");
        Path = path;
        _console = console;
        _queue = new Entry[_options.QueueCapacity];
        _lowRoom = _options.QueueCapacity - _options.QueueCapacity / 4;
        KeepAsOld();
        OpenFresh();
        _thread = new Thread(Run) { IsBackground = true, Name = "log writer" };
        _thread.Start();
    }

    public string Path { get; }
    public string OldPath => Path + ".1";
    public LogLevel Minimum => _options.Minimum;

    /// <summary>Whether lines still reach the file; false once it could not be written.</summary>
    public bool Writing => Volatile.Read(ref _file) is not null;

    /// <summary>Adds this file to <paramref name="log"/> at its minimum level.</summary>
    public void Attach(Log log) => log.AddSink(Write, _options.Minimum);
    public void Detach(Log log) => log.RemoveSink(Write);

    /// <summary>Queues a line; returns at once, except that a warning or error meeting a full queue waits briefly.</summary>
    public void Write(LogLevel level, string line) => Write(level, line, DateTime.UtcNow.Ticks);

    /// <summary>Queues a line said at <paramref name="utcTicks"/>, earlier than now: one held until the file opened.</summary>
    public void Write(LogLevel level, string line, long utcTicks)
    {
        if (level < _options.Minimum) return;
        var entry = new Entry(utcTicks, level, line ?? "");
        lock (_gate)
        {
            if (_stopping) return;
            var high = level >= LogLevel.Warning;
            if (!high && _count >= _lowRoom) { _droppedLow++; return; }
            if (_count == _queue.Length && !WaitForRoom()) { _droppedHigh++; return; }
            var first = _count == 0;
            if (first) _oldestAt = Environment.TickCount64;
            _queue[(_head + _count) % _queue.Length] = entry;
            _count++;
            _queued++;
            // Debug and Info lines wait up to the flush interval, unless they pile up; the first one starts that wait.
            if (high || _count == _queue.Length / 2) _wake = true;
            if (first || _wake) Monitor.PulseAll(_gate);
        }
    }

    private bool WaitForRoom()
    {
        var until = Environment.TickCount64 + (long)_options.FullQueueWait.TotalMilliseconds;
        _wake = true;
        while (_count == _queue.Length && !_stopping)
        {
            var left = until - Environment.TickCount64;
            if (left <= 0) return false;
            _producerWaiting = true;
            Monitor.PulseAll(_gate);
            Monitor.Wait(_gate, (int)left);
        }
        return _count < _queue.Length;
    }

    /// <summary>Waits until every line queued so far is written out; false if that took longer than
    /// <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var until = Environment.TickCount64 + (long)(timeout ?? TimeSpan.FromSeconds(5)).TotalMilliseconds;
        lock (_gate)
        {
            var target = _queued;
            _wake = true;
            Monitor.PulseAll(_gate);
            while (_done < target && _thread.IsAlive)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)left);
            }
            return true;
        }
    }

    /// <summary>Writes what is queued and closes the file; never throws, and waits at most the options' CloseWait.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (!_thread.Join(_options.CloseWait)) return;
        CloseFile();
    }

    private void Run()
    {
        var batch = new Entry[Math.Min(_queue.Length, 1024)];
        while (true)
        {
            int n, droppedLow, droppedHigh;
            bool last;
            lock (_gate)
            {
                while (!_stopping && !_wake)
                {
                    if (_count == 0)
                    {
                        Monitor.Wait(_gate);
                        continue;
                    }
                    var left = _oldestAt + (long)_options.FlushInterval.TotalMilliseconds - Environment.TickCount64;
                    if (left <= 0) break;
                    Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
                }
                n = Math.Min(_count, batch.Length);
                for (var i = 0; i < n; i++)
                {
                    batch[i] = _queue[_head];
                    _queue[_head] = default;
                    _head = (_head + 1) % _queue.Length;
                }
                _count -= n;
                droppedLow = _droppedLow;
                droppedHigh = _droppedHigh;
                _droppedLow = _droppedHigh = 0;
                if (_count == 0) _wake = false;
                last = _stopping && _count == 0;
                if (_producerWaiting && n > 0)
                {
                    _producerWaiting = false;
                    Monitor.PulseAll(_gate);
                }
            }

            for (var i = 0; i < n; i++)
            {
                // A fault here would end the whole game from this thread: the line is lost instead.
                try { WriteLine(batch[i]); }
                catch (Exception) { }
                batch[i] = default;
            }
            if (droppedLow + droppedHigh > 0) WriteLine(new Entry(DateTime.UtcNow.Ticks, LogLevel.Warning, DroppedLine(droppedLow, droppedHigh)));
            FlushFile();

            lock (_gate)
            {
                _done += n;
                Monitor.PulseAll(_gate);
            }
            if (last) return;
        }
    }

    private static string DroppedLine(int low, int high) => high == 0
        ? string.Create(CultureInfo.InvariantCulture, $"The log could not keep up: {low} debug or info lines were left out.")
        : string.Create(CultureInfo.InvariantCulture, $"The log could not keep up: {high} warnings or errors and {low} other lines were left out.");

    private void WriteLine(in Entry e)
    {
        var chars = Format(e);
        if (e.Level >= _options.ConsoleMinimum || _file is null) Echo(chars);
        if (_file is null) return;

        var max = Encoding.UTF8.GetMaxByteCount(chars.Length);
        if (_bytes.Length < max) _bytes = new byte[Math.Max(max, _bytes.Length * 2)];
        var count = Encoding.UTF8.GetBytes(chars, _bytes);
        if (_fileBytes > 0 && _fileBytes + count > _options.MaxBytes) Rotate();
        if (_file is null) return;

        if (_pendingBytes + count > _pending.Length) FlushFile();
        if (_file is null) return;
        if (count > _pending.Length)
        {
            try { _file.Write(_bytes, 0, count); }
            catch (Exception x) when (IsIo(x))
            {
                EchoLost(_bytes.AsSpan(0, count));
                Fail("written", x);
                return;
            }
        }
        else
        {
            _bytes.AsSpan(0, count).CopyTo(_pending.AsSpan(_pendingBytes));
            _pendingBytes += count;
        }
        _fileBytes += count;
    }

    private void Echo(ReadOnlySpan<char> chars)
    {
        if (_consoleBroken || _console is null) return;
        try { _console.Write(chars); }
        catch (Exception x) when (x is IOException or ObjectDisposedException) { _consoleBroken = true; }
    }

    /// <summary>Lines the file took but could not keep: those below the console's level were not shown there either,
    /// so they go to it now rather than nowhere.</summary>
    private void EchoLost(ReadOnlySpan<byte> bytes)
    {
        if (_consoleBroken || _console is null) return;
        // A line said with line breaks in it goes where its first line goes.
        var level = LogLevel.Error;
        foreach (var line in Encoding.UTF8.GetString(bytes).AsSpan().EnumerateLines())
        {
            if (line.Length >= TagAt + 5 && line[2] == ':' && line[8] == '.' && line[TagAt - 1] == ' ') level = LevelOf(line.Slice(TagAt, 5));
            if (level >= _options.ConsoleMinimum || line.Length == 0) continue;
            Echo(line);
            Echo("\n");
        }
    }

    /// <summary>Where the level's tag starts in a formatted line, after "HH:mm:ss.fff ".</summary>
    private const int TagAt = 13;

    private static LogLevel LevelOf(ReadOnlySpan<char> tag) => tag switch
    {
        "DEBUG" => LogLevel.Debug,
        "INFO " => LogLevel.Info,
        "WARN " => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    private ReadOnlySpan<char> Format(in Entry e)
    {
        var need = e.Line.Length + 32;
        if (_chars.Length < need) _chars = new char[Math.Max(need, _chars.Length * 2)];
        var span = _chars.AsSpan();
        var local = new DateTime(e.UtcTicks, DateTimeKind.Utc).ToLocalTime();
        local.TryFormat(span, out var n, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        span[n++] = ' ';
        var tag = e.Level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        tag.CopyTo(span[n..]);
        n += tag.Length;
        span[n++] = ' ';
        e.Line.CopyTo(span[n..]);
        n += e.Line.Length;
        span[n++] = '\n';
        return span[..n];
    }

    private void FlushFile()
    {
        if (_file is null || _pendingBytes == 0) return;
        var count = _pendingBytes;
        _pendingBytes = 0;
        try
        {
            _file.Write(_pending, 0, count);
            _file.Flush();
        }
        catch (Exception x) when (IsIo(x))
        {
            EchoLost(_pending.AsSpan(0, count));
            Fail("written", x);
        }
    }

    private void Rotate()
    {
        FlushFile();
        CloseFile();
        if (_failed) return;
        KeepAsOld();
        OpenFresh();
    }

    private void KeepAsOld()
    {
        try
        {
            if (File.Exists(Path)) File.Move(Path, OldPath, overwrite: true);
        }
        // The fresh file then replaces the old content instead: the bound holds either way.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void OpenFresh()
    {
        try
        {
            _file = _options.Open(Path);
            _fileBytes = 0;
        }
        catch (Exception e) when (IsIo(e)) { Fail("opened", e); }
    }

    private static bool IsIo(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;

    /// <summary>Gives the file up for this run and says so once, on the console.</summary>
    private void Fail(string what, Exception e)
    {
        _pendingBytes = 0;
        CloseFile();
        if (_failed) return;
        _failed = true;
        WriteLine(new Entry(DateTime.UtcNow.Ticks, LogLevel.Warning,
            $"The log file {Path} could not be {what} ({e.Message}); the log goes to stderr only from now on."));
        try { _console?.Flush(); }
        catch (Exception x) when (x is IOException or ObjectDisposedException) { }
    }

    private void CloseFile()
    {
        var file = Interlocked.Exchange(ref _file, null);
        if (file is null) return;
        try { file.Dispose(); }
        // A full disk can refuse the last bytes even here; the file is given up either way.
        catch (Exception e) when (IsIo(e)) { }
    }
}
