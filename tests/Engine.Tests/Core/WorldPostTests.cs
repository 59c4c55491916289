/*
 * Checks World.Post, which queues actions until the next Tick and runs them on the thread that
 * ticks. One test posts from a second thread; the other posts from within an action and lets one
 * action throw, which must end up in the log without stopping the rest.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

public class WorldPostTests
{
    [Fact]
    public void Actions_posted_from_other_threads_run_on_the_ticking_thread_in_order_at_the_next_frame()
    {
        var kit = new EngineKit();
        var seen = new List<(int value, int thread)>();
        // The copy in v gives each action its own number; capturing i would let them all see its
        // final value, 100.
        var t = new Thread(() => { for (var i = 0; i < 100; i++) { var v = i; kit.world.Post(() => seen.Add((v, Environment.CurrentManagedThreadId))); } });
        t.Start();
        t.Join();
        Assert.Empty(seen);
        kit.world.Tick(0.02f);
        Assert.Equal(Enumerable.Range(0, 100), seen.Select(s => s.value));
        Assert.All(seen, s => Assert.Equal(Environment.CurrentManagedThreadId, s.thread));
    }

    [Fact]
    public void An_action_that_posts_again_runs_the_new_one_next_frame_and_a_failing_one_stops_nothing()
    {
        var kit = new EngineKit();
        var seen = new List<string>();
        kit.world.Post(() => { seen.Add("first"); kit.world.Post(() => seen.Add("again")); });
        kit.world.Post(() => throw new InvalidOperationException("broken"));
        kit.world.Post(() => seen.Add("after the failure"));
        kit.world.Tick(0.02f);
        Assert.Equal(new[] { "first", "after the failure" }, seen);
        Assert.Contains(kit.log, l => l.Contains("InvalidOperationException") && l.Contains("broken"));
        kit.world.Tick(0.02f);
        Assert.Equal("again", seen[^1]);
    }
}
