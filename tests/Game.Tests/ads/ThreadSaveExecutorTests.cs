/*
 * Checks how work handed to ThreadSaveExecutor.Execute comes to run: later, inside world.Step on
 * the test's own thread, in posting order and within a time budget per frame. Each test posts
 * closures that append to a local list, steps the world by hand and compares the list, which so
 * records both what ran and when. A post only queues; the executor component turns up during a
 * step, which is why Instance is used after stepping. Once the queue is empty the component must
 * switch itself off, and a later post must wake it.
 */
using Trenchfire.Ads;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Ads;

public class ThreadSaveExecutorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object for each case, so each case steps a kit and world of its own.
    /// </summary>
    private readonly GameTestKit _kit = new();
    /// <summary>
    /// Taken while the test object is built; tasks run inside world.Step must report this same id.
    /// </summary>
    private readonly int _main = Environment.CurrentManagedThreadId;

        public void Dispose() => _kit.Dispose();

    private World world => _kit.world;

    /// <summary>
    /// Joins before returning, so whatever the action posts is queued by then and the caller can
    /// step or assert without racing it.
    /// </summary>
    private static void OnOtherThread(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Posts_from_many_threads_run_on_the_main_thread_each_threads_in_its_order(bool tickWhilePosting)
    {
        const int threads = 8, posts = 1000;
        var ran = new List<(int thread, int seq, int on)>();
        // Holds each worker until all eight have started, so that their posts really overlap.
        using var go = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (var i = 0; i < posts; i++)
            {
                // The loop variable is shared by the closures made in the loop and has moved on by
                // the time they run; the copy keeps each post's own number.
                var seq = i;
                // The list has no lock: this works only because the tasks all run on the stepping
                // thread, which the recorded id then proves.
                ThreadSaveExecutor.Execute(() => ran.Add((t, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Here drains compete with posting; in the other case all 8,000 tasks are posted before
        // the first step.
        if (tickWhilePosting)
            while (workers.Any(w => w.IsAlive)) world.Step();
        workers.ForEach(w => w.Join());

        // What the drain's budget leaves is carried to the next frames; on a loaded machine that can be most of it.
        world.Step();
        // The frame limit turns a queue that never empties into a failed count instead of a hang.
        for (var frame = 0; frame < 10_000 && ThreadSaveExecutor.pendingCount > 0; frame++) world.Step();
        world.Step();

        Assert.Equal(threads * posts, ran.Count);
        Assert.All(ran, r => Assert.Equal(_main, r.on));
        // Order is promised only within a thread: filtered by thread, the numbers must read 0 to
        // 999, however the threads interleave.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, posts), ran.Where(r => r.thread == t).Select(r => r.seq));
        Assert.False(ThreadSaveExecutor.Instance!.Enabled);
    }

    [Fact]
    public void Three_tasks_from_another_thread_run_in_posting_order_in_the_next_drain_and_the_executor_then_idles()
    {
        var ran = new List<string>();
        OnOtherThread(() =>
        {
            ThreadSaveExecutor.Execute(() => ran.Add("a"));
            ThreadSaveExecutor.Execute(() => ran.Add("b"));
            ThreadSaveExecutor.Execute(() => ran.Add("c"));
        });
        Assert.Empty(ran);
        // Posting from another thread creates no component; that waits for the step.
        Assert.Null(ThreadSaveExecutor.Instance);
        world.Step();
        Assert.Equal(new[] { "a", "b", "c" }, ran);
        var executor = ThreadSaveExecutor.Instance!;
        Assert.Equal("ThreadSaveExecutor", executor.GameObject.Name);
        Assert.False(executor.Enabled);
    }

    [Fact]
    public void An_idle_executor_wakes_for_each_later_post_from_another_thread()
    {
        var ran = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            OnOtherThread(() => ThreadSaveExecutor.Execute(() => ran.Add(n)));
            world.Step();
            Assert.Equal(Enumerable.Range(0, n + 1), ran);
            Assert.False(ThreadSaveExecutor.Instance!.Enabled);
            // A frame passes with the executor off, so the next round's post must wake it from
            // idleness.
            world.Step();
        }
    }

    [Fact]
    public void A_task_posted_by_a_running_task_runs_in_the_same_drain_after_those_already_queued()
    {
        var ran = new List<string>();
        ThreadSaveExecutor.Execute(() =>
        {
            ran.Add("first");
            ThreadSaveExecutor.Execute(() => ran.Add("posted by first"));
        });
        ThreadSaveExecutor.Execute(() => ran.Add("second"));
        // Posting from the main thread does not run the task on the spot either.
        Assert.Empty(ran);
        world.Step();
        Assert.Equal(new[] { "first", "second", "posted by first" }, ran);
    }

    [Fact]
    public void Tasks_posted_by_another_thread_while_a_drain_runs_join_that_drain()
    {
        var ran = new List<string>();
        var took = TimeSpan.Zero;
        ThreadSaveExecutor.Execute(() =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            ran.Add("running");
            // The join happens inside a running task, so this post is queued before that task
            // returns. It would hang if posting had to wait for the drain to end.
            OnOtherThread(() => ThreadSaveExecutor.Execute(() => ran.Add("from the other thread")));
            took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        });
        world.Step();
        // A loaded machine can take the whole budget to start a thread; the post then waits one frame, in order.
        if (took >= ThreadSaveExecutor.DrainBudget) world.Step();
        Assert.Equal(new[] { "running", "from the other thread" }, ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Posting_nothing_makes_an_executor_that_finds_the_queue_empty_and_switches_off(bool fromMainThread)
    {
        if (fromMainThread) ThreadSaveExecutor.Execute(null);
        else OnOtherThread(() => ThreadSaveExecutor.Execute(null));
        world.Step();
        var executor = ThreadSaveExecutor.Instance;
        Assert.NotNull(executor);
        Assert.Equal(0, ThreadSaveExecutor.pendingCount);
        Assert.False(executor.Enabled);
    }

    [Fact]
    public void A_failing_task_is_logged_once_never_runs_again_and_blocks_nothing()
    {
        var ran = new List<string>();
        var failures = 0;
        ThreadSaveExecutor.Execute(() => ran.Add("before"));
        // Counted before the throw, so a second attempt would show as 2.
        ThreadSaveExecutor.Execute(() => { failures++; throw new InvalidOperationException("reward callback broke"); });
        ThreadSaveExecutor.Execute(() => ran.Add("after"));
        _kit.Tick(1 / 60f, frames: 5);
        ThreadSaveExecutor.Execute(() => ran.Add("later"));
        _kit.Tick(1 / 60f, frames: 5);

        Assert.Equal(new[] { "before", "after", "later" }, ran);
        Assert.Equal(1, failures);
        Assert.Single(_kit.Lines(), l => l == "ThreadSaveExecutor: a task failed: InvalidOperationException: reward callback broke");
    }

    [Fact]
    public void Tasks_past_a_frames_budget_wait_for_the_next_frames_in_order()
    {
        // Each task alone outlasts the budget, so each frame runs exactly one and keeps the rest.
        var ran = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            ThreadSaveExecutor.Execute(() => { ran.Add(n); Thread.Sleep(ThreadSaveExecutor.DrainBudget); });
        }
        ThreadSaveExecutor.Execute(() => ran.Add(3));

        var seen = new List<int[]>();
        // The last task costs next to nothing but still waits for the fourth frame, because task 2
        // has used up the third.
        for (var f = 0; f < 4; f++)
        {
            world.Step();
            // A copy is needed, as the list goes on growing and four references to it would all
            // show the final state.
            seen.Add(ran.ToArray());
        }

        Assert.Equal([[0], [0, 1], [0, 1, 2], [0, 1, 2, 3]], seen);
        Assert.Equal(0, ThreadSaveExecutor.pendingCount);
        Assert.False(ThreadSaveExecutor.Instance!.Enabled);
    }

    [Fact]
    public void An_idle_executor_does_no_work_and_allocates_nothing_per_frame()
    {
        ThreadSaveExecutor.Execute(() => { });
        // Runs the one task and gets first-use allocations over before measuring.
        _kit.Tick(1 / 60f, frames: 30);
        Assert.False(ThreadSaveExecutor.Instance!.Enabled);
        // Counts this thread's allocations only, and the world steps on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _kit.Tick(1 / 60f, frames: 100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Runs a given action once, late in a frame. The field is cleared before the call, so the
    /// action cannot repeat on the next frame.
    /// </summary>
    private sealed class LateAction : Behaviour
    {
        public Action? act;
        protected override void LateUpdate()
        {
            var a = act;
            act = null;
            a?.Invoke();
        }
    }

    [Fact]
    public void Tasks_left_when_a_scene_change_takes_the_executor_run_in_the_first_frame_of_the_next_scene()
    {
        var ran = new List<string>();
        world.Scenes.Register("First", w => w.CreateObject("Trigger").AddComponent<LateAction>());
        world.Scenes.Register("Second", _ => { });
        world.Scenes.LoadSceneNow(0);
        // Gives the first scene an executor of its own, to be lost in the change.
        ThreadSaveExecutor.Execute(null);
        world.Step();
        var first = ThreadSaveExecutor.Instance!;

        // Posted after the executor's update, in the frame whose end loads the next scene.
        world.Objects.FindObjectOfType<LateAction>()!.act = () =>
        {
            ThreadSaveExecutor.Execute(() => ran.Add("reward"));
            world.Scenes.LoadScene(1);
        };
        world.Step();
        Assert.Empty(ran);
        Assert.True(first.GameObject.IsDestroyed);

        world.Step();
        Assert.Equal(new[] { "reward" }, ran);
        // The reward outlived its first executor because a new one took over the queue.
        Assert.NotSame(first, ThreadSaveExecutor.Instance);
    }
}
