/*
 * Checks how LogFile gets lines from its callers to a file on disk and to a console: level
 * filtering, flushing, a full queue, changing files at a size bound, and disk failure. Lines are
 * queued by the test and written out separately, so a test either closes the log before reading
 * the file or polls until the lines turn up. LogFolder gives each case a real folder, while
 * TestStream takes the place of the file where a test must stall the disk or make it fail. Text
 * caught from the console is compared with the time stamps cut off.
 */
using System.Text;
using System.Text.RegularExpressions;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

/// <summary>
/// xUnit builds a new instance for each test case, so no folder or console text carries over from
/// one case to the next.
/// </summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Longer than any test runs. With this interval a line can only reach the disk through its
    /// level, a Flush or the closing of the log, so each test can single out one cause.
    /// </summary>
    private static readonly TimeSpan Never = TimeSpan.FromHours(1);
    private readonly LogFolder _dir = new();
    private readonly StringWriter _written = new();
    private readonly TextWriter _console;

    public LogFileTests() => _console = TextWriter.Synchronized(_written);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A missing file reads as no lines, so a test can poll before the log has made it.
    /// </summary>
    private static string[] FileLines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];
    // The synchronised writer locks itself around every write.
    private string ConsoleText { get { lock (_console) return _written.ToString(); } }

    /// <summary>The text after the time stamp, so that lines compare whatever the clock said.</summary>
    private static string[] Bare(IEnumerable<string> lines) => lines.Select(l => l[13..]).ToArray();

    /// <summary>The game's plain run keeps info for the file and tells the terminal only what went wrong; a verbose
    /// run echoes everything.</summary>
    [Theory]
    [InlineData(LogLevel.Info, LogLevel.Warning, "INFO  kept|WARN  kept|ERROR kept", "WARN  kept|ERROR kept")]
    [InlineData(LogLevel.Debug, LogLevel.Debug, "DEBUG kept|INFO  kept|WARN  kept|ERROR kept", "DEBUG kept|INFO  kept|WARN  kept|ERROR kept")]
    [InlineData(LogLevel.Debug, LogLevel.Error, "DEBUG kept|INFO  kept|WARN  kept|ERROR kept", "ERROR kept")]
    public void The_file_and_the_console_each_get_the_lines_at_or_above_their_level_stamped_with_time_and_level(
        LogLevel minimum, LogLevel consoleMinimum, string expected, string expectedOnConsole)
    {
        var log = new Log();
        // The block closes the log before anything is read, so the asserts below need no polling.
        using (var file = new LogFile(_dir.LogPath, _console, new LogFileOptions { Minimum = minimum, ConsoleMinimum = consoleMinimum }))
        {
            file.Attach(log);
            log.Debug("kept");
            log.Info("kept");
            log.Warning("kept");
            log.Error("kept");
        }

        var lines = FileLines(_dir.LogPath);
        // Matched on whole lines, before Bare cuts the stamp: twelve characters of time and one
        // space make its 13. Level names are padded to five, hence "INFO " and "WARN ".
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d{3} (DEBUG|INFO |WARN |ERROR) kept$"), l));
        Assert.Equal(expected.Split('|'), Bare(lines));
        Assert.Equal(expectedOnConsole.Split('|'), Bare(ConsoleText.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void The_console_level_defaults_to_warnings()
    {
        var log = new Log();
        using (var file = new LogFile(_dir.LogPath, _console))
        {
            file.Attach(log);
            log.Info("for the file");
            log.Warning("for both");
        }
        Assert.Equal(["INFO  for the file", "WARN  for both"], Bare(FileLines(_dir.LogPath)));
        Assert.Equal(["WARN  for both"], Bare(ConsoleText.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Info_lines_wait_in_memory_until_an_error_brings_them_out_in_order()
    {
        using var file = new LogFile(_dir.LogPath, null, new LogFileOptions { FlushInterval = Never });
        file.Write(LogLevel.Info, "one");
        file.Write(LogLevel.Info, "two");
        // Gives the writer time to write too early; without the pause the next assert could pass
        // merely by being quick.
        Thread.Sleep(100);
        Assert.Empty(FileLines(_dir.LogPath));

        // The error must bring out the two lines queued before it as well, and ahead of itself.
        file.Write(LogLevel.Error, "three");
        Eventually(() => FileLines(_dir.LogPath).Length == 3);
        Assert.Equal(["INFO  one", "INFO  two", "ERROR three"], Bare(FileLines(_dir.LogPath)));
    }

    [Fact]
    public void Info_lines_reach_the_file_by_themselves_within_the_flush_interval()
    {
        using var file = new LogFile(_dir.LogPath, null, new LogFileOptions { FlushInterval = TimeSpan.FromMilliseconds(50) });
        Thread.Sleep(100); // the writer is idle, with nothing queued
        file.Write(LogLevel.Info, "one");
        Eventually(() => FileLines(_dir.LogPath).Length == 1);
        // A second line shows that the interval goes on working after its first flush.
        file.Write(LogLevel.Info, "two");
        Eventually(() => FileLines(_dir.LogPath).Length == 2);
    }

    [Theory]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void A_warning_or_error_is_written_out_without_waiting_for_the_exit(LogLevel level)
    {
        using var file = new LogFile(_dir.LogPath, null, new LogFileOptions { FlushInterval = Never });
        file.Write(level, "matters");
        // Polled while the log is still open: the using closes it only after this, so closing
        // cannot be what wrote the line.
        Eventually(() => FileLines(_dir.LogPath).Length == 1);
    }

    [Fact]
    public void Closing_writes_out_everything_still_waiting()
    {
        var file = new LogFile(_dir.LogPath, null, new LogFileOptions { FlushInterval = Never });
        for (var i = 0; i < 3000; i++) file.Write(LogLevel.Info, $"line {i}");
        file.Dispose();

        var lines = Bare(FileLines(_dir.LogPath));
        Assert.Equal(3000, lines.Length);
        Assert.Equal("INFO  line 2999", lines[^1]);
    }

    [Fact]
    public void A_full_queue_leaves_out_info_lines_but_keeps_warnings_and_says_what_it_left_out()
    {
        // The gate is shut from the start, so the writer stops in its first Write and the queue
        // fills by a known amount.
        var disk = new TestStream { blocked = true };
        var file = new LogFile(_dir.LogPath, null, new LogFileOptions
        {
            QueueCapacity = 8, FlushInterval = Never, FullQueueWait = TimeSpan.FromMilliseconds(20), Open = _ => disk,
        });
        file.Write(LogLevel.Warning, "first");
        // "first" has to be out of the queue before the counting starts. If it still held one of
        // the eight places, a different set of lines would be left out.
        Assert.True(disk.entered.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken), "the writer never reached the disk");

        // The writer is stuck on the disk: six of the eight places take info lines, the last two are for warnings.
        for (var i = 0; i < 10; i++) file.Write(LogLevel.Info, $"info {i}");
        file.Write(LogLevel.Warning, "warning 1");
        file.Write(LogLevel.Error, "error 2");
        // Warning 1 and error 2 took the last two places, so this one finds none, waits out the 20
        // ms and is dropped. It is the "1" in the closing message; info 6 to info 9 are the "4".
        file.Write(LogLevel.Error, "error 3");
        // Has to come before Dispose, since the waiting lines can reach the disk only once the
        // gate is open.
        disk.Release();
        file.Dispose();

        Assert.Equal(
            ["WARN  first", "INFO  info 0", "INFO  info 1", "INFO  info 2", "INFO  info 3", "INFO  info 4", "INFO  info 5",
             "WARN  warning 1", "ERROR error 2",
             "WARN  The log could not keep up: 1 warnings or errors and 4 other lines were left out."],
            Bare(disk.Lines()));
    }

    [Fact]
    public void Past_the_size_bound_the_file_starts_afresh_and_keeps_one_old_file()
    {
        File.WriteAllText(_dir.LogPath, "the previous run\n");
        using (var file = new LogFile(_dir.LogPath, null, new LogFileOptions { MaxBytes = 1000 }))
        {
            // Read while the new log is open: the earlier file is moved aside at opening, not at
            // closing.
            Assert.Equal("the previous run\n", File.ReadAllText(_dir.OldPath));
            // 13 of stamp, 6 of level, 8 of text and a line end. At most 35 such lines (980 bytes)
            // fit under the bound, so 100 lines change files more than once and push out the
            // previous run's text.
            for (var i = 0; i < 100; i++) file.Write(LogLevel.Info, $"line {i:000}"); // 28 bytes each
        }

        Assert.Equal([FileName, FileName + ".1"], Directory.GetFiles(_dir.path).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(_dir.LogPath).Length, 1, 1000);
        Assert.InRange(new FileInfo(_dir.OldPath).Length, 900, 1000);
        // The old file holds the lines just before the current ones; older lines are gone.
        var kept = Bare(FileLines(_dir.OldPath).Concat(FileLines(_dir.LogPath)));
        var first = int.Parse(kept[0]["INFO  line ".Length..]);
        Assert.True(first > 0);
        Assert.Equal(Enumerable.Range(first, 100 - first).Select(i => $"INFO  line {i:000}"), kept);
    }

    public static TheoryData<string> Failures => ["log path is a folder", "disk fills during the run", "disk refuses the last bytes at exit", "/dev/full"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_file_that_cannot_be_written_leaves_the_console_with_one_warning_and_never_throws(string failure)
    {
        // Only some systems have this device; elsewhere the case passes without checking anything.
        if (failure == "/dev/full" && !File.Exists("/dev/full")) return;
        var atExit = failure == "disk refuses the last bytes at exit";
        if (failure == "log path is a folder") Directory.CreateDirectory(_dir.LogPath);
        // Room for 120 bytes is less than the eleven lines queued by the first Flush (ten of 26
        // bytes and one of 27, 287 in all). Room for 10 is less than a single line. The unbuffered
        // FileStream passes each write straight to the device, where it fails at once.
        Func<string, Stream>? open = failure switch
        {
            "disk fills during the run" => _ => new TestStream { room = 120 },
            "disk refuses the last bytes at exit" => _ => new TestStream { room = 10, throwOnDispose = true },
            "/dev/full" => _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 0),
            _ => null,
        };
        var interval = atExit ? Never : TimeSpan.FromMilliseconds(10);
        // Open is set only when the case has its own stream; the folder case needs the default one
        // to fail on the real path.
        var options = open is null ? new LogFileOptions { FlushInterval = interval } : new LogFileOptions { FlushInterval = interval, Open = open };

        var file = new LogFile(_dir.LogPath, _console, options);
        for (var i = 0; i < 20; i++)
        {
            file.Write(LogLevel.Info, $"line {i}");
            if (i == 10 && !atExit) file.Flush();
        }
        if (!atExit)
        {
            file.Flush();
            file.Write(LogLevel.Error, "after the failure");
        }
        file.Dispose();
        // Closing twice must neither throw nor repeat the warning or the lines.
        file.Dispose();

        var console = ConsoleText;
        Assert.Single(Regex.Matches(console, "could not be"));
        Assert.Matches($@"WARN  The log file {Regex.Escape(_dir.LogPath)} could not be (opened|written) \(.+\); the log goes to stderr only from now on\.", console);
        // The console takes info only for warnings: once the file is gone, every line the file lost comes to it, once.
        for (var i = 0; i < 20; i++) Assert.Single(Regex.Matches(console, $"INFO  line {i}\n"));
        if (!atExit) Assert.Single(Regex.Matches(console, "ERROR after the failure"));
        Assert.False(file.Writing);
    }

    private const string FileName = LogFolder.FileName;

    /// <summary>
    /// Polls for up to ten seconds, as the lines are written in the background. The helper class
    /// needs its full name here because this method hides it.
    /// </summary>
    private static void Eventually(Func<bool> done) =>
        Trenchfire.Tests.Eventually.Wait(done, "the lines in the file", limitSeconds: 10, pauseMs: 0);
}

/// <summary>A fresh folder for one log.</summary>
internal sealed class LogFolder : IDisposable
{
    public const string FileName = "trenchfire.log";
    public readonly string path = Directory.CreateTempSubdirectory("trenchfire-log-").FullName;
    public string LogPath => Path.Combine(path, FileName);
    public string OldPath => LogPath + ".1";

    public void Dispose()
    {
        // A folder that can't be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A disk for the log to write to: it can hold the writer up, or run out of room as a full disk does.</summary>
internal sealed class TestStream : Stream
{
    /// <summary>
    /// Also the lock between the writer and a test calling Lines. Dispose leaves it open, so the
    /// lines can be read after the log is closed.
    /// </summary>
    private readonly MemoryStream _bytes = new();
    private readonly ManualResetEventSlim _gate = new(true);
    public readonly ManualResetEventSlim entered = new();
    public long room = long.MaxValue;
    public bool throwOnDispose;

    /// <summary>
    /// Can be set only in an initialiser, before the log has the stream; Release then opens the
    /// gate for good.
    /// </summary>
    public bool blocked { init { if (value) _gate.Reset(); } }
    public void Release() => _gate.Set();

    public string[] Lines() { lock (_bytes) return Encoding.UTF8.GetString(_bytes.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        // Signalled before the wait, so a test learns that the writer has arrived while it is
        // still held.
        entered.Set();
        _gate.Wait();
        lock (_bytes)
        {
            // A write that doesn't fit is refused whole: with room for 10, a 26-byte line leaves
            // the stream empty.
            if (_bytes.Length + count > room) throw new IOException("No space left on device");
            _bytes.Write(buffer, offset, count);
        }
    }

    public override void Flush() { }

    protected override void Dispose(bool disposing)
    {
        if (disposing && throwOnDispose) throw new IOException("No space left on device");
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    /// <summary>
    /// Length and Position answer with the bytes taken so far, even though the stream can't seek.
    /// </summary>
    public override long Length => _bytes.Length;
    public override long Position { get => _bytes.Length; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
