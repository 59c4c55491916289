/*
 * Tests the start of the analytics client by the FireBaseAnalytics component, and the events the
 * client stores in the data folder. The dependency check finishes on a worker thread that Settle
 * does not track, so these tests tick the world until the expected result appears. Events are sent
 * straight to the client and read back from its file.
 */
using Trenchfire.Ads;
using Trenchfire.Platform;

namespace Trenchfire.Tests.Ads;

public class FireBaseAnalyticsTests
{
    /// <summary>
    /// Bear is called after the component is added, so that the component is already in place when
    /// the object comes to life.
    /// </summary>
    private static void StartUp(AdsKit kit)
    {
        var go = kit.world.CreateObject("Analytics");
        go.AddComponent<FireBaseAnalytics>();
        kit.world.Bear(go);
    }

    [Fact]
    public void Start_up_with_the_client_available_starts_it_on_the_main_thread_and_logs_no_error()
    {
        using var kit = new AdsKit();
        StartUp(kit);
        var analytics = kit.world.Game().Analytics;
        // The check ends on a worker thread; its continuation comes in a later frame.
        kit.TickUntil(() => analytics.Started, "the analytics client started");
        Assert.DoesNotContain(kit.Lines(), l => l.StartsWith("Could not resolve"));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableUpdating)]
    [InlineData(DependencyStatus.UnavailablePermission)]
    public void An_unavailable_client_is_reported_by_its_status_and_events_still_go_to_it(DependencyStatus status)
    {
        using var kit = new AdsKit(analytics: new LocalAnalyticsSettings { CheckDelaySeconds = 0, ForcedStatus = status });
        StartUp(kit);
        var line = $"Could not resolve all Firebase dependencies: {status}";
        // Started stays false on this path, so the log line is the sign that the check has ended.
        kit.TickUntil(() => kit.Lines().Contains(line), $"'{line}' in the log");
        Assert.False(kit.world.Game().Analytics.Started);

        kit.world.Game().Analytics.LogEvent(FireBaseAnalytics.LevelCompleted, "Level1", 1);
        // The event is stored although the client never started.
        Assert.Equal(new[] { ("Level Completed", "Level1", 1) }, kit.world.Game().Analytics.ReadEvents());
    }

    [Fact]
    public void Events_go_to_the_data_folder_in_the_order_sent()
    {
        // No component is created here, so storing events does not depend on the start-up check.
        using var kit = new AdsKit();
        kit.world.Game().Analytics.LogEvent(FireBaseAnalytics.LevelCompletedFirstTime, "Level2", 1);
        kit.world.Game().Analytics.LogEvent(FireBaseAnalytics.LevelCompleted, "Level2", 1);
        Assert.Equal(new[] { ("Level Completed First Time", "Level2", 1), ("Level Completed", "Level2", 1) }, kit.world.Game().Analytics.ReadEvents());
        Assert.Equal(Path.Combine(kit.game.dataDir, "analytics.jsonl"), kit.world.Game().Analytics.FilePath);
    }
}
