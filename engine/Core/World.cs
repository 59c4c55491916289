using System.Collections.Concurrent;
using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>Construction options of a world; every service can be replaced, so tests build worlds of their own.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public Log? Log { get; init; }
    public StoredSettings? Settings { get; init; }
    public AppServices? App { get; init; }
    public IAudioOutput? Audio { get; init; }
}

/// <summary>The running game: its objects, the frame loop and the services components use.</summary>
public sealed class World
{
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<GameObject> _unborn = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly Dictionary<Template, Stack<GameObject>> _parked = new();
    private readonly HashSet<(Type, string, Type)> _faultsSeen = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private double _accumulator;
    // Destroyed components still in the hook lists; the loop skips them, and they are swept out once they are many.
    private int _deadInLists;
    private int _building;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Settings = options.Settings ?? new StoredSettings(null, Log);
        App = options.App ?? new AppServices(Path.Combine(Path.GetTempPath(), "trenchfire-world"), Log);
        Audio = options.Audio ?? new SilentAudio();
        Random = new GameRandom(options.Seed);
        Coroutines = new CoroutineRunner(this);
        Physics = new Physics.PhysicsWorld(this);
        Ui = new Ui.UiSystem(this);
        Scenes = new SceneManager(this);
    }

    public Time Time { get; } = new();
    public Log Log { get; }
    public Input Input { get; } = new();
    public GameRandom Random { get; }
    public StoredSettings Settings { get; }
    public AppServices App { get; }
    public IAudioOutput Audio { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Ui.UiSystem Ui { get; }
    public SceneManager Scenes { get; }
    public ObjectRegistry Objects { get; } = new();
    internal CoroutineRunner Coroutines { get; }

    /// <summary>Live renderers, models, world texts, particle systems and world-space sliders, for the shell.</summary>
    public Registry<Renderer> Renderers { get; } = new();
    public Registry<ModelRenderer> ModelRenderers { get; } = new();
    public Registry<WorldText> WorldTexts { get; } = new();
    public Registry<ParticleSystem> ParticleSystems { get; } = new();
    public Registry<Ui.Slider> WorldSliders { get; } = new();

    /// <summary>Fixed steps at most per frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Runs one frame: fixed steps from the accumulator (FixedUpdate, then trigger contacts), UI input,
    /// Update, waiting sequences, LateUpdate, then destruction and any requested scene load.</summary>
    public void Tick(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        dt = MathF.Min(dt, Time.MaximumDeltaTime);
        Time.FrameTime = dt;
        Time.Elapsed += dt;
        RunPosted();
        RunPendingStarts();

        _accumulator += dt;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        while (_accumulator + 1e-6 >= step && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            RunList(_fixedUpdate, HookKind.FixedUpdate);
            Physics.Step();
            Time.InFixedStep = false;
            RunPendingStarts();
        }
        if (steps == MaxFixedStepsPerFrame && _accumulator > step) _accumulator = 0;

        Time.DeltaTime = dt;
        Ui.ProcessInput();
        RunList(_update, HookKind.Update);
        SimulateParticles();
        Coroutines.Tick();
        RunList(_lateUpdate, HookKind.LateUpdate);
        FlushDestroyed();
        _unborn.Clear();
        Scenes.ApplyPendingLoad();
        Time.FrameCount++;
        Input.EndFrame();
    }

    /// <summary>Queues an action to run on the main thread at the start of the next frame. Safe to call from any
    /// thread: this is how work done elsewhere (network callbacks) reaches the world.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    private void RunPosted()
    {
        if (_posted.IsEmpty) return;
        // Only what was queued when the frame began; an action that posts again runs next frame.
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in a posted action: {e.Message}"); }
        }
    }

    private enum HookKind { Update, LateUpdate, FixedUpdate }

    private void RunList(List<Component> list, HookKind kind)
    {
        // Components added during the walk join at the next frame boundary; the count is fixed here.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.live) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Update: c.Update(); break;
                    case HookKind.LateUpdate: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { ReportFault(c, kind.ToString(), e); }
        }
    }

    /// <summary>Puts a particle system that has something to do among those run each frame.</summary>
    internal void RunParticles(ParticleSystem p)
    {
        if (p.running) return;
        p.running = true;
        _particles.Add(p);
    }

    private void SimulateParticles()
    {
        for (var i = 0; i < _particles.Count;)
        {
            var p = _particles[i];
            if (p.live)
            {
                try { p.Simulate(); }
                catch (Exception e) { ReportFault(p, "Update", e); }
            }
            // A hidden system keeps its particles where they were until it is shown again.
            if (p.destroyed || p.idle)
            {
                p.running = false;
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }
            i++;
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Start may create objects, whose own starts then run in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
            c.started = true;
            if ((c.hooks & HookSet.Update) != 0) _update.Add(c);
            if ((c.hooks & HookSet.LateUpdate) != 0) _lateUpdate.Add(c);
            if ((c.hooks & HookSet.FixedUpdate) != 0) _fixedUpdate.Add(c);
            if ((c.hooks & HookSet.Start) != 0)
            {
                try { c.Start(); }
                catch (Exception e) { ReportFault(c, "Start", e); }
            }
        }
        _pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    /// <summary>Logs an exception that escaped one component's step; the rest of the frame goes on.</summary>
    public void ReportFault(Component c, string step, Exception e)
    {
        // A fault that comes back every frame would bury the log: after its first time, with its stack, it is Debug.
        var first = _faultsSeen.Add((c.GetType(), step, e.GetType()));
        var level = first ? LogLevel.Error : LogLevel.Debug;
        if (!Log.IsEnabled(level)) return;
        var objName = c.GameObject?.Name ?? "?";
        Log.Write(level, $"{e.GetType().Name} in {objName} ({c.GetType().Name}.{step}): {e.Message}");
        if (first && e.StackTrace is { } st) Log.Error(st);
    }

    // ---- objects ------------------------------------------------------------------------------------------

    /// <summary>Creates an object that is not yet part of the world: add components and children, then
    /// <see cref="Bear"/> it (scene builders are born together when the builder returns).</summary>
    public GameObject CreateObject(string name)
    {
        var go = new GameObject(this, name);
        _unborn.Add(go);
        return go;
    }

    /// <summary>Creates an object and brings it to life at once (its components get Awake as they are added).</summary>
    public GameObject Spawn(string name, Vector3? position = null)
    {
        var go = CreateObject(name);
        if (position is { } p) go.Transform.Position = p;
        Bear(go);
        return go;
    }

    /// <summary>Brings an object tree to life: registers it and calls Awake on its active components.</summary>
    public void Bear(GameObject root)
    {
        if (root.born) return;
        if (_building > 0) return; // born with the whole scene when its builder returns
        var tree = new List<GameObject>();
        Collect(root, tree);
        foreach (var go in tree) { go.born = true; Objects.Add(go); }
        foreach (var go in tree)
        {
            if (!go.ActiveInHierarchy || go.destroyed) continue;
            // Components an Awake adds are awoken as they are added.
            for (int i = 0, n = go.ComponentCount; i < n; i++) Awaken(go.ComponentAt(i));
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        if (go.born) return;
        into.Add(go);
        foreach (var child in go.Transform) Collect(child.GameObject, into);
    }

    internal void Awaken(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception e) { ReportFault(c, "Awake", e); }
        if (c.destroyed || !c.IsActiveAndEnabled) return;
        try { c.OnEnable(); }
        catch (Exception e) { ReportFault(c, "OnEnable", e); }
        _pendingStart.Add(c);
    }

    /// <summary>Creates an instance of <paramref name="template"/> at this pose.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.Pooled && (parent is null || parent.GameObject.born) && TakeParked(template) is { } reused)
        {
            if (parent is not null) reused.Transform.SetParent(parent);
            reused.Transform.Position = position;
            reused.Transform.Rotation = rotation;
            reused.SetActive(true);
            return reused;
        }
        var root = template.Build(this);
        if (template.Pooled) root.pool = template;
        if (parent is not null) root.Transform.SetParent(parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        if (parent is null || parent.GameObject.born) Bear(root);
        return root;
    }

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    private static void MarkParked(GameObject go, bool parked)
    {
        go.parked = parked;
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkParked(go.Transform.GetChild(i).GameObject, parked);
    }

    private GameObject? TakeParked(Template template)
    {
        if (!_parked.TryGetValue(template, out var stack)) return null;
        while (stack.TryPop(out var go))
        {
            if (go.destroyed) continue;
            MarkParked(go, false);
            return go;
        }
        return null;
    }

    // PERF: a 2,000-unit battle fires 50 shots a step; building and destroying each one's tree allocated 60 kB a step.
    private void Park(GameObject go)
    {
        go.SetActive(false);
        go.destroyQueued = false;
        MarkParked(go, true);
        if (!_parked.TryGetValue(go.pool!, out var stack)) _parked[go.pool!] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.destroyQueued || go.destroyed || go.parked) return;
        go.destroyQueued = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Keeps a root object alive when another scene loads.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        go.Transform.SetParent(null, keepWorld: true);
        go.KeepAcrossLoads = true;
    }

    private void FlushDestroyed()
    {
        // Destroying may queue more; drain until quiet.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            if (go.pool is not null && !go.destroyed && go.Transform.Parent is null) Park(go);
            else DestroyNow(go);
        }
        _destroyQueue.Clear();
        // PERF: sweeping after every destruction read each of a 2,000-unit battle's 9,000 listed components every
        // frame, since some shot lands every frame: 0.07 ms of a 2.9 ms step.
        if (_deadInLists > 64 && 8 * _deadInLists > _update.Count + _lateUpdate.Count + _fixedUpdate.Count)
        {
            _update.RemoveAll(static c => c.destroyed);
            _lateUpdate.RemoveAll(static c => c.destroyed);
            _fixedUpdate.RemoveAll(static c => c.destroyed);
            _deadInLists = 0;
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        go.destroyed = true;
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(go.Transform.GetChild(i).GameObject);
        for (int i = 0, n = go.ComponentCount; i < n; i++)
        {
            var c = go.ComponentAt(i);
            if (c.awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { ReportFault(c, "OnDestroy", e); }
            }
            c.destroyed = true;
            c.live = false;
            if (c.started) _deadInLists++;
        }
        if (go.Transform.Parent is { } p && !p.GameObject.destroyed) go.Transform.SetParent(null);
        Objects.Remove(go);
    }

    /// <summary>Destroys every object not kept across loads, at once. Used by scene loads.</summary>
    internal void ClearScene()
    {
        var doomed = new List<GameObject>();
        foreach (var go in Objects) if (!go.KeepAcrossLoads && go.Transform.Parent is null) doomed.Add(go);
        foreach (var go in doomed) DestroyNow(go);
        foreach (var go in _destroyQueue) DestroyNow(go);
        _destroyQueue.Clear();
        _parked.Clear();
        _pendingStart.RemoveAll(static c => c.destroyed);
        _update.RemoveAll(static c => c.destroyed);
        _lateUpdate.RemoveAll(static c => c.destroyed);
        _fixedUpdate.RemoveAll(static c => c.destroyed);
        _deadInLists = 0;
        Coroutines.Prune();
    }

    /// <summary>Runs a scene builder: everything it creates is born together when it returns.</summary>
    internal void Build(Action<World> builder)
    {
        _unborn.Clear();
        _building++;
        try { builder(this); }
        finally { _building--; }
        var roots = new List<GameObject>();
        foreach (var go in _unborn) if (!go.born && (go.Transform.Parent is null || go.Transform.Parent.GameObject.born)) roots.Add(go);
        _unborn.Clear();
        foreach (var r in roots) Bear(r);
    }

    // ---- activation -----------------------------------------------------------------------------------------

    internal void OnActiveChanged(GameObject go, bool active)
    {
        // Components added meanwhile are awoken or left asleep by AddComponent itself.
        for (int i = 0, n = go.ComponentCount; i < n; i++)
        {
            var c = go.ComponentAt(i);
            if (c.destroyed) continue;
            if (active)
            {
                if (!c.awoken) { Awaken(c); continue; }
                if (c is Behaviour { Enabled: false }) continue;
                try { c.OnEnable(); } catch (Exception e) { ReportFault(c, "OnEnable", e); }
                if (!c.started) _pendingStart.Add(c);
            }
            else if (c.awoken && (c is not Behaviour b || b.Enabled))
            {
                try { c.OnDisable(); } catch (Exception e) { ReportFault(c, "OnDisable", e); }
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        try { if (enabled) b.OnEnable(); else b.OnDisable(); }
        catch (Exception e) { ReportFault(b, enabled ? "OnEnable" : "OnDisable", e); }
        if (enabled && !b.started) _pendingStart.Add(b);
    }
}
