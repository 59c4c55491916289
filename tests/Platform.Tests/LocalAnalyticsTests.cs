/*
 * Checks that LocalAnalytics writes events to a file and reads them back in order, and that its
 * start-up check hands its result to the thread that ticks the world.
 */
using Trenchfire.Platform;

namespace Trenchfire.Tests.Platform;

public class LocalAnalyticsTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_in_the_data_folder()
    {
        using var kit = new PlatformKit();
        var analytics = kit.NewAnalytics();
        analytics.LogEvent("Level Completed First Time", "Level1", 1);
        analytics.LogEvent("Level Completed", "Level1", 1);
        Assert.Equal(Path.Combine(kit.dataDir, "analytics.jsonl"), analytics.FilePath);
        Assert.Equal(new[] { ("Level Completed First Time", "Level1", 1), ("Level Completed", "Level1", 1) }, analytics.ReadEvents());
        // Two events make exactly two lines, so each record stays on a line of its own.
        Assert.Equal(2, File.ReadAllLines(analytics.FilePath).Length);
    }

    [Theory]
    [InlineData(null, DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableUpdating, DependencyStatus.UnavailableUpdating)]
    public async Task The_start_up_check_continues_on_the_main_thread(DependencyStatus? forced, DependencyStatus expected)
    {
        using var kit = new PlatformKit();
        // With no delay the check ends without anyone moving the kit's fake clock. A null
        // ForcedStatus gives Available.
        var analytics = kit.NewAnalytics(new LocalAnalyticsSettings { CheckDelaySeconds = 0, ForcedStatus = forced });
        var check = analytics.CheckAndFixDependenciesAsync();
        DependencyStatus? seen = null;
        var thread = 0;
        analytics.ContinueWithOnMainThread(check, t => { seen = t.Result; thread = Environment.CurrentManagedThreadId; });
        // The test may resume on another thread after this await, so the ticking thread is read
        // afterwards and not taken from kit.mainThread.
        await check.WaitAsync(PlatformKit.Patience, TestContext.Current.CancellationToken);
        // The continuation is queued once the check ends; give it frames until it has run.
        var ticking = Environment.CurrentManagedThreadId;
        kit.TickUntil(() => seen is not null, "the check's continuation");
        Assert.Equal(expected, seen);
        Assert.Equal(ticking, thread);
        Assert.False(analytics.Started);
        // Reading DefaultInstance is what starts analytics; the finished check alone leaves
        // Started false.
        _ = analytics.DefaultInstance;
        Assert.True(analytics.Started);
    }
}
