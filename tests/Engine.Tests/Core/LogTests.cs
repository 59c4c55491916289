/*
 * Checks the engine's log: which sinks receive a line, when a level counts as enabled, and what a
 * write allocates. The first two tests attach lambda sinks, then compare the lines they collected,
 * or what IsEnabled answers as sinks come and go. The last attaches a LogFile and compares the
 * calling thread's allocation counter before and after a run of writes.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

public sealed class LogTests
{
    private static readonly LogLevel[] All = [LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error];

    [Theory]
    [InlineData(LogLevel.Debug, "Debug Info Warning Error")]
    [InlineData(LogLevel.Info, "Info Warning Error")]
    [InlineData(LogLevel.Warning, "Warning Error")]
    [InlineData(LogLevel.Error, "Error")]
    public void A_sink_receives_the_lines_at_or_above_its_level(LogLevel minimum, string expected)
    {
        var log = new Log();
        var got = new List<string>();
        var everything = new List<string>();
        log.AddSink((level, _) => got.Add(level.ToString()), minimum);
        log.AddSink((_, line) => everything.Add(line));

        foreach (var level in All) log.Write(level, level.ToString());

        Assert.Equal(expected, string.Join(' ', got));
        Assert.Equal(4, everything.Count);
    }

    [Fact]
    public void Debug_is_enabled_only_while_a_sink_takes_it()
    {
        var log = new Log();
        Assert.False(log.IsEnabled(LogLevel.Error));
        log.AddSink((_, _) => { }, LogLevel.Info);
        Assert.False(log.IsEnabled(LogLevel.Debug));
        Assert.True(log.IsEnabled(LogLevel.Info));

        // The delegate sits in a local so that RemoveSink gets the very one that was added. Added
        // without a level, it takes Debug too, which the Info sink does not.
        Action<LogLevel, string> capture = (_, _) => { };
        log.AddSink(capture);
        Assert.True(log.IsEnabled(LogLevel.Debug));
        log.RemoveSink(capture);
        Assert.False(log.IsEnabled(LogLevel.Debug));
    }

    [Theory]
    [InlineData(LogLevel.Debug)]
    [InlineData(LogLevel.Info)]
    public void Logging_a_ready_line_into_the_log_file_allocates_nothing(LogLevel level)
    {
        using var dir = new LogFolder();
        var log = new Log();
        using var file = new LogFile(dir.LogPath, null, new LogFileOptions { FlushInterval = TimeSpan.FromHours(1) });
        file.Attach(log);
        const string line = "infantry fired!";
        // One write and flush before the first reading keep first-use costs out of the count; the
        // hour-long interval keeps timed flushes from falling due in the loop.
        log.Write(level, line);
        file.Flush();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) log.Write(level, line);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
