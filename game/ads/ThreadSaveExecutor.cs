using System.Collections.Concurrent;
using System.Diagnostics;
using Trenchfire.Engine;

namespace Trenchfire.Ads;

/// <summary>The main-thread queue: any thread posts a task, the executor runs the tasks on the main thread in posting
/// order during its next per-frame update, and switches its per-frame work off when the queue is empty.</summary>
public sealed class ThreadSaveExecutor : Behaviour
{
    // Outlives every executor object and every scene.
    // PERF: lock-free, still first in first out: behind one lock, 16 posting threads kept the drain waiting for it
    // for up to 20 ms a frame.
    private static readonly ConcurrentQueue<Action?> Tasks = new();
    private static ThreadSaveExecutor? _instance;
    // Set by a post that could not switch the executor on itself; the next frame of the game's world does it.
    private static int _wakeQueued;

    /// <summary>Empties the queue and forgets the executor, as at process start.</summary>
    internal static void ResetQueue()
    {
        Tasks.Clear();
        _instance = null;
        Volatile.Write(ref _wakeQueued, 0);
    }

    /// <summary>The executor that drains the queue; none when there never was one or its scene has unloaded.</summary>
    public static ThreadSaveExecutor? Instance
    {
        get
        {
            var i = Volatile.Read(ref _instance);
            return i is not null && !i.GameObject.IsDestroyed ? i : null;
        }
    }

    /// <summary>Tasks posted and not yet run.</summary>
    public static int pendingCount => Tasks.Count;

    /// <summary>Posts <paramref name="task"/> to run on the main thread. Callable from any thread; the task never runs
    /// inside this call, always in a later drain.</summary>
    public static void Execute(Action? task)
    {
        if (task is not null) Tasks.Enqueue(task);
        var executor = Instance;
        if (executor is not null && executor.World.IsMainThread)
        {
            if (task is not null) executor.Enabled = true;
            return;
        }
        // Objects may be made and switched only on the main thread: its next frame starts do it, however many
        // posts arrive meanwhile.
        Volatile.Write(ref _wakeQueued, 1);
    }

    /// <summary>Run by the game's world at the start of each frame: makes or wakes the executor that posts from other
    /// threads (or a post while none existed) asked for.</summary>
    internal static void Pump(World world)
    {
        if (Volatile.Read(ref _wakeQueued) == 0) return;
        // Cleared first, so a post that lands after the check below asks again.
        Volatile.Write(ref _wakeQueued, 0);
        var executor = EnsureInstance(world);
        if (pendingCount > 0) executor.Enabled = true;
    }

    /// <summary>The executor went with the old scene; tasks left behind (a reward just earned) must not wait for a new post.</summary>
    internal static void AfterSceneLoad(World world)
    {
        if (pendingCount > 0) EnsureInstance(world).Enabled = true;
    }

    private static ThreadSaveExecutor EnsureInstance(World world)
    {
        if (Instance is { } existing) return existing;
        var go = world.CreateObject(nameof(ThreadSaveExecutor));
        var executor = go.AddComponent<ThreadSaveExecutor>();
        _instance = executor;
        world.Bear(go);
        return executor;
    }

    protected override void Awake() => _instance = this;

    /// <summary>The most one frame's drain spends on tasks; a drain always runs at least one task, so a frame's drain
    /// ends within this plus its last task, and what is left waits, in order, for the next frame.</summary>
    public static readonly TimeSpan DrainBudget = TimeSpan.FromMilliseconds(4);
    private static readonly long BudgetTicks = (long)(DrainBudget.TotalSeconds * Stopwatch.Frequency);

    protected override void Update()
    {
        var deadline = Stopwatch.GetTimestamp() + BudgetTicks;
        while (true)
        {
            if (!Tasks.TryDequeue(out var task))
            {
                Enabled = false;
                return;
            }
            if (task is null) continue;
            // Taken off the queue before it runs: a failing task is reported once and never blocks those behind it.
            try { task(); }
            catch (Exception e) { World.Log.Error($"ThreadSaveExecutor: a task failed: {e.GetType().Name}: {e.Message}"); }
            // Stays switched on: the next frame carries on from here.
            if (Stopwatch.GetTimestamp() >= deadline) return;
        }
    }
}
