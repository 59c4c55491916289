using Trenchfire.Engine;

namespace Trenchfire.Ads;

/// <summary>The main-thread queue: any thread posts a task, the executor runs the tasks on the main thread in posting
/// order during its next per-frame update, and switches its per-frame work off when the queue is empty.</summary>
public sealed class ThreadSaveExecutor : Behaviour
{
    // Outlives every executor object and every scene.
    private static readonly Queue<Action?> Tasks = new();
    private static readonly object Gate = new();
    private static ThreadSaveExecutor? _instance;
    private static World? _world;
    private static int _mainThreadId = -1;
    private static int _wakeQueued;

    /// <summary>The world the executor lives in, set by the game's start-up on the main thread (whose thread it marks
    /// as the main one). Posts from other threads wake it through the world's own main-thread hook.</summary>
    public static World? World
    {
        get => Volatile.Read(ref _world);
        set
        {
            var old = _world;
            if (old == value) { _mainThreadId = Environment.CurrentManagedThreadId; return; }
            if (old is not null) old.Scenes.SceneLoaded -= OnSceneLoaded;
            _mainThreadId = Environment.CurrentManagedThreadId;
            Volatile.Write(ref _world, value);
            if (value is not null) value.Scenes.SceneLoaded += OnSceneLoaded;
        }
    }

    /// <summary>The executor that drains the queue; none when there never was one or its scene has unloaded.</summary>
    public static ThreadSaveExecutor? Instance
    {
        get
        {
            var i = Volatile.Read(ref _instance);
            return i is not null && !i.GameObject.IsDestroyed && i.GameObject.World == _world ? i : null;
        }
    }

    /// <summary>Tasks posted and not yet run.</summary>
    public static int pendingCount { get { lock (Gate) return Tasks.Count; } }

    private static bool onMainThread => _world is not null && Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Posts <paramref name="task"/> to run on the main thread. Callable from any thread; the task never runs
    /// inside this call, always in a later drain.</summary>
    public static void Execute(Action? task)
    {
        if (!onMainThread)
        {
            if (task is not null) lock (Gate) Tasks.Enqueue(task);
            // Objects may be made and switched only on the main thread: ask it once, however many posts arrive meanwhile.
            if (Volatile.Read(ref _world) is { } w && Interlocked.Exchange(ref _wakeQueued, 1) == 0) w.Post(() => Wake(w));
            return;
        }
        var executor = EnsureInstance();
        if (task is null) return;
        lock (Gate) Tasks.Enqueue(task);
        executor.Enabled = true;
    }

    private static void Wake(World from)
    {
        if (from != _world) return;
        // Cleared first, so a post that lands after the check below asks again.
        Volatile.Write(ref _wakeQueued, 0);
        var executor = EnsureInstance();
        if (pendingCount > 0) executor.Enabled = true;
    }

    private static void OnSceneLoaded(int buildIndex)
    {
        // The executor went with the old scene; tasks left behind (a reward just earned) must not wait for a new post.
        if (pendingCount > 0) EnsureInstance().Enabled = true;
    }

    private static ThreadSaveExecutor EnsureInstance()
    {
        if (Instance is { } existing) return existing;
        var go = _world!.CreateObject(nameof(ThreadSaveExecutor));
        var executor = go.AddComponent<ThreadSaveExecutor>();
        _instance = executor;
        _world.Bear(go);
        return executor;
    }

    protected override void Awake() => _instance = this;

    protected override void Update()
    {
        while (true)
        {
            Action? task;
            lock (Gate)
            {
                if (!Tasks.TryDequeue(out task))
                {
                    Enabled = false;
                    return;
                }
            }
            if (task is null) continue;
            // Taken off the queue before it runs: a failing task is reported once and never blocks those behind it.
            try { task(); }
            catch (Exception e) { base.World.Log.Error($"ThreadSaveExecutor: a task failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Empties the queue, forgets the executor and binds to <paramref name="world"/> (the calling thread is the main one).</summary>
    public static void ResetForTests(World? world)
    {
        lock (Gate) Tasks.Clear();
        _instance = null;
        Volatile.Write(ref _wakeQueued, 0);
        World = world;
    }
}
